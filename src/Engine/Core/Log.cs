namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log. Sinks receive every line in order; with none attached lines are dropped.</summary>
public static class Log
{
    static readonly List<ILogSink> s_sinks = [];

    public static void AddSink(ILogSink sink) { lock (s_sinks) s_sinks.Add(sink); }

    public static void RemoveSink(ILogSink sink) { lock (s_sinks) s_sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (s_sinks)
            foreach (var sink in s_sinks) sink.Write(entry);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Level switch
        {
            LogLevel.Warning => "warning: " + entry.Message,
            LogLevel.Error => "error: " + entry.Message,
            _ => entry.Message,
        });
    }
}

/// <summary>Keeps every line it receives, for tests that assert exact log texts.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    readonly List<LogEntry> _entries = [];

    public CapturingLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() { lock (_entries) _entries.Clear(); }

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public void Dispose() => Log.RemoveSink(this);
}
