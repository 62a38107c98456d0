namespace Engine.Device;

/// <summary>A GPU buffer owned by a graphics device; Id 0 is no buffer.</summary>
public readonly record struct BufferHandle(int Id)
{
    public static BufferHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => $"Buffer {Id}";
}
