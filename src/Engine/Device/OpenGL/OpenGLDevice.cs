/*
 * Implements the graphics device by resolving handles to GL objects held in tables and setting up
 * each draw just before it is issued. Textures and instance buffers set on a program are only
 * noted at first; BeginDraw binds them, BindTextures forgets the textures as it goes and EndDraw
 * the instance buffers, so they serve one indexed draw. Render state is cached in _appliedState,
 * which must be reset wherever GL state changes behind it. A large indirect draw may go to the
 * draw workers and be composited onto the current target; where they refuse or fail, it is drawn
 * here as usual.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;

namespace Engine.Device;

/// <summary>
/// The device over an OpenGL 4.5 core context that is current on the calling thread. Uses direct state access, so
/// binding points change only where drawing needs them. Front faces wind clockwise; clip-space depth runs from
/// 0 at the near plane to 1 at the far plane, as System.Numerics projection matrices make it.
/// </summary>
public sealed unsafe class OpenGLDevice : IGraphicsDevice
{
    readonly ResourceTable<GlTexture> _textures = new("Texture");
    readonly ResourceTable<GlBuffer> _buffers = new("Buffer");
    readonly ResourceTable<GlVertexArray> _vertexArrays = new("VertexArray");
    readonly ResourceTable<GlFramebuffer> _framebuffers = new("Framebuffer");
    readonly ResourceTable<GlProgram> _programs = new("Program");
    /// <summary>
    /// A core profile needs a vertex array bound for any draw, even one that reads no attributes,
    /// as DrawFullScreen's does.
    /// </summary>
    readonly uint _emptyVertexArray;
    /// <summary>
    /// Overrides a depth texture's comparison when a program reads it through a plain sampler; see
    /// BindTextures.
    /// </summary>
    readonly uint _rawDepthSampler;
    /// <summary>
    /// White, so a shader that multiplies by a texture nobody set is left with its other factors
    /// unchanged.
    /// </summary>
    readonly uint _defaultColor;
    /// <summary>
    /// Holds depth 1 with a less-or-equal comparison, so every reference depth from 0 to 1 passes,
    /// as if nothing cast a shadow.
    /// </summary>
    readonly uint _defaultShadow;
    /// <summary>
    /// What BindTextures last put on the first MaxUnits units, kept because Describe has to hand
    /// the same names to the draw workers. A sampler of 0 means the texture's own parameters apply.
    /// </summary>
    readonly uint[] _boundTextures = new uint[GlDrawJob.MaxUnits];
    readonly uint[] _boundSamplers = new uint[GlDrawJob.MaxUnits];
    /// <summary>
    /// One counter serves all the tables and starts at 1, which leaves 0 free to mean "none set" in
    /// UnitTextures and BufferId.
    /// </summary>
    int _nextId = 1;
    FramebufferHandle _renderTarget = FramebufferHandle.Window;
    /// <summary>
    /// A copy of the GL viewport for the draw workers, so every method that changes the viewport
    /// must change both.
    /// </summary>
    Viewport _viewport;
    /// <summary>
    /// The state Apply last set, or null when it is unknown, which makes the next Apply set
    /// everything again.
    /// </summary>
    RenderState? _appliedState;
    GlParallelDraws? _parallelDraws;

    public OpenGLDevice(Func<string, nint> getProcAddress)
    {
        Gl = GL.GetApi(getProcAddress);
        var version = (Gl.GetInteger(GetPName.MajorVersion), Gl.GetInteger(GetPName.MinorVersion));
        // Tuples compare the major version first and then the minor: (4, 6) and (4, 5) pass, while
        // (4, 4) and (3, 3) throw.
        if (version.CompareTo((4, 5)) < 0)
            throw new NotSupportedException($"The OpenGL device needs OpenGL 4.5; the current context is {Gl.GetStringS(StringName.Version)}");
        Info = GlDeviceInfo.Query(Gl, getProcAddress);
        _emptyVertexArray = Gl.CreateVertexArray();
        _rawDepthSampler = CreateRawDepthSampler();
        _defaultColor = CreateDefaultTexture(TextureFormat.Rgba8, compare: false, [255, 255, 255, 255]);
        // The bytes must match GlFormats.PixelLayout: four unsigned bytes for the Rgba8 pixel
        // above, and the four bytes of one float for this Depth32 pixel.
        _defaultShadow = CreateDefaultTexture(TextureFormat.Depth32, compare: true, BitConverter.GetBytes(1f));
        // 64 << 20 is 67,108,864 bytes, or 64 MiB. The setting applies to the whole process, not
        // just to this device.
        if (DrawsOnIssuingThread) NativeHeap.KeepFreedMemory(64 << 20);
        ShareLargeDrawsAsSuits();
        // Sets the fixed state that draws count on, parts of which differ from GL's defaults, such
        // as the clip depth range and the less-or-equal depth test.
        ForgetState();
    }

    // llvmpipe runs the vertex stage of a draw on the thread that issues it.
    bool DrawsOnIssuingThread => Info.DeviceName.Contains("llvmpipe", StringComparison.Ordinal);

    /// <summary>The device over the GLX context current on this thread, as a window on X11 makes it.</summary>
    public static OpenGLDevice FromCurrentGlxContext() => new(GlxLoader.GetProcAddress);

    internal GL Gl { get; }

    /// <summary>
    /// Shares each opaque indirect draw of at least <paramref name="minimumIndices"/> indices out to
    /// <paramref name="workers"/> contexts of their own; 0 workers draws everything on the calling thread.
    /// </summary>
    internal void ShareLargeDraws(int workers, long minimumIndices)
    {
        // The earlier workers are disposed before being replaced, so this can be called repeatedly
        // to change the numbers. New workers are not started here but at the first draw that is
        // shared out.
        _parallelDraws?.Dispose();
        _parallelDraws = workers > 0 ? new GlParallelDraws(Gl, workers, minimumIndices) : null;
    }

    /// <summary>
    /// Shares large draws where the renderer draws on the issuing thread. Measured on llvmpipe with 15 cores, a
    /// 105,000-cube field: one context 130 ms, two workers 107, three 82, four 71, six 60, eight 58; and below about a
    /// million indices the composite costs more than the workers save.
    /// </summary>
    internal void ShareLargeDrawsAsSuits()
    {
        // A third of the cores, four at most: 15 cores give 4 workers, 8 give 2, and 5 give 1,
        // which the next line turns into 0 because a lone worker would only add the composite. The
        // threshold of 1 << 20 is 1,048,576 indices.
        int workers = Math.Min(4, Environment.ProcessorCount / 3);
        ShareLargeDraws(DrawsOnIssuingThread && workers >= 2 ? workers : 0, 1 << 20);
    }

    /// <summary>Draws handed to draw workers so far.</summary>
    internal int SharedDrawCount { get; private set; }

    public DeviceInfo Info { get; }

    /// <summary>Set by the window host whenever the window's size may have changed.</summary>
    public (int Width, int Height) WindowSize { get; set; } = (1, 1);

    /// <summary>
    /// Counts only what callers made through handles. The device's own empty vertex array, sampler
    /// and default textures are left out, so the count returns to 0 once callers have released
    /// everything.
    /// </summary>
    public int LiveResourceCount =>
        _textures.Count + _buffers.Count + _vertexArrays.Count + _framebuffers.Count + _programs.Count;

    /// <summary>
    /// Sets the GL state this device counts on and forgets what it believed was set; call after other code
    /// (the window's 2D drawing) used the context.
    /// </summary>
    public void ForgetState()
    {
        // Other code may have changed blending, culling or depth state, so the cache can no longer
        // be used to skip calls.
        _appliedState = null;
        Gl.FrontFace(FrontFaceDirection.CW);
        Gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.ZeroToOne);
        // Equal depths pass, so the later of two equal draws wins. The composite of the draw
        // workers' targets relies on the same rule.
        Gl.DepthFunc(DepthFunction.Lequal);
        // The scissor test stays off between calls; Clear turns it on for its own use and off
        // again.
        Gl.Disable(EnableCap.ScissorTest);
        Gl.ColorMask(true, true, true, true);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, FramebufferName(_renderTarget));
    }

    /// <summary>
    /// Creates immutable storage with a single mip level, so size and format are fixed for the
    /// texture's life and only its pixels can change. Neither filter chosen below uses mipmaps.
    /// </summary>
    public TextureHandle CreateTexture(in TextureDescriptor descriptor)
    {
        DeviceChecks.Texture(descriptor, Info.MaxTextureSize);
        Gl.CreateTextures(TextureTarget.Texture2D, 1, out uint name);
        Gl.TextureStorage2D(name, 1, GlFormats.InternalFormat(descriptor.Format), (uint)descriptor.Width, (uint)descriptor.Height);
        var filter = descriptor.Filter == TextureFilter.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var wrap = descriptor.Wrap == TextureWrap.Repeat ? (int)GLEnum.Repeat : (int)GLEnum.ClampToEdge;
        Gl.TextureParameter(name, TextureParameterName.TextureMinFilter, filter);
        Gl.TextureParameter(name, TextureParameterName.TextureMagFilter, filter);
        Gl.TextureParameter(name, TextureParameterName.TextureWrapS, wrap);
        Gl.TextureParameter(name, TextureParameterName.TextureWrapT, wrap);
        // With comparison on, a shadow sampler returns whether its reference depth is at most the
        // stored depth, rather than the stored depth itself. BindTextures turns this off again for
        // plain samplers.
        if (descriptor.DepthCompare)
        {
            Gl.TextureParameter(name, TextureParameterName.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
            Gl.TextureParameter(name, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        }
        var id = _nextId++;
        _textures.Add(id, new GlTexture(name, descriptor));
        return new TextureHandle(id);
    }

    public void SetTextureData<T>(TextureHandle texture, ReadOnlySpan<T> pixels) where T : unmanaged
    {
        var glTexture = _textures.Get(texture.Id, nameof(SetTextureData));
        var descriptor = glTexture.Descriptor;
        // GL reads the whole texture's worth of bytes from a bare pointer, so the span's size is
        // checked first. It is counted in bytes, not elements: a 2 x 2 Rgba8 texture takes 16
        // bytes, whether as 16 bytes or 4 uints.
        DeviceChecks.TextureData(texture, descriptor, pixels.Length * Unsafe.SizeOf<T>());
        var (format, type) = GlFormats.PixelLayout(descriptor.Format);
        // Rows are tightly packed. GL's default alignment of 4 would expect padding: a Depth16 row
        // 3 pixels wide is 6 bytes long, and the next row would be read from byte 8.
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (T* data = pixels)
            Gl.TextureSubImage2D(glTexture.Name, 0, 0, 0, (uint)descriptor.Width, (uint)descriptor.Height, format, type, data);
    }

    public void ReadTexture<T>(TextureHandle texture, Span<T> pixels) where T : unmanaged
    {
        var glTexture = _textures.Get(texture.Id, nameof(ReadTexture));
        var byteCount = pixels.Length * Unsafe.SizeOf<T>();
        DeviceChecks.TextureData(texture, glTexture.Descriptor, byteCount);
        var (format, type) = GlFormats.PixelLayout(glTexture.Descriptor.Format);
        // The same tight packing as for uploads, so what is read back has the layout
        // SetTextureData takes.
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (T* data = pixels)
            Gl.GetTextureImage(glTexture.Name, 0, format, type, (uint)byteCount, data);
    }

    /// <summary>
    /// Ids are not reused, so a program that still has this texture set finds nothing live under
    /// its id and draws with the default texture instead.
    /// </summary>
    public void ReleaseTexture(TextureHandle texture) =>
        Gl.DeleteTexture(_textures.Remove(texture.Id, nameof(ReleaseTexture)).Name);

    public BufferHandle CreateBuffer(in BufferDescriptor descriptor)
    {
        DeviceChecks.Buffer(descriptor);
        Gl.CreateBuffers(1, out uint name);
        // The storage has a fixed size and starts with undefined contents. DynamicStorageBit is
        // what permits SetBufferData to write to it later through NamedBufferSubData.
        Gl.NamedBufferStorage(name, (nuint)descriptor.SizeInBytes, null, BufferStorageMask.DynamicStorageBit);
        var id = _nextId++;
        _buffers.Add(id, new GlBuffer(name, descriptor));
        return new BufferHandle(id);
    }

    public void SetBufferData<T>(BufferHandle buffer, ReadOnlySpan<T> data, int elementOffset = 0) where T : unmanaged
    {
        var glBuffer = _buffers.Get(buffer.Id, nameof(SetBufferData));
        // elementOffset counts elements of T, not bytes; the check takes the size of T and returns
        // the byte offset that GL needs. It runs before the pointer is handed over, since GL knows
        // nothing of the span's length.
        var byteOffset = DeviceChecks.BufferRange(buffer, glBuffer.Descriptor, elementOffset, data.Length, Unsafe.SizeOf<T>(), "Writing");
        fixed (T* pointer = data)
            Gl.NamedBufferSubData(glBuffer.Name, byteOffset, (nuint)(data.Length * Unsafe.SizeOf<T>()), pointer);
    }

    public void ReadBuffer<T>(BufferHandle buffer, Span<T> destination, int elementOffset = 0) where T : unmanaged
    {
        var glBuffer = _buffers.Get(buffer.Id, nameof(ReadBuffer));
        var byteOffset = DeviceChecks.BufferRange(buffer, glBuffer.Descriptor, elementOffset, destination.Length, Unsafe.SizeOf<T>(), "Reading");
        fixed (T* pointer = destination)
            Gl.GetNamedBufferSubData(glBuffer.Name, byteOffset, (nuint)(destination.Length * Unsafe.SizeOf<T>()), pointer);
    }

    public void ReleaseBuffer(BufferHandle buffer) =>
        Gl.DeleteBuffer(_buffers.Remove(buffer.Id, nameof(ReleaseBuffer)).Name);

    public VertexArrayHandle CreateVertexArray(BufferHandle vertices, BufferHandle indices)
    {
        var vertexBuffer = _buffers.Get(vertices.Id, nameof(CreateVertexArray));
        var indexBuffer = _buffers.Get(indices.Id, nameof(CreateVertexArray));
        DeviceChecks.BufferKindIs(vertices, vertexBuffer.Descriptor, BufferKind.Vertex, "as vertices");
        DeviceChecks.BufferKindIs(indices, indexBuffer.Descriptor, BufferKind.Index, "as indices");
        Gl.CreateVertexArrays(1, out uint name);
        // Binding 0 carries the mesh's interleaved vertices. Higher bindings stay free for the
        // per-instance inputs that BindInstanceInputs attaches during a draw.
        Gl.VertexArrayVertexBuffer(name, 0, vertexBuffer.Name, 0, MeshVertex.Size);
        Gl.VertexArrayElementBuffer(name, indexBuffer.Name);
        // Three floats at byte 0, three at 12 and two at 24, one after another, end at byte 32.
        // Locations, sizes and offsets have to agree with the layout of MeshVertex, and GlProgram
        // treats locations from MeshVertex.AttributeCount upwards as per-instance inputs.
        Attribute(name, 0, 3, 0);
        Attribute(name, 1, 3, 12);
        Attribute(name, 2, 2, 24);
        var id = _nextId++;
        _vertexArrays.Add(id, new GlVertexArray(name, vertexBuffer.Name, indexBuffer.Name));
        return new VertexArrayHandle(id);
    }

    void Attribute(uint vertexArray, uint location, int components, uint offset)
    {
        Gl.EnableVertexArrayAttrib(vertexArray, location);
        Gl.VertexArrayAttribFormat(vertexArray, location, components, VertexAttribType.Float, false, offset);
        Gl.VertexArrayAttribBinding(vertexArray, location, 0);
    }

    public void ReleaseVertexArray(VertexArrayHandle vertexArray) =>
        Gl.DeleteVertexArray(_vertexArrays.Remove(vertexArray.Id, nameof(ReleaseVertexArray)).Name);

    public FramebufferHandle CreateFramebuffer(TextureHandle color, TextureHandle depth)
    {
        var colorTexture = color.IsNone ? null : _textures.Get(color.Id, nameof(CreateFramebuffer));
        var depthTexture = depth.IsNone ? null : _textures.Get(depth.Id, nameof(CreateFramebuffer));
        // Takes the framebuffer's size from its attachments; a missing one is passed as a null
        // descriptor.
        var (width, height) = DeviceChecks.Attachments(color, colorTexture?.Descriptor, depth, depthTexture?.Descriptor);

        Gl.CreateFramebuffers(1, out uint name);
        if (colorTexture != null)
            Gl.NamedFramebufferTexture(name, FramebufferAttachment.ColorAttachment0, colorTexture.Name, 0);
        else
        {
            // With no colour attachment there is nothing for colour output or reads to use, so
            // both are pointed at no buffer.
            Gl.NamedFramebufferDrawBuffer(name, ColorBuffer.None);
            Gl.NamedFramebufferReadBuffer(name, ColorBuffer.None);
        }
        if (depthTexture != null)
            Gl.NamedFramebufferTexture(name, FramebufferAttachment.DepthAttachment, depthTexture.Name, 0);
        var status = Gl.CheckNamedFramebufferStatus(name, FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            // Deleted before throwing, as no handle exists yet through which a caller could
            // release it.
            Gl.DeleteFramebuffer(name);
            throw new InvalidOperationException($"Framebuffer over colour {color} and depth {depth} is incomplete: {status}");
        }
        var id = _nextId++;
        // The formats are kept because DrawShared needs them to give the draw workers targets of
        // the same shape.
        _framebuffers.Add(id, new GlFramebuffer(name, width, height, colorTexture?.Descriptor.Format, depthTexture?.Descriptor.Format));
        return new FramebufferHandle(id);
    }

    public void ReleaseFramebuffer(FramebufferHandle framebuffer)
    {
        if (framebuffer.IsWindow) throw new InvalidOperationException("The window's framebuffer cannot be released");
        Gl.DeleteFramebuffer(_framebuffers.Remove(framebuffer.Id, nameof(ReleaseFramebuffer)).Name);
        // GL falls back to framebuffer 0 when the bound one is deleted. Switching here keeps
        // _renderTarget and the viewport in step with that; otherwise the next ForgetState would
        // look up a handle that is gone.
        if (_renderTarget == framebuffer) SetRenderTarget(FramebufferHandle.Window);
    }

    public ProgramHandle CreateProgram(string name, string vertexSource, string fragmentSource)
    {
        // Throws when a shader fails to compile or link, or when a per-instance input has an
        // unsupported type. That happens before an id is taken, so a failure leaves the table as
        // it was.
        var program = GlProgram.Link(Gl, name, vertexSource, fragmentSource);
        var id = _nextId++;
        _programs.Add(id, program);
        return new ProgramHandle(id);
    }

    public void ReleaseProgram(ProgramHandle program) =>
        Gl.DeleteProgram(_programs.Remove(program.Id, nameof(ReleaseProgram)).GlName);

    /// <summary>
    /// Resets the viewport to the whole target, so a smaller one has to be set after this call, not
    /// before.
    /// </summary>
    public void SetRenderTarget(FramebufferHandle framebuffer)
    {
        var (width, height) = FramebufferSize(framebuffer, nameof(SetRenderTarget));
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, FramebufferName(framebuffer));
        _renderTarget = framebuffer;
        _viewport = new Viewport(0, 0, width, height);
        Gl.Viewport(0, 0, (uint)width, (uint)height);
    }

    public void SetViewport(Viewport viewport)
    {
        DeviceChecks.Viewport(viewport);
        _viewport = viewport;
        Gl.Viewport(viewport.X, viewport.Y, (uint)viewport.Width, (uint)viewport.Height);
    }

    /// <summary>
    /// Clears only the current viewport's area. GL's clear ignores the viewport but obeys the
    /// scissor rectangle, so the viewport is copied into the scissor: with a viewport of 512 x 512
    /// at (512, 0) in a larger shadow map, the rest of the map keeps its depths.
    /// </summary>
    public void Clear(ClearFlags flags, Color color, float depth = 1f)
    {
        Span<int> viewport = stackalloc int[4];
        Gl.GetInteger(GetPName.Viewport, viewport);
        Gl.Enable(EnableCap.ScissorTest);
        Gl.Scissor(viewport[0], viewport[1], (uint)viewport[2], (uint)viewport[3]);
        // The depth mask also applies to clears, so after a draw without depth writes the depth
        // would stay uncleared. Since this bypasses Apply, the cached state is dropped with it.
        Gl.DepthMask(true);
        _appliedState = null;
        Gl.ClearColor(color.R, color.G, color.B, color.A);
        Gl.ClearDepth(depth);
        var mask = ClearBufferMask.None;
        if (flags.HasFlag(ClearFlags.Color)) mask |= ClearBufferMask.ColorBufferBit;
        if (flags.HasFlag(ClearFlags.Depth)) mask |= ClearBufferMask.DepthBufferBit;
        Gl.Clear(mask);
        Gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>
    /// Writes straight to the program object, which need not be in use. A name the linked program
    /// lacks, perhaps because the compiler removed an unused uniform, has location -1, which GL
    /// ignores without an error; the other overloads behave alike.
    /// </summary>
    public void SetUniform(ProgramHandle program, string name, float value)
    {
        var glProgram = Program(program, nameof(SetUniform));
        Gl.ProgramUniform1(glProgram.GlName, glProgram.Location(name), value);
    }

    public void SetUniform(ProgramHandle program, string name, int value)
    {
        var glProgram = Program(program, nameof(SetUniform));
        Gl.ProgramUniform1(glProgram.GlName, glProgram.Location(name), value);
    }

    public void SetUniform(ProgramHandle program, string name, Vector4 value)
    {
        var glProgram = Program(program, nameof(SetUniform));
        Gl.ProgramUniform4(glProgram.GlName, glProgram.Location(name), value.X, value.Y, value.Z, value.W);
    }

    public void SetUniform(ProgramHandle program, string name, in Matrix4x4 value) =>
        SetUniform(program, name, new ReadOnlySpan<Matrix4x4>(in value));

    /// <summary>
    /// Arrays are set by their bare name, because GlProgram strips the "[0]" that GL appends.
    /// Values are written from the first element on.
    /// </summary>
    public void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Vector4> values)
    {
        var glProgram = Program(program, nameof(SetUniform));
        fixed (Vector4* pointer = values)
            Gl.ProgramUniform4(glProgram.GlName, glProgram.Location(name), (uint)values.Length, (float*)pointer);
    }

    // A System.Numerics matrix laid out row after row reads in GLSL as the column-vector matrix of the same transform.
    public void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Matrix4x4> values)
    {
        var glProgram = Program(program, nameof(SetUniform));
        fixed (Matrix4x4* pointer = values)
            Gl.ProgramUniformMatrix4(glProgram.GlName, glProgram.Location(name), (uint)values.Length, false, (float*)pointer);
    }

    /// <summary>
    /// Only notes the texture's id; BindTextures binds it at the program's next draw and then
    /// forgets it, so it must be set again for each draw. A sampler the program does not have is
    /// ignored.
    /// </summary>
    public void SetTexture(ProgramHandle program, string samplerName, TextureHandle texture)
    {
        var glProgram = Program(program, nameof(SetTexture));
        // The result is dropped on purpose: the lookup exists to report a dead handle here, where
        // the caller can be found, whereas BindTextures would silently use the default.
        if (!texture.IsNone) _textures.Get(texture.Id, nameof(SetTexture));
        var unit = glProgram.SamplerUnit(samplerName);
        if (unit >= 0) glProgram.UnitTextures[unit] = texture.Id;
    }

    // Binds what was set for each sampler since the program's last draw, and the neutral default where nothing live was.
    // A comparing depth texture read through a plain sampler gives its depths: a sampler object turns the comparison off.
    void BindTextures(GlProgram program)
    {
        var units = program.UnitTextures;
        for (int unit = 0; unit < units.Length; unit++)
        {
            bool compares = program.ComparesDepth(unit);
            // An id of 0 or that of a released texture finds nothing, which leads to the default
            // below.
            var texture = _textures.TryGet(units[unit], out var live) ? live : null;
            var name = texture?.Name ?? (compares ? _defaultShadow : _defaultColor);
            // Three cases: a comparing texture on a shadow sampler keeps its own comparison, the
            // same texture on a plain sampler gets the raw-depth sampler object, and any other
            // texture is read by its own parameters through sampler 0.
            bool rawDepth = texture is { Descriptor.DepthCompare: true } && !compares;
            var sampler = rawDepth ? _rawDepthSampler : 0;
            Gl.BindTextureUnit((uint)unit, name);
            Gl.BindSampler((uint)unit, sampler);
            // Units past MaxUnits are still bound for this context but not recorded; DrawShared
            // turns down programs that have that many.
            if (unit < _boundTextures.Length) (_boundTextures[unit], _boundSamplers[unit]) = (name, sampler);
            units[unit] = 0;
        }
    }

    /// <summary>
    /// Makes a 1 x 1 texture outside the handle table, so Dispose deletes it by name. One level is
    /// its complete mip chain, so it can be sampled with GL's default filter.
    /// </summary>
    uint CreateDefaultTexture(TextureFormat format, bool compare, ReadOnlySpan<byte> pixel)
    {
        Gl.CreateTextures(TextureTarget.Texture2D, 1, out uint name);
        Gl.TextureStorage2D(name, 1, GlFormats.InternalFormat(format), 1, 1);
        var (pixelFormat, type) = GlFormats.PixelLayout(format);
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* data = pixel)
            Gl.TextureSubImage2D(name, 0, 0, 0, 1, 1, pixelFormat, type, data);
        if (compare)
        {
            Gl.TextureParameter(name, TextureParameterName.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
            Gl.TextureParameter(name, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        }
        return name;
    }

    /// <summary>
    /// A bound sampler object replaces all of a texture's own sampling parameters, not just the
    /// comparison, so filter and wrap are spelled out here too.
    /// </summary>
    uint CreateRawDepthSampler()
    {
        var sampler = Gl.CreateSampler();
        Gl.SamplerParameter(sampler, SamplerParameterI.MinFilter, (int)GLEnum.Nearest);
        Gl.SamplerParameter(sampler, SamplerParameterI.MagFilter, (int)GLEnum.Nearest);
        Gl.SamplerParameter(sampler, SamplerParameterI.WrapS, (int)GLEnum.ClampToEdge);
        Gl.SamplerParameter(sampler, SamplerParameterI.WrapT, (int)GLEnum.ClampToEdge);
        Gl.SamplerParameter(sampler, SamplerParameterI.CompareMode, (int)GLEnum.None);
        return sampler;
    }

    /// <summary>
    /// Serves two kinds of input under one call: a storage block of that name, or else a
    /// per-instance vertex input. A name that is neither is ignored, as for uniforms.
    /// </summary>
    public void SetStorageBuffer(ProgramHandle program, string name, BufferHandle buffer)
    {
        var glProgram = Program(program, nameof(SetStorageBuffer));
        var glBuffer = _buffers.Get(buffer.Id, nameof(SetStorageBuffer));
        // Comparing first avoids building the interpolated message on every call; the check itself
        // runs only when the kinds differ.
        if (glBuffer.Descriptor.Kind != BufferKind.Structured)
            DeviceChecks.BufferKindIs(buffer, glBuffer.Descriptor, BufferKind.Structured, $"storage buffer '{name}' of '{glProgram.Name}'");
        // Storage blocks are bound at once and stay bound. Binding points belong to the context
        // and each program numbers its blocks from 0, so setting another program's first block
        // replaces this one's.
        if (glProgram.TryGetStorageBinding(name, out var binding))
            Gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, glBuffer.Name);
        else if (glProgram.InstanceInput(name) is { } input)
        {
            // Each element must be large enough for the input read from its start: a vec3 needs 3
            // * 4 = 12 bytes. The buffer itself is attached in BindInstanceInputs when the draw
            // begins.
            DeviceChecks.ElementHolds(buffer, glBuffer.Descriptor, input.Components * sizeof(float), name, glProgram.Name);
            input.BufferId = buffer.Id;
        }
    }

    public void Draw(in DrawIndexed draw)
    {
        DeviceChecks.Draw(draw);
        var (program, vertexArray) = BeginDraw(draw.Program, draw.VertexArray, draw.State, nameof(Draw));
        // GL takes the start as a byte offset into the index buffer, in the guise of a pointer:
        // IndexStart 6 becomes 24 with 4-byte indices.
        Gl.DrawElementsInstancedBaseVertex(PrimitiveType.Triangles, (uint)draw.IndexCount, DrawElementsType.UnsignedInt,
            (void*)(draw.IndexStart * sizeof(uint)), (uint)draw.InstanceCount, draw.BaseVertex);
        EndDraw(program, vertexArray.Name);
    }

    public void DrawIndirect(in DrawIndexedIndirect draw)
    {
        var arguments = _buffers.Get(draw.ArgumentBuffer.Id, nameof(DrawIndirect));
        DeviceChecks.IndirectDraw(draw, arguments.Descriptor);
        // Everything is bound before deciding who draws, because DrawShared passes these bindings
        // on to the workers and the ordinary draw below needs them too.
        var (program, vertexArray) = BeginDraw(draw.Program, draw.VertexArray, draw.State, nameof(DrawIndirect));
        if (!DrawShared(draw, program, vertexArray, arguments))
        {
            // While a buffer is bound here, GL reads the pointer argument as a byte offset into
            // it, not as an address.
            Gl.BindBuffer(BufferTargetARB.DrawIndirectBuffer, arguments.Name);
            Gl.MultiDrawElementsIndirect(PrimitiveType.Triangles, DrawElementsType.UnsignedInt,
                (void*)draw.ArgumentOffsetBytes, (uint)draw.DrawCount, IndirectDrawArguments.Size);
            Gl.BindBuffer(BufferTargetARB.DrawIndirectBuffer, 0);
        }
        EndDraw(program, vertexArray.Name);
    }

    // Hands a large opaque draw to the draw workers, as bound by BeginDraw; false where it stays on this thread.
    bool DrawShared(in DrawIndexedIndirect draw, GlProgram program, GlVertexArray vertexArray, GlBuffer arguments)
    {
        // Turned down are programs whose result could change when instances are split into ranges,
        // and the window, which has no GlFramebuffer to tell its formats.
        if (_parallelDraws is not { } parallel || !program.SplitsByInstance || _renderTarget.IsWindow) return false;
        // The job's arrays have fixed sizes, so a program with more samplers or per-instance
        // inputs than they hold is drawn here.
        if (program.UnitTextures.Length > GlDrawJob.MaxUnits || program.InstanceInputs.Length > GlDrawJob.MaxStreams) return false;
        var framebuffer = _framebuffers.Get(_renderTarget.Id, nameof(DrawIndirect));
        // Without depth there is no way to decide which worker's pixel is in front.
        if (framebuffer.Depth is not { } depth) return false;
        var target = new GlTargetShape(framebuffer.Width, framebuffer.Height, framebuffer.Color, depth);
        if (!parallel.Accepts(draw.State, target)) return false;

        var job = parallel.Job;
        // The array only grows and is reused from draw to draw, so entries beyond DrawCount are
        // leftovers; DrawCount says how many are valid.
        if (job.Draws.Length < draw.DrawCount) job.Draws = new IndirectDrawArguments[draw.DrawCount];
        // The arguments live in a GL buffer, but sharing out instances needs them on the CPU.
        // Reading them back waits for earlier GL writes to that buffer.
        fixed (IndirectDrawArguments* records = job.Draws)
            Gl.GetNamedBufferSubData(arguments.Name, draw.ArgumentOffsetBytes, (nuint)(draw.DrawCount * IndirectDrawArguments.Size), records);
        job.DrawCount = draw.DrawCount;
        if (job.IndexCount < parallel.MinimumIndices) return false;

        // Has to follow BindTextures and precede EndDraw, since it copies the recorded bindings
        // and the instance buffer ids that EndDraw clears.
        Describe(job, program, vertexArray, draw.State.Cull, target);
        // After a failure the caller draws with what BeginDraw bound, which is why the composite,
        // which replaces program and textures, comes only after success.
        if (!parallel.DrawInWorkers()) return false;
        // Going through Apply keeps the cache right, so the next draw with a different state sets
        // its own again. The program and textures the composite leaves bound do no harm, as every
        // draw binds its own.
        Apply(GlParallelDraws.CompositeState);
        parallel.Composite();
        SharedDrawCount++;
        return true;
    }

    // Writes out what BeginDraw bound, by the names the workers' contexts share.
    void Describe(GlDrawJob job, GlProgram program, GlVertexArray vertexArray, CullMode cull, GlTargetShape target)
    {
        job.Program = program.GlName;
        job.UnitCount = program.UnitTextures.Length;
        // Copies only the units this program uses; later entries of the job may remain from an
        // earlier draw.
        _boundTextures.AsSpan(0, job.UnitCount).CopyTo(job.Textures);
        _boundSamplers.AsSpan(0, job.UnitCount).CopyTo(job.Samplers);
        (job.VertexBuffer, job.IndexBuffer) = (vertexArray.VertexBuffer, vertexArray.IndexBuffer);
        // The job is reused, so the count restarts. Inputs without a live buffer are skipped and
        // the rest packed together: if only the second of two is set, it becomes stream 0 and
        // still carries its own location.
        job.StreamCount = 0;
        foreach (var input in program.InstanceInputs)
            if (_buffers.TryGet(input.BufferId, out var buffer))
                job.Streams[job.StreamCount++] = new GlInstanceStream(input.Location, input.Components, buffer.Name, buffer.Descriptor.Stride);
        (job.Cull, job.Viewport, job.Target) = (cull, _viewport, target);
    }

    /// <summary>
    /// Draws one triangle without vertex data, so the vertex shader has to derive its corners
    /// itself, for instance from gl_VertexID. It covers the current viewport of the current target.
    /// </summary>
    public void DrawFullScreen(ProgramHandle program, in RenderState state)
    {
        var glProgram = Program(program, nameof(DrawFullScreen));
        Gl.UseProgram(glProgram.GlName);
        BindTextures(glProgram);
        Apply(state);
        Gl.BindVertexArray(_emptyVertexArray);
        Gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
    }

    public void BlitFramebuffer(FramebufferHandle source, FramebufferHandle destination, TextureFilter filter)
    {
        DeviceChecks.HasColor(source, HasColor(source), nameof(BlitFramebuffer));
        DeviceChecks.HasColor(destination, HasColor(destination), nameof(BlitFramebuffer));
        var (sourceWidth, sourceHeight) = FramebufferSize(source, nameof(BlitFramebuffer));
        var (width, height) = FramebufferSize(destination, nameof(BlitFramebuffer));
        // Without scaling both filters give the same pixels, and the nearest one lets the driver copy them as they are,
        // which llvmpipe does in about a third of the time.
        bool scales = sourceWidth != width || sourceHeight != height;
        // Copies colour only, between whole framebuffers. The named call leaves the framebuffer
        // bindings alone, so the render target stays as it was.
        Gl.BlitNamedFramebuffer(FramebufferName(source), FramebufferName(destination),
            0, 0, sourceWidth, sourceHeight, 0, 0, width, height, ClearBufferMask.ColorBufferBit,
            filter == TextureFilter.Bilinear && scales ? BlitFramebufferFilter.Linear : BlitFramebufferFilter.Nearest);
    }

    public void Blit(TextureHandle source, FramebufferHandle destination, ProgramHandle program, string sourceSampler)
    {
        // Unlike BlitFramebuffer, this changes the render target: the destination stays current
        // afterwards, with its full size as the viewport.
        SetRenderTarget(destination);
        SetTexture(program, sourceSampler, source);
        DrawFullScreen(program, RenderState.FullScreen);
    }

    public void ReadPixels(FramebufferHandle framebuffer, Viewport area, Span<byte> rgba)
    {
        var (width, height) = FramebufferSize(framebuffer, nameof(ReadPixels));
        DeviceChecks.HasColor(framebuffer, HasColor(framebuffer), nameof(ReadPixels));
        DeviceChecks.ReadArea(framebuffer, area, width, height, rgba.Length);
        // Only the read binding moves, so drawing still goes to the render target. It is put back
        // at the end because SetRenderTarget keeps both bindings on the same framebuffer.
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, FramebufferName(framebuffer));
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* pointer = rgba)
            Gl.ReadPixels(area.X, area.Y, (uint)area.Width, (uint)area.Height, PixelFormat.Rgba, PixelType.UnsignedByte, pointer);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, FramebufferName(_renderTarget));
    }

    /// <summary>Deletes what is still live; the context must still be current.</summary>
    public void Dispose()
    {
        // The workers go first, while the context they share objects with still has everything;
        // their composite programs are deleted through the same GL. Gl.Dispose comes last, since
        // every deletion here calls through it.
        _parallelDraws?.Dispose();
        foreach (var framebuffer in _framebuffers.Values) Gl.DeleteFramebuffer(framebuffer.Name);
        foreach (var vertexArray in _vertexArrays.Values) Gl.DeleteVertexArray(vertexArray.Name);
        foreach (var texture in _textures.Values) Gl.DeleteTexture(texture.Name);
        foreach (var buffer in _buffers.Values) Gl.DeleteBuffer(buffer.Name);
        foreach (var program in _programs.Values) Gl.DeleteProgram(program.GlName);
        Gl.DeleteVertexArray(_emptyVertexArray);
        Gl.DeleteSampler(_rawDepthSampler);
        Gl.DeleteTexture(_defaultColor);
        Gl.DeleteTexture(_defaultShadow);
        Gl.Dispose();
    }

    (GlProgram Program, GlVertexArray VertexArray) BeginDraw(ProgramHandle program, VertexArrayHandle vertexArray, in RenderState state, string operation)
    {
        // Both handles are looked up before any GL state is touched, so a bad one leaves no
        // half-prepared draw behind.
        var glProgram = Program(program, operation);
        var glVertexArray = _vertexArrays.Get(vertexArray.Id, operation);
        Gl.UseProgram(glProgram.GlName);
        BindTextures(glProgram);
        BindInstanceInputs(glProgram, glVertexArray.Name);
        Gl.BindVertexArray(glVertexArray.Name);
        Apply(state);
        return (glProgram, glVertexArray);
    }

    // The mesh's vertices use binding 0 of its vertex array; per-instance input k reads its buffer through binding k + 1,
    // advancing one element per instance.
    void BindInstanceInputs(GlProgram program, uint vertexArray)
    {
        var inputs = program.InstanceInputs;
        for (int k = 0; k < inputs.Length; k++)
        {
            var input = inputs[k];
            // An input with no live buffer stays disabled, and the shader then reads the same
            // constant value for every instance.
            if (!_buffers.TryGet(input.BufferId, out var buffer)) continue;
            var binding = (uint)k + 1;
            // The second input, k = 1, uses binding 2. The buffer's own stride is the step, so an
            // element may be larger than the input, which is read from its first bytes.
            Gl.VertexArrayVertexBuffer(vertexArray, binding, buffer.Name, 0, (uint)buffer.Descriptor.Stride);
            Gl.VertexArrayBindingDivisor(vertexArray, binding, 1);
            Gl.VertexArrayAttribFormat(vertexArray, input.Location, input.Components, VertexAttribType.Float, false, 0);
            Gl.VertexArrayAttribBinding(vertexArray, input.Location, binding);
            Gl.EnableVertexArrayAttrib(vertexArray, input.Location);
        }
    }

    // Leaves the mesh's vertex array as it was made, holding no instance buffer, and forgets the draw's buffers.
    void EndDraw(GlProgram program, uint vertexArray)
    {
        var inputs = program.InstanceInputs;
        for (int k = 0; k < inputs.Length; k++)
        {
            var input = inputs[k];
            // Covers every input that was given a buffer, even one released since, and skips those
            // BindInstanceInputs had nothing to attach for. Without this cleanup, another program
            // drawing the same mesh would find attributes enabled that it never set.
            if (input.BufferId == 0) continue;
            input.BufferId = 0;
            Gl.DisableVertexArrayAttrib(vertexArray, input.Location);
            Gl.VertexArrayVertexBuffer(vertexArray, (uint)k + 1, 0, 0, 0);
        }
    }

    void Apply(in RenderState state)
    {
        // Skips all GL calls when nothing changed. A null cache equals no state, so the first draw
        // after a reset goes through.
        if (_appliedState == state) return;
        _appliedState = state;
        Toggle(EnableCap.Blend, state.Blend != BlendMode.Off);
        switch (state.Blend)
        {
            case BlendMode.Alpha:
                // Colour is weighted by source alpha, but alpha itself uses One so that coverage
                // accumulates: 0.5 over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75, where weighting it as
                // well would give 0.5.
                Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.PremultipliedAlpha:
                // The colour has already been multiplied by its alpha, so it is added as it is;
                // multiplying again would darken soft edges.
                Gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                Gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
                break;
        }
        Toggle(EnableCap.DepthTest, state.DepthTest);
        // Has an effect only while the depth test is on: GL writes no depth with the test
        // disabled, whatever the mask says.
        Gl.DepthMask(state.DepthWrite);
        Toggle(EnableCap.CullFace, state.Cull != CullMode.Off);
        // The face is set only when culling is on, and any mode other than Off and Back culls
        // front faces. Which side is the front follows from the clockwise winding set in
        // ForgetState.
        if (state.Cull != CullMode.Off)
            Gl.CullFace(state.Cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
    }

    void Toggle(EnableCap capability, bool on)
    {
        if (on) Gl.Enable(capability);
        else Gl.Disable(capability);
    }

    GlProgram Program(ProgramHandle program, string operation) => _programs.Get(program.Id, operation);

    /// <summary>
    /// GL's name for the window's framebuffer is 0, and it has no entry in the table.
    /// </summary>
    uint FramebufferName(FramebufferHandle framebuffer) =>
        framebuffer.IsWindow ? 0 : _framebuffers.Get(framebuffer.Id, "Bind").Name;

    bool HasColor(FramebufferHandle framebuffer) =>
        framebuffer.IsWindow || _framebuffers.Get(framebuffer.Id, "Bind").HasColor;

    (int Width, int Height) FramebufferSize(FramebufferHandle framebuffer, string operation)
    {
        // Read afresh on each call, so a resized window changes the viewport at the next
        // SetRenderTarget, not when WindowSize is assigned.
        if (framebuffer.IsWindow) return WindowSize;
        var glFramebuffer = _framebuffers.Get(framebuffer.Id, operation);
        return (glFramebuffer.Width, glFramebuffer.Height);
    }
}
