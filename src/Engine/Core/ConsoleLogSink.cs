namespace Engine;

/// <summary>Information lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Whether an error that carries an exception is followed by its stack trace.</summary>
    public bool StackTraces { get; init; }

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Level switch
        {
            LogLevel.Warning => "warning: " + entry.Message,
            LogLevel.Error => "error: " + entry.Message,
            _ => entry.Message,
        });
        if (StackTraces && entry.Exception is { } exception) writer.WriteLine(exception);
    }
}
