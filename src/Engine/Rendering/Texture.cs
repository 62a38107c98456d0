using Engine.Device;

namespace Engine.Rendering;

/// <summary>An image the GPU samples. Its device copy is made on first use.</summary>
public abstract class Texture : EngineObject
{
    protected Texture(string name) : base(name) { }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The texture that shaders sample, made on <paramref name="device"/> when missing.</summary>
    internal abstract TextureHandle GetSampledTexture(IGraphicsDevice device);

    internal static TextureFilter ToDevice(FilterMode mode) => mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    internal static TextureWrap ToDevice(TextureWrapMode mode) => mode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp;
}
