namespace Engine.Device;

sealed class GlVertexArray(uint name)
{
    public uint Name { get; } = name;
}
