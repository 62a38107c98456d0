namespace Engine.Jobs;

/// <summary>Counts the live native allocations, so that tests can prove nothing leaks.</summary>
public static class NativeArrayTracker
{
    static readonly HashSet<nint> s_live = [];

    /// <summary>Native arrays allocated and not yet released.</summary>
    public static int LiveAllocations
    {
        get { lock (s_live) return s_live.Count; }
    }

    internal static void Added(nint block)
    {
        lock (s_live) s_live.Add(block);
    }

    /// <summary>False when the block was not live: released twice, through a copy of the array.</summary>
    internal static bool Removed(nint block)
    {
        lock (s_live) return s_live.Remove(block);
    }
}
