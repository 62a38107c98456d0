namespace Engine.Rendering;

/// <summary>What a render texture is made of: size, colour format, depth bits (0, 16, 24 or 32) and sample count.</summary>
public record struct RenderTextureDescriptor(int Width, int Height, RenderTextureFormat ColorFormat = RenderTextureFormat.ARGB32, int DepthBufferBits = 0)
{
    /// <summary>Samples per pixel; 1 is no multisampling.</summary>
    public int MsaaSamples { get; set; } = 1;

    /// <summary>The depth is sampled with comparison, as a shadow map.</summary>
    public bool ShadowSampling { get; set; }

    public readonly bool HasColor => ColorFormat is not (RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap);
}
