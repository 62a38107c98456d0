namespace Engine.Device;

/// <summary>A live resource of a <see cref="RecordingDevice"/>: its kind, a description for messages and, for buffers, its bytes.</summary>
sealed class RecordedResource(ResourceKind kind, int id, string description)
{
    public ResourceKind Kind { get; } = kind;
    public int Id { get; } = id;
    public string Description { get; } = description;
    public TextureDescriptor Texture { get; init; }
    public BufferDescriptor Buffer { get; init; }
    public (int Width, int Height) FramebufferSize { get; init; }
    public bool FramebufferHasColor { get; init; }
    public byte[] Bytes { get; init; } = [];

    public override string ToString() => $"{Kind} {Id} ({Description})";
}
