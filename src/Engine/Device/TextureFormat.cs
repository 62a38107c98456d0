namespace Engine.Device;

/// <summary>Pixel format of a texture: three colour formats and three depth formats.</summary>
public enum TextureFormat
{
    Rgba8,
    Rgba16F,
    R32F,
    Depth16,
    Depth24,
    Depth32,
}
