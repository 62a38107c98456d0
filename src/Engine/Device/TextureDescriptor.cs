namespace Engine.Device;

/// <summary>
/// What a texture is made of. <paramref name="DepthCompare"/> makes a depth texture sample as a
/// shadow map (a <c>sampler2DShadow</c> returns the share of texels whose depth is at least the reference).
/// </summary>
public readonly record struct TextureDescriptor(
    int Width,
    int Height,
    TextureFormat Format = TextureFormat.Rgba8,
    TextureFilter Filter = TextureFilter.Bilinear,
    TextureWrap Wrap = TextureWrap.Clamp,
    bool DepthCompare = false)
{
    public int SizeInBytes => Width * Height * Format.BytesPerPixel();
}
