namespace Engine.Pipeline;

/// <summary>Reused command buffers: take one by name for a pass, give it back when executed.</summary>
public static class CommandBufferPool
{
    static readonly Stack<CommandBuffer> s_free = new();
    static readonly List<CommandBuffer> s_taken = [];

    /// <summary>Buffers taken and not yet given back.</summary>
    public static int InUse => s_taken.Count;

    public static CommandBuffer Get(string name = "")
    {
        var buffer = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        buffer.Name = name;
        s_taken.Add(buffer);
        return buffer;
    }

    /// <summary>Clears the buffer and keeps it for the next <see cref="Get"/>; one given back already, or not from the pool, is only cleared.</summary>
    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        int index = s_taken.LastIndexOf(buffer);
        if (index < 0) return;
        s_taken.RemoveAt(index);
        s_free.Push(buffer);
    }

    /// <summary>Gives back the buffers still out beyond the first <paramref name="kept"/>: those a step took before it threw.</summary>
    internal static void ReleaseAllBut(int kept)
    {
        for (int i = s_taken.Count - 1; i >= kept; i--) Release(s_taken[i]);
    }
}
