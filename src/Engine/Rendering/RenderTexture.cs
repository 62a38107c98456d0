using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// A texture the GPU draws into: a colour and/or depth texture and their framebuffer, made on first use.
/// <see cref="Release"/> frees them; the next use makes them again.
/// </summary>
public sealed class RenderTexture : Texture
{
    IGraphicsDevice? _device;
    TextureHandle _color;
    TextureHandle _depth;
    FramebufferHandle _framebuffer;

    public RenderTexture(RenderTextureDescriptor descriptor, string name = "RenderTexture") : base(name)
    {
        if (descriptor.Width <= 0 || descriptor.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"render texture '{name}' needs a positive size, was {descriptor.Width} x {descriptor.Height}");
        if (descriptor.DepthBufferBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"render texture '{name}' has {descriptor.DepthBufferBits} depth bits; use 0, 16, 24 or 32");
        if (!descriptor.HasColor && descriptor.DepthBufferBits == 0)
            throw new ArgumentException($"depth render texture '{name}' needs depth bits", nameof(descriptor));
        Descriptor = descriptor;
    }

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        : this(new RenderTextureDescriptor(width, height, format, depthBits)) { }

    public RenderTextureDescriptor Descriptor { get; }

    public override int Width => Descriptor.Width;

    public override int Height => Descriptor.Height;

    public bool IsCreated => _device is not null;

    /// <summary>A temporary given back to its pool: what it holds belongs to no one until the pool hands it out again.</summary>
    internal bool IsPoolFree { get; set; }

    /// <summary>Counts creations, so that framebuffers over an older creation are known stale.</summary>
    internal int Generation { get; private set; }

    internal override TextureHandle GetSampledTexture(IGraphicsDevice device)
    {
        Create(device);
        return Descriptor.HasColor ? _color : _depth;
    }

    internal TextureHandle GetDepthTexture(IGraphicsDevice device)
    {
        Create(device);
        return _depth;
    }

    internal FramebufferHandle GetFramebuffer(IGraphicsDevice device)
    {
        Create(device);
        return _framebuffer;
    }

    void Create(IGraphicsDevice device)
    {
        if (_device == device) return;
        var filter = ToDevice(FilterMode);
        var wrap = ToDevice(WrapMode);
        TextureHandle color = default, depth = default;
        try
        {
            if (Descriptor.HasColor)
                color = device.CreateTexture(new TextureDescriptor(Width, Height, ColorFormat(Descriptor.ColorFormat), filter, wrap));
            if (Descriptor.DepthBufferBits > 0)
                depth = device.CreateTexture(new TextureDescriptor(Width, Height, DepthFormat(Descriptor.DepthBufferBits), filter, wrap,
                    DepthCompare: Descriptor.ColorFormat == RenderTextureFormat.Shadowmap || (Descriptor.ShadowSampling && !Descriptor.HasColor)));
            _framebuffer = device.CreateFramebuffer(color, depth);
        }
        catch
        {
            // A target that could not be made holds nothing, so that releasing it frees nothing and its next use tries again.
            if (!depth.IsNone) device.ReleaseTexture(depth);
            if (!color.IsNone) device.ReleaseTexture(color);
            throw;
        }
        (_device, _color, _depth) = (device, color, depth);
        Generation++;
    }

    public void Release()
    {
        if (_device is not null)
        {
            _device.ReleaseFramebuffer(_framebuffer);
            if (!_color.IsNone) _device.ReleaseTexture(_color);
            if (!_depth.IsNone) _device.ReleaseTexture(_depth);
        }
        _device = null;
        _color = default;
        _depth = default;
        _framebuffer = default;
    }

    private protected override void OnDestroying() => Release();

    static TextureFormat ColorFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf => TextureFormat.Rgba16F,
        RenderTextureFormat.RFloat => TextureFormat.R32F,
        _ => TextureFormat.Rgba8,
    };

    static TextureFormat DepthFormat(int bits) => bits switch
    {
        16 => TextureFormat.Depth16,
        24 => TextureFormat.Depth24,
        _ => TextureFormat.Depth32,
    };
}
