namespace Engine.Tests.Shared;

/// <summary>
/// Keeps the faults the engine isolated: errors logged with the exception that a component, callback, pass or feature
/// step threw. The engine catches these and goes on, so without a look at the log a test would not see them.
/// </summary>
public sealed class FaultRecorder : ILogSink
{
    readonly List<LogEntry> _faults = [];

    public void Write(in LogEntry entry)
    {
        if (entry is { Level: LogLevel.Error, Exception: not null })
            lock (_faults) _faults.Add(entry);
    }

    public void Clear() { lock (_faults) _faults.Clear(); }

    /// <summary>The failure naming every fault kept, with the first one's exception inside; null when there was none.</summary>
    public FaultGuardException? Failure()
    {
        lock (_faults) return _faults.Count == 0 ? null : new FaultGuardException(_faults);
    }
}
