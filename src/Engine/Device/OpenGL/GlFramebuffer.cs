namespace Engine.Device;

sealed class GlFramebuffer(uint name, int width, int height, bool hasColor)
{
    public bool HasColor { get; } = hasColor;
    public uint Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
}
