using System.Numerics;

namespace Engine.Device;

/// <summary>
/// The one boundary to the GPU: resources by typed handle, draws, blits, clears and state.
/// Every resource made by a Create call lives until its Release call; using a released handle is an error.
/// Conventions: front faces wind clockwise on screen; clip-space depth runs from 0 (near) to 1 (far), as
/// System.Numerics projection matrices make it; pixel rectangles count from the bottom left of their target.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    DeviceInfo Info { get; }

    /// <summary>Size of <see cref="FramebufferHandle.Window"/> in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    TextureHandle CreateTexture(in TextureDescriptor descriptor);

    /// <summary>Replaces all pixels, rows from the bottom, laid out as <see cref="TextureFormatInfo.BytesPerPixel"/> says.</summary>
    void SetTextureData<T>(TextureHandle texture, ReadOnlySpan<T> pixels) where T : unmanaged;

    void ReleaseTexture(TextureHandle texture);

    BufferHandle CreateBuffer(in BufferDescriptor descriptor);

    /// <summary>Writes <paramref name="data"/> starting at element <paramref name="elementOffset"/>, counted in elements of <typeparamref name="T"/>.</summary>
    void SetBufferData<T>(BufferHandle buffer, ReadOnlySpan<T> data, int elementOffset = 0) where T : unmanaged;

    void ReleaseBuffer(BufferHandle buffer);

    /// <summary>Binds a vertex buffer of <see cref="MeshVertex"/> and an index buffer of 32-bit indices for drawing.</summary>
    VertexArrayHandle CreateVertexArray(BufferHandle vertices, BufferHandle indices);

    void ReleaseVertexArray(VertexArrayHandle vertexArray);

    /// <summary>A framebuffer over a colour texture and a depth texture; either may be none.</summary>
    FramebufferHandle CreateFramebuffer(TextureHandle color, TextureHandle depth);

    void ReleaseFramebuffer(FramebufferHandle framebuffer);

    /// <summary>Compiles and links GLSL 4.50 sources; throws <see cref="ShaderCompilationException"/> naming <paramref name="name"/>.</summary>
    ProgramHandle CreateProgram(string name, string vertexSource, string fragmentSource);

    void ReleaseProgram(ProgramHandle program);

    /// <summary>Draws from now on into <paramref name="framebuffer"/>; the viewport becomes its full size.</summary>
    void SetRenderTarget(FramebufferHandle framebuffer);

    void SetViewport(Viewport viewport);

    /// <summary>Clears the current render target within the viewport.</summary>
    void Clear(ClearFlags flags, Color color, float depth = 1f);

    // Uniform values of a program, by uniform name; names the program does not use are ignored.
    void SetUniform(ProgramHandle program, string name, float value);
    void SetUniform(ProgramHandle program, string name, int value);
    void SetUniform(ProgramHandle program, string name, Vector4 value);
    void SetUniform(ProgramHandle program, string name, in Matrix4x4 value);
    void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Vector4> values);
    void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Matrix4x4> values);

    /// <summary>
    /// Sets <paramref name="texture"/> on the program's sampler <paramref name="samplerName"/> for the program's next draw.
    /// A sampler given none, or nothing since the program's last draw, reads a neutral default: opaque white, or for a
    /// depth-compare sampler a depth of 1, which every comparison reads as lit.
    /// </summary>
    void SetTexture(ProgramHandle program, string samplerName, TextureHandle texture);

    /// <summary>
    /// Hands the structured <paramref name="buffer"/> to what the program reads under <paramref name="name"/>: its storage
    /// block of that name, or its per-instance vertex input of that name, a float or vector at a location after
    /// <see cref="MeshVertex"/>'s. Such an input reads the first floats of element <c>baseInstance + gl_InstanceID</c>,
    /// so the base instance of an indirect draw selects its range; one given no buffer since the program's last draw
    /// reads (0, 0, 0, 1).
    /// </summary>
    void SetStorageBuffer(ProgramHandle program, string name, BufferHandle buffer);

    void Draw(in DrawIndexed draw);

    void DrawIndirect(in DrawIndexedIndirect draw);

    /// <summary>Draws one triangle over the whole viewport; its vertex shader makes positions from gl_VertexID 0..2.</summary>
    void DrawFullScreen(ProgramHandle program, in RenderState state);

    /// <summary>Copies colour from one framebuffer to another, scaling to the destination's size.</summary>
    void BlitFramebuffer(FramebufferHandle source, FramebufferHandle destination, TextureFilter filter);

    /// <summary>
    /// Draws <paramref name="program"/> full screen over all of <paramref name="destination"/>, with <paramref name="source"/>
    /// on its sampler <paramref name="sourceSampler"/>; the destination stays the render target.
    /// </summary>
    void Blit(TextureHandle source, FramebufferHandle destination, ProgramHandle program, string sourceSampler);

    /// <summary>Reads RGBA8 pixels of a framebuffer's colour, rows from the bottom, into <paramref name="rgba"/> (4 bytes a pixel).</summary>
    void ReadPixels(FramebufferHandle framebuffer, Viewport area, Span<byte> rgba);

    /// <summary>Reads all pixels of a texture in its own format, laid out as <see cref="SetTextureData{T}"/> takes them.</summary>
    void ReadTexture<T>(TextureHandle texture, Span<T> pixels) where T : unmanaged;

    /// <summary>Reads elements of <typeparamref name="T"/> from element <paramref name="elementOffset"/>.</summary>
    void ReadBuffer<T>(BufferHandle buffer, Span<T> destination, int elementOffset = 0) where T : unmanaged;
}
