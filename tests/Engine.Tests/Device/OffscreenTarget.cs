/*
 * Bundles two textures and the framebuffer built on them for device tests, so that one using
 * declaration frees all three before the test class compares its live resource count.
 */
using Engine.Device;

namespace Engine.Tests.Device;

/// <summary>An RGBA8 colour and 24-bit depth framebuffer, released with the object.</summary>
sealed class OffscreenTarget : IDisposable
{
    readonly IGraphicsDevice _device;

    public OffscreenTarget(IGraphicsDevice device, int width, int height)
    {
        _device = device;
        Color = device.CreateTexture(new TextureDescriptor(width, height));
        Depth = device.CreateTexture(new TextureDescriptor(width, height, TextureFormat.Depth24));
        Framebuffer = device.CreateFramebuffer(Color, Depth);
    }

    public TextureHandle Color { get; }
    public TextureHandle Depth { get; }
    public FramebufferHandle Framebuffer { get; }

    public void Dispose()
    {
        // The framebuffer goes first because it still refers to both textures.
        _device.ReleaseFramebuffer(Framebuffer);
        _device.ReleaseTexture(Depth);
        _device.ReleaseTexture(Color);
    }
}
