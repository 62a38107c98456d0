using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// A headless device: records every call in order, tracks every live resource, keeps uploaded buffer bytes
/// and rejects handles that were released or never made. Pixel readbacks read zeros.
/// With <see cref="RecordsCalls"/> off it records nothing and allocates nothing per call.
/// </summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    readonly List<DeviceCall> _calls = [];
    readonly Dictionary<int, RecordedResource> _live = [];
    readonly Dictionary<int, (ResourceKind Kind, string Description)> _released = [];
    int _nextId = 1;
    FramebufferHandle _renderTarget = FramebufferHandle.Window;

    public DeviceInfo Info { get; set; } = new();

    public (int Width, int Height) WindowSize { get; set; } = (1280, 720);

    public bool RecordsCalls { get; set; } = true;

    public IReadOnlyList<DeviceCall> Calls => _calls;

    public FramebufferHandle RenderTarget => _renderTarget;

    public Viewport Viewport { get; private set; }

    public int LiveResourceCount => _live.Count;

    public void ClearCalls() => _calls.Clear();

    public int LiveCount(ResourceKind kind)
    {
        var count = 0;
        foreach (var resource in _live.Values)
            if (resource.Kind == kind) count++;
        return count;
    }

    /// <summary>Each live resource as "Kind Id (description)", for leak messages.</summary>
    public IReadOnlyList<string> DescribeLiveResources() => _live.Values.Select(r => r.ToString()).ToList();

    public TextureHandle CreateTexture(in TextureDescriptor descriptor)
    {
        var max = Info.MaxTextureSize;
        if (descriptor.Width <= 0 || descriptor.Height <= 0 || descriptor.Width > max || descriptor.Height > max)
            throw new ArgumentException($"Texture size {descriptor.Width} x {descriptor.Height} is outside 1..{max}", nameof(descriptor));
        if (descriptor.DepthCompare && !descriptor.Format.IsDepth())
            throw new ArgumentException($"Depth-compare sampling needs a depth format, not {descriptor.Format}", nameof(descriptor));
        var id = Add(new RecordedResource(ResourceKind.Texture, _nextId,
            $"{descriptor.Width} x {descriptor.Height} {descriptor.Format}")
        {
            Width = descriptor.Width,
            Height = descriptor.Height,
            TextureFormat = descriptor.Format,
        });
        return new TextureHandle(id);
    }

    public void SetTextureData<T>(TextureHandle texture, ReadOnlySpan<T> pixels) where T : unmanaged
    {
        var resource = Get(ResourceKind.Texture, texture.Id, nameof(SetTextureData));
        var expected = resource.Width * resource.Height * resource.TextureFormat.BytesPerPixel();
        var given = pixels.Length * Unsafe.SizeOf<T>();
        if (given != expected)
            throw new ArgumentException($"{resource} needs {expected} bytes of pixels, was given {given}", nameof(pixels));
        if (RecordsCalls) _calls.Add(new SetTextureDataCall(texture, given));
    }

    public void ReleaseTexture(TextureHandle texture) => Release(ResourceKind.Texture, texture.Id, nameof(ReleaseTexture));

    public BufferHandle CreateBuffer(in BufferDescriptor descriptor)
    {
        if (descriptor.Count <= 0 || descriptor.Stride <= 0)
            throw new ArgumentException($"{descriptor.Kind} buffer needs a positive count and stride, was {descriptor.Count} x {descriptor.Stride}", nameof(descriptor));
        if (descriptor.Kind == BufferKind.IndirectArguments && descriptor.Stride % 4 != 0)
            throw new ArgumentException($"Indirect-argument buffer stride {descriptor.Stride} is not a multiple of 4", nameof(descriptor));
        var id = Add(new RecordedResource(ResourceKind.Buffer, _nextId,
            $"{descriptor.Kind}, {descriptor.Count} x {descriptor.Stride} bytes")
        {
            Buffer = descriptor,
            Bytes = new byte[descriptor.SizeInBytes],
        });
        return new BufferHandle(id);
    }

    public void SetBufferData<T>(BufferHandle buffer, ReadOnlySpan<T> data, int elementOffset = 0) where T : unmanaged
    {
        var resource = Get(ResourceKind.Buffer, buffer.Id, nameof(SetBufferData));
        var bytes = MemoryMarshal.AsBytes(data);
        var byteOffset = CheckRange(resource, elementOffset, data.Length, Unsafe.SizeOf<T>(), "Writing");
        bytes.CopyTo(resource.Bytes.AsSpan(byteOffset));
        if (RecordsCalls) _calls.Add(new SetBufferDataCall(buffer, byteOffset, bytes.Length));
    }

    public void ReadBuffer<T>(BufferHandle buffer, Span<T> destination, int elementOffset = 0) where T : unmanaged
    {
        var resource = Get(ResourceKind.Buffer, buffer.Id, nameof(ReadBuffer));
        var byteOffset = CheckRange(resource, elementOffset, destination.Length, Unsafe.SizeOf<T>(), "Reading");
        resource.Bytes.AsSpan(byteOffset, destination.Length * Unsafe.SizeOf<T>()).CopyTo(MemoryMarshal.AsBytes(destination));
    }

    public void ReleaseBuffer(BufferHandle buffer) => Release(ResourceKind.Buffer, buffer.Id, nameof(ReleaseBuffer));

    public VertexArrayHandle CreateVertexArray(BufferHandle vertices, BufferHandle indices)
    {
        var vertexBuffer = Get(ResourceKind.Buffer, vertices.Id, nameof(CreateVertexArray));
        var indexBuffer = Get(ResourceKind.Buffer, indices.Id, nameof(CreateVertexArray));
        RequireBufferKind(vertexBuffer, BufferKind.Vertex, "as vertices");
        RequireBufferKind(indexBuffer, BufferKind.Index, "as indices");
        var id = Add(new RecordedResource(ResourceKind.VertexArray, _nextId, $"vertices {vertices.Id}, indices {indices.Id}"));
        return new VertexArrayHandle(id);
    }

    public void ReleaseVertexArray(VertexArrayHandle vertexArray) => Release(ResourceKind.VertexArray, vertexArray.Id, nameof(ReleaseVertexArray));

    public FramebufferHandle CreateFramebuffer(TextureHandle color, TextureHandle depth)
    {
        if (color.IsNone && depth.IsNone)
            throw new ArgumentException("A framebuffer needs a colour or a depth texture");
        RecordedResource? colorTexture = null, depthTexture = null;
        if (!color.IsNone)
        {
            colorTexture = Get(ResourceKind.Texture, color.Id, nameof(CreateFramebuffer));
            if (colorTexture.TextureFormat.IsDepth())
                throw new ArgumentException($"{colorTexture} has a depth format and cannot be a colour attachment", nameof(color));
        }
        if (!depth.IsNone)
        {
            depthTexture = Get(ResourceKind.Texture, depth.Id, nameof(CreateFramebuffer));
            if (!depthTexture.TextureFormat.IsDepth())
                throw new ArgumentException($"{depthTexture} has a colour format and cannot be a depth attachment", nameof(depth));
        }
        var size = colorTexture ?? depthTexture!;
        if (colorTexture != null && depthTexture != null && (colorTexture.Width != depthTexture.Width || colorTexture.Height != depthTexture.Height))
            throw new ArgumentException($"Framebuffer attachments differ in size: {colorTexture} and {depthTexture}");
        var id = Add(new RecordedResource(ResourceKind.Framebuffer, _nextId, $"colour {color.Id}, depth {depth.Id}")
        {
            Width = size.Width,
            Height = size.Height,
        });
        return new FramebufferHandle(id);
    }

    public void ReleaseFramebuffer(FramebufferHandle framebuffer)
    {
        if (framebuffer.IsWindow) throw new InvalidOperationException("The window's framebuffer cannot be released");
        Release(ResourceKind.Framebuffer, framebuffer.Id, nameof(ReleaseFramebuffer));
        if (_renderTarget == framebuffer) _renderTarget = FramebufferHandle.Window;
    }

    public ProgramHandle CreateProgram(string name, string vertexSource, string fragmentSource)
    {
        if (string.IsNullOrWhiteSpace(vertexSource)) throw new ShaderCompilationException($"Shader program '{name}': the vertex shader has no source");
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new ShaderCompilationException($"Shader program '{name}': the fragment shader has no source");
        return new ProgramHandle(Add(new RecordedResource(ResourceKind.Program, _nextId, name)));
    }

    public void ReleaseProgram(ProgramHandle program) => Release(ResourceKind.Program, program.Id, nameof(ReleaseProgram));

    public void SetRenderTarget(FramebufferHandle framebuffer)
    {
        var (width, height) = FramebufferSize(framebuffer, nameof(SetRenderTarget));
        _renderTarget = framebuffer;
        Viewport = new Viewport(0, 0, width, height);
        if (RecordsCalls) _calls.Add(new SetRenderTargetCall(framebuffer));
    }

    public void SetViewport(Viewport viewport)
    {
        if (viewport.Width < 0 || viewport.Height < 0)
            throw new ArgumentException($"Viewport {viewport} has a negative size", nameof(viewport));
        Viewport = viewport;
        if (RecordsCalls) _calls.Add(new SetViewportCall(viewport));
    }

    public void Clear(ClearFlags flags, Color color, float depth = 1f)
    {
        FramebufferSize(_renderTarget, nameof(Clear));
        if (RecordsCalls) _calls.Add(new ClearCall(flags, color, depth));
    }

    public void SetUniform(ProgramHandle program, string name, float value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, int value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, Vector4 value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, in Matrix4x4 value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Vector4> values)
    {
        Get(ResourceKind.Program, program.Id, nameof(SetUniform));
        if (RecordsCalls) _calls.Add(new SetUniformCall(program, name, values.ToArray()));
    }

    public void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Matrix4x4> values)
    {
        Get(ResourceKind.Program, program.Id, nameof(SetUniform));
        if (RecordsCalls) _calls.Add(new SetUniformCall(program, name, values.ToArray()));
    }

    public void SetTexture(ProgramHandle program, string samplerName, TextureHandle texture)
    {
        Get(ResourceKind.Program, program.Id, nameof(SetTexture));
        if (!texture.IsNone) Get(ResourceKind.Texture, texture.Id, nameof(SetTexture));
        if (RecordsCalls) _calls.Add(new SetTextureCall(program, samplerName, texture));
    }

    public void SetStorageBuffer(ProgramHandle program, string blockName, BufferHandle buffer)
    {
        Get(ResourceKind.Program, program.Id, nameof(SetStorageBuffer));
        var resource = Get(ResourceKind.Buffer, buffer.Id, nameof(SetStorageBuffer));
        if (resource.Buffer.Kind != BufferKind.Structured)
            RequireBufferKind(resource, BufferKind.Structured, $"for storage block '{blockName}'");
        if (RecordsCalls) _calls.Add(new SetStorageBufferCall(program, blockName, buffer));
    }

    public void Draw(in DrawIndexed draw)
    {
        Get(ResourceKind.Program, draw.Program.Id, nameof(Draw));
        Get(ResourceKind.VertexArray, draw.VertexArray.Id, nameof(Draw));
        if (draw.IndexCount < 0 || draw.IndexStart < 0 || draw.InstanceCount < 0)
            throw new ArgumentException($"Draw has a negative index count, start or instance count: {draw}", nameof(draw));
        if (RecordsCalls) _calls.Add(new DrawCall(draw));
    }

    public void DrawIndirect(in DrawIndexedIndirect draw)
    {
        Get(ResourceKind.Program, draw.Program.Id, nameof(DrawIndirect));
        Get(ResourceKind.VertexArray, draw.VertexArray.Id, nameof(DrawIndirect));
        var arguments = Get(ResourceKind.Buffer, draw.ArgumentBuffer.Id, nameof(DrawIndirect));
        RequireBufferKind(arguments, BufferKind.IndirectArguments, "as draw arguments");
        if (draw.ArgumentOffsetBytes < 0 || draw.ArgumentOffsetBytes % 4 != 0 || draw.DrawCount < 0
            || draw.ArgumentOffsetBytes + draw.DrawCount * IndirectDrawArguments.Size > arguments.Bytes.Length)
            throw new ArgumentException(
                $"{draw.DrawCount} indirect draws at byte {draw.ArgumentOffsetBytes} do not fit {arguments}", nameof(draw));
        if (RecordsCalls) _calls.Add(new DrawIndirectCall(draw));
    }

    public void DrawFullScreen(ProgramHandle program, in RenderState state)
    {
        Get(ResourceKind.Program, program.Id, nameof(DrawFullScreen));
        if (RecordsCalls) _calls.Add(new DrawFullScreenCall(program, state));
    }

    public void BlitFramebuffer(FramebufferHandle source, FramebufferHandle destination, TextureFilter filter)
    {
        FramebufferSize(source, nameof(BlitFramebuffer));
        FramebufferSize(destination, nameof(BlitFramebuffer));
        if (RecordsCalls) _calls.Add(new BlitFramebufferCall(source, destination, filter));
    }

    public void Blit(TextureHandle source, FramebufferHandle destination, ProgramHandle program, string sourceSampler)
    {
        Get(ResourceKind.Texture, source.Id, nameof(Blit));
        Get(ResourceKind.Program, program.Id, nameof(Blit));
        var (width, height) = FramebufferSize(destination, nameof(Blit));
        _renderTarget = destination;
        Viewport = new Viewport(0, 0, width, height);
        if (RecordsCalls) _calls.Add(new BlitCall(source, destination, program, sourceSampler));
    }

    public void ReadPixels(FramebufferHandle framebuffer, Viewport area, Span<byte> rgba)
    {
        var (width, height) = FramebufferSize(framebuffer, nameof(ReadPixels));
        if (area.X < 0 || area.Y < 0 || area.Width < 0 || area.Height < 0 || area.X + area.Width > width || area.Y + area.Height > height)
            throw new ArgumentException($"Read area {area} lies outside {framebuffer} of {width} x {height}", nameof(area));
        if (rgba.Length < area.Width * area.Height * 4)
            throw new ArgumentException($"Read of {area} needs {area.Width * area.Height * 4} bytes, was given {rgba.Length}", nameof(rgba));
        rgba[..(area.Width * area.Height * 4)].Clear();
    }

    public void Dispose() { }

    void RecordUniform<T>(ProgramHandle program, string name, T value) where T : struct
    {
        Get(ResourceKind.Program, program.Id, nameof(SetUniform));
        if (RecordsCalls) _calls.Add(new SetUniformCall(program, name, value));
    }

    int Add(RecordedResource resource)
    {
        _live.Add(resource.Id, resource);
        _nextId++;
        if (RecordsCalls) _calls.Add(new CreateResourceCall(resource.Kind, resource.Id, resource.Description));
        return resource.Id;
    }

    void Release(ResourceKind kind, int id, string operation)
    {
        var resource = Get(kind, id, operation);
        _live.Remove(id);
        _released.Add(id, (kind, resource.Description));
        if (RecordsCalls) _calls.Add(new ReleaseResourceCall(kind, id));
    }

    RecordedResource Get(ResourceKind kind, int id, string operation)
    {
        if (_live.TryGetValue(id, out var resource))
        {
            if (resource.Kind != kind)
                throw new InvalidOperationException($"{operation}: {resource} is not a {kind}");
            return resource;
        }
        if (_released.TryGetValue(id, out var released))
            throw new InvalidOperationException($"{operation}: {released.Kind} {id} ({released.Description}) was released");
        throw new InvalidOperationException($"{operation}: {kind} {id} was never created on this device");
    }

    (int Width, int Height) FramebufferSize(FramebufferHandle framebuffer, string operation)
    {
        if (framebuffer.IsWindow) return WindowSize;
        var resource = Get(ResourceKind.Framebuffer, framebuffer.Id, operation);
        return (resource.Width, resource.Height);
    }

    static int CheckRange(RecordedResource buffer, int elementOffset, int count, int elementSize, string verb)
    {
        var byteOffset = elementOffset * elementSize;
        if (elementOffset < 0 || byteOffset + count * elementSize > buffer.Bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(elementOffset),
                $"{verb} {count} elements of {elementSize} bytes at element {elementOffset} overruns {buffer}");
        return byteOffset;
    }

    static void RequireBufferKind(RecordedResource buffer, BufferKind kind, string use)
    {
        if (buffer.Buffer.Kind != kind)
            throw new ArgumentException($"{buffer} cannot serve {use}: it must be a {kind} buffer");
    }
}
