using Silk.NET.OpenGL;

namespace Engine.Device;

/// <summary>
/// A draw worker's own render target in the shape of the device's: colour in the target's format, and depth in its
/// precision. For a colour target the depth texture carries a stencil too, which marks the pixels the worker drew, read
/// through a stencil view; a depth-only target needs no such mark. Made and deleted in the worker's context; its
/// textures are read by the device's.
/// </summary>
sealed class GlWorkerTarget
{
    GlWorkerTarget(GlTargetShape shape, uint framebuffer, uint color, uint depth, uint coverage)
    {
        Shape = shape;
        Framebuffer = framebuffer;
        Color = color;
        Depth = depth;
        Coverage = coverage;
    }

    public GlTargetShape Shape { get; }
    public uint Framebuffer { get; }
    public uint Color { get; }
    public uint Depth { get; }

    /// <summary>The stencil of <see cref="Depth"/>: 1 where the worker drew; 0 as a name for a depth-only target.</summary>
    public uint Coverage { get; }

    /// <summary>Whether the device can composite onto a target of this shape: a colour target needs a depth-stencil format of its depth's precision.</summary>
    public static bool Supports(GlTargetShape shape) => shape.Color == null || shape.Depth != TextureFormat.Depth16;

    public static GlWorkerTarget Create(GL gl, GlTargetShape shape)
    {
        var (width, height) = ((uint)shape.Width, (uint)shape.Height);
        uint color = 0, coverage = 0;
        if (shape.Color is { } colorFormat)
        {
            gl.CreateTextures(TextureTarget.Texture2D, 1, out color);
            gl.TextureStorage2D(color, 1, GlFormats.InternalFormat(colorFormat), width, height);
        }
        gl.CreateTextures(TextureTarget.Texture2D, 1, out uint depth);
        gl.TextureStorage2D(depth, 1, DepthFormat(shape), width, height);
        if (shape.Color != null)
        {
            coverage = gl.GenTexture();
            gl.TextureView(coverage, TextureTarget.Texture2D, depth, DepthFormat(shape), 0, 1, 0, 1);
            gl.TextureParameter(coverage, GLEnum.DepthStencilTextureMode, (int)GLEnum.StencilIndex);
            // Stencil reads only through the nearest filter; any other leaves the view incomplete, reading 0.
            gl.TextureParameter(coverage, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
            gl.TextureParameter(coverage, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
        }

        gl.CreateFramebuffers(1, out uint framebuffer);
        if (color != 0) gl.NamedFramebufferTexture(framebuffer, FramebufferAttachment.ColorAttachment0, color, 0);
        else
        {
            gl.NamedFramebufferDrawBuffer(framebuffer, ColorBuffer.None);
            gl.NamedFramebufferReadBuffer(framebuffer, ColorBuffer.None);
        }
        var attachment = coverage != 0 ? FramebufferAttachment.DepthStencilAttachment : FramebufferAttachment.DepthAttachment;
        gl.NamedFramebufferTexture(framebuffer, attachment, depth, 0);
        var status = gl.CheckNamedFramebufferStatus(framebuffer, FramebufferTarget.Framebuffer);
        var target = new GlWorkerTarget(shape, framebuffer, color, depth, coverage);
        if (status == GLEnum.FramebufferComplete) return target;
        target.Delete(gl);
        throw new InvalidOperationException($"A draw worker's framebuffer of {shape} is incomplete: {status}");
    }

    public void Delete(GL gl)
    {
        gl.DeleteFramebuffer(Framebuffer);
        if (Coverage != 0) gl.DeleteTexture(Coverage);
        if (Color != 0) gl.DeleteTexture(Color);
        gl.DeleteTexture(Depth);
    }

    static SizedInternalFormat DepthFormat(GlTargetShape shape) => shape.Color == null
        ? GlFormats.InternalFormat(shape.Depth)
        : shape.Depth == TextureFormat.Depth32 ? SizedInternalFormat.Depth32fStencil8 : SizedInternalFormat.Depth24Stencil8;
}
