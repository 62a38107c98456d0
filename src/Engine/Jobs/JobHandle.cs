namespace Engine.Jobs;

/// <summary>A scheduled job. <see cref="Complete"/> waits for it on the calling thread, helping with its items.</summary>
public readonly struct JobHandle
{
    readonly ParallelForWork? _work;
    readonly int _version;

    internal JobHandle(ParallelForWork work)
    {
        _work = work;
        _version = work.Version;
    }

    public bool IsCompleted => _work is null || _work.IsFinished(_version);

    /// <summary>Returns when every item has run; rethrows the first exception an item raised. Call it from one thread.</summary>
    public void Complete() => _work?.Complete(_version);
}
