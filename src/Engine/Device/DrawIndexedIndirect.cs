namespace Engine.Device;

/// <summary>
/// Indexed draws whose counts the GPU reads from <see cref="DrawCount"/> consecutive
/// <see cref="IndirectDrawArguments"/> records of <see cref="ArgumentBuffer"/>, starting at <see cref="ArgumentOffsetBytes"/>.
/// </summary>
public readonly record struct DrawIndexedIndirect(
    ProgramHandle Program,
    VertexArrayHandle VertexArray,
    BufferHandle ArgumentBuffer,
    int ArgumentOffsetBytes = 0,
    int DrawCount = 1)
{
    public RenderState State { get; init; } = RenderState.Opaque;
}
