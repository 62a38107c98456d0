namespace Engine;

/// <summary>A log line; <paramref name="Exception"/> is what was caught, for sinks that show its stack trace.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);
