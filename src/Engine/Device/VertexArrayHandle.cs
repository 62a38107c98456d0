namespace Engine.Device;

/// <summary>A mesh's vertex and index buffers bound together for drawing; Id 0 is none.</summary>
public readonly record struct VertexArrayHandle(int Id)
{
    public static VertexArrayHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => $"VertexArray {Id}";
}
