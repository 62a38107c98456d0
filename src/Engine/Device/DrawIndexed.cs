namespace Engine.Device;

/// <summary>
/// An indexed draw of <see cref="IndexCount"/> indices from <see cref="IndexStart"/>, each added to
/// <see cref="BaseVertex"/>, repeated <see cref="InstanceCount"/> times (gl_InstanceID counts them).
/// </summary>
public readonly record struct DrawIndexed(
    ProgramHandle Program,
    VertexArrayHandle VertexArray,
    int IndexCount,
    int IndexStart = 0,
    int BaseVertex = 0,
    int InstanceCount = 1)
{
    public RenderState State { get; init; } = RenderState.Opaque;
}
