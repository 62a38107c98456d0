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

    /// <summary>An error caught at <paramref name="where"/>: "where: ExceptionType: message".</summary>
    public static void Error(string where, Exception exception) =>
        Write(LogLevel.Error, $"{where}: {exception.GetType().Name}: {exception.Message}", exception);

    static void Write(LogLevel level, string message, Exception? exception = null)
    {
        var entry = new LogEntry(level, message, exception);
        lock (s_sinks)
            foreach (var sink in s_sinks) sink.Write(entry);
    }
}
