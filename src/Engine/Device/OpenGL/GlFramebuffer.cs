namespace Engine.Device;

sealed class GlFramebuffer(uint name, int width, int height)
{
    public uint Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
}
