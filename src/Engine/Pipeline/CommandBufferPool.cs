namespace Engine.Pipeline;

/// <summary>Reused command buffers: take one by name for a pass, give it back when executed.</summary>
public static class CommandBufferPool
{
    static readonly Stack<CommandBuffer> s_free = new();

    /// <summary>Buffers taken and not yet given back.</summary>
    public static int InUse { get; private set; }

    public static CommandBuffer Get(string name = "")
    {
        var buffer = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        buffer.Name = name;
        InUse++;
        return buffer;
    }

    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        if (s_free.Contains(buffer)) return;
        s_free.Push(buffer);
        InUse--;
    }
}
