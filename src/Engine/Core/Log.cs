namespace Engine;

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
