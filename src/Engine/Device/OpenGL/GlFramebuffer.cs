/*
 * Keeps a framebuffer's GL name with its size and attachment formats, where a null format means
 * that attachment is absent.
 */
namespace Engine.Device;

sealed class GlFramebuffer(uint name, int width, int height, TextureFormat? color, TextureFormat? depth)
{
    public uint Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public TextureFormat? Color { get; } = color;
    public TextureFormat? Depth { get; } = depth;
    public bool HasColor => Color != null;
}
