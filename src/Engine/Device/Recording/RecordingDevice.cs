/*
 * Carries out device operations in memory, without a GPU. An operation first resolves its handles
 * through Get and runs the shared DeviceChecks, then changes state, then adds an entry to the log,
 * so a rejected call reaches neither the resource table nor the log. Creations end in Add and
 * releases in Release, which between them keep the live table, the id counter and the ring of
 * recent releases in step. SetRenderTarget and Blit share BindTarget, which moves the render
 * target and viewport together. RecordsCalls gates only the log: checks, buffer contents and bound
 * state work the same without it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// A headless device: records every call in order, tracks every live resource, keeps uploaded buffer bytes
/// and rejects handles that were released or never made. Pixel and texture readbacks read zeros.
/// With <see cref="RecordsCalls"/> off it records nothing and allocates nothing per call. Ids are handed out in
/// sequence, so an id below the next one that is not live was released; only the last
/// <see cref="ReleasedDescriptionsKept"/> released resources keep their description for messages, so memory stays flat
/// however many resources come and go.
/// </summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    readonly List<DeviceCall> _calls = [];
    /// <summary>
    /// One table for all kinds, so ids are unique across textures, buffers, programs and the rest,
    /// and Get can notice a handle of the wrong kind.
    /// </summary>
    readonly Dictionary<int, RecordedResource> _live = [];
    /// <summary>
    /// Ring buffer written by Release. Unused slots hold id 0, which Get has already rejected by
    /// the time it searches here.
    /// </summary>
    readonly (int Id, ResourceKind Kind, string Description)[] _recentlyReleased = new (int, ResourceKind, string)[ReleasedDescriptionsKept];
    int _nextReleasedSlot;
    /// <summary>
    /// Starts at 1, so 0 is never given to a resource. Only Add advances it.
    /// </summary>
    int _nextId = 1;

    /// <summary>How many of the latest released resources a late use names with their description.</summary>
    public const int ReleasedDescriptionsKept = 64;

    public DeviceInfo Info { get; set; } = new();

    /// <summary>
    /// Stands for the size of the window's framebuffer in FramebufferSize. A change reaches
    /// Viewport only at the next bind of the window.
    /// </summary>
    public (int Width, int Height) WindowSize { get; set; } = (1280, 720);

    /// <summary>
    /// Can be switched at any time; entries already logged stay until ClearCalls.
    /// </summary>
    public bool RecordsCalls { get; set; } = true;

    /// <summary>
    /// A view of the live list, not a snapshot: later calls appear in it and ClearCalls empties it
    /// for anyone still holding it.
    /// </summary>
    public IReadOnlyList<DeviceCall> Calls => _calls;

    public FramebufferHandle RenderTarget { get; private set; } = FramebufferHandle.Window;

    /// <summary>
    /// Set directly by SetViewport and replaced by the target's full area in SetRenderTarget and
    /// Blit, so a custom viewport must be set after binding.
    /// </summary>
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
        DeviceChecks.Texture(descriptor, Info.MaxTextureSize);
        // The resource is built with the current _nextId, and Add then advances the counter. The
        // check above runs first, so a refused descriptor uses up no id. The other Create methods
        // follow the same order.
        return new TextureHandle(Add(new RecordedResource(ResourceKind.Texture, _nextId, DeviceChecks.Describe(descriptor))
        {
            Texture = descriptor,
        }));
    }

    public void SetTextureData<T>(TextureHandle texture, ReadOnlySpan<T> pixels) where T : unmanaged
    {
        var resource = Get(ResourceKind.Texture, texture.Id, nameof(SetTextureData));
        // The pixels themselves are not kept: only their size is checked against the descriptor
        // and logged.
        var byteCount = pixels.Length * Unsafe.SizeOf<T>();
        DeviceChecks.TextureData(texture, resource.Texture, byteCount);
        if (RecordsCalls) _calls.Add(new SetTextureDataCall(texture, byteCount));
    }

    /// <summary>
    /// Makes the same handle and size checks as an upload, then zeroes the whole span. Reads, here
    /// and in ReadBuffer and ReadPixels, leave no entry in the log.
    /// </summary>
    public void ReadTexture<T>(TextureHandle texture, Span<T> pixels) where T : unmanaged
    {
        var resource = Get(ResourceKind.Texture, texture.Id, nameof(ReadTexture));
        DeviceChecks.TextureData(texture, resource.Texture, pixels.Length * Unsafe.SizeOf<T>());
        pixels.Clear();
    }

    public void ReleaseTexture(TextureHandle texture) => Release(ResourceKind.Texture, texture.Id, nameof(ReleaseTexture));

    public BufferHandle CreateBuffer(in BufferDescriptor descriptor)
    {
        DeviceChecks.Buffer(descriptor);
        // Bytes is allocated at the descriptor's full size and starts as zeros, which is what
        // ReadBuffer returns for ranges not yet written.
        return new BufferHandle(Add(new RecordedResource(ResourceKind.Buffer, _nextId, DeviceChecks.Describe(descriptor))
        {
            Buffer = descriptor,
            Bytes = new byte[descriptor.SizeInBytes],
        }));
    }

    public void SetBufferData<T>(BufferHandle buffer, ReadOnlySpan<T> data, int elementOffset = 0) where T : unmanaged
    {
        var resource = Get(ResourceKind.Buffer, buffer.Id, nameof(SetBufferData));
        // elementOffset counts elements of T, not bytes, so the element size goes into the range
        // check, which gives back the byte offset used for the copy and the log.
        var byteOffset = DeviceChecks.BufferRange(buffer, resource.Buffer, elementOffset, data.Length, Unsafe.SizeOf<T>(), "Writing");
        var bytes = MemoryMarshal.AsBytes(data);
        // Copies whether or not calls are recorded, since ReadBuffer depends on these bytes. The
        // log entry holds only the offset and length.
        bytes.CopyTo(resource.Bytes.AsSpan(byteOffset));
        if (RecordsCalls) _calls.Add(new SetBufferDataCall(buffer, byteOffset, bytes.Length));
    }

    public void ReadBuffer<T>(BufferHandle buffer, Span<T> destination, int elementOffset = 0) where T : unmanaged
    {
        var resource = Get(ResourceKind.Buffer, buffer.Id, nameof(ReadBuffer));
        var byteOffset = DeviceChecks.BufferRange(buffer, resource.Buffer, elementOffset, destination.Length, Unsafe.SizeOf<T>(), "Reading");
        var bytes = MemoryMarshal.AsBytes(destination);
        // Slices exactly the destination's length, so a read may cover part of the buffer.
        resource.Bytes.AsSpan(byteOffset, bytes.Length).CopyTo(bytes);
    }

    public void ReleaseBuffer(BufferHandle buffer) => Release(ResourceKind.Buffer, buffer.Id, nameof(ReleaseBuffer));

    public VertexArrayHandle CreateVertexArray(BufferHandle vertices, BufferHandle indices)
    {
        // Two checks per buffer: Get proves that the handle is a live buffer, then BufferKindIs
        // that it was created for this role.
        DeviceChecks.BufferKindIs(vertices, Get(ResourceKind.Buffer, vertices.Id, nameof(CreateVertexArray)).Buffer, BufferKind.Vertex, "as vertices");
        DeviceChecks.BufferKindIs(indices, Get(ResourceKind.Buffer, indices.Id, nameof(CreateVertexArray)).Buffer, BufferKind.Index, "as indices");
        return new VertexArrayHandle(Add(new RecordedResource(ResourceKind.VertexArray, _nextId, $"vertices {vertices.Id}, indices {indices.Id}")));
    }

    public void ReleaseVertexArray(VertexArrayHandle vertexArray) => Release(ResourceKind.VertexArray, vertexArray.Id, nameof(ReleaseVertexArray));

    public FramebufferHandle CreateFramebuffer(TextureHandle color, TextureHandle depth)
    {
        // A missing attachment is passed as null. The size returned is stored because BindTarget
        // and ReadPixels need it later.
        var size = DeviceChecks.Attachments(color, Attachment(color), depth, Attachment(depth));
        return new FramebufferHandle(Add(new RecordedResource(ResourceKind.Framebuffer, _nextId, $"colour {color.Id}, depth {depth.Id}")
        {
            FramebufferSize = size,
            FramebufferHasColor = !color.IsNone,
        }));
    }

    public void ReleaseFramebuffer(FramebufferHandle framebuffer)
    {
        // The window is not in the live table, so it is refused here with its own message instead
        // of failing in Get.
        if (framebuffer.IsWindow) throw new InvalidOperationException("The window's framebuffer cannot be released");
        Release(ResourceKind.Framebuffer, framebuffer.Id, nameof(ReleaseFramebuffer));
        // Falls back to the window so that RenderTarget does not keep a released handle, which the
        // next Clear would reject. Reached only if Release succeeded.
        if (RenderTarget == framebuffer) RenderTarget = FramebufferHandle.Window;
    }

    /// <summary>How many programs <see cref="CreateProgram"/> refused.</summary>
    public int RefusedPrograms { get; private set; }

    /// <summary>
    /// Refuses a stage with no source or with an <c>#error</c> line, which a GLSL compiler refuses; this device does not
    /// run the preprocessor, so an <c>#error</c> line refuses the program whatever the defines.
    /// </summary>
    public ProgramHandle CreateProgram(string name, string vertexSource, string fragmentSource)
    {
        // The vertex stage is tested first, and its refusal hides any in the fragment stage. A
        // refusal is counted but adds no resource and uses no id.
        if ((Refusal("vertex", vertexSource) ?? Refusal("fragment", fragmentSource)) is { } refusal)
        {
            RefusedPrograms++;
            throw new ShaderCompilationException($"Shader program '{name}': the {refusal}");
        }
        return new ProgramHandle(Add(new RecordedResource(ResourceKind.Program, _nextId, name)));
    }

    /// <summary>
    /// Returns null for an acceptable source, otherwise the end of the exception message, starting
    /// with the stage name.
    /// </summary>
    static string? Refusal(string stage, string source)
    {
        if (string.IsNullOrWhiteSpace(source)) return $"{stage} shader has no source";
        // Leading whitespace is skipped, so an indented #error refuses the source, while one after
        // // on the same line does not.
        foreach (var line in source.AsSpan().EnumerateLines())
            if (line.TrimStart().StartsWith("#error", StringComparison.Ordinal)) return $"{stage} shader failed to compile:\n{line.Trim()}";
        return null;
    }

    public void ReleaseProgram(ProgramHandle program) => Release(ResourceKind.Program, program.Id, nameof(ReleaseProgram));

    public void SetRenderTarget(FramebufferHandle framebuffer)
    {
        BindTarget(framebuffer, nameof(SetRenderTarget));
        if (RecordsCalls) _calls.Add(new SetRenderTargetCall(framebuffer));
    }

    public void SetViewport(Viewport viewport)
    {
        DeviceChecks.Viewport(viewport);
        Viewport = viewport;
        if (RecordsCalls) _calls.Add(new SetViewportCall(viewport));
    }

    public void Clear(ClearFlags flags, Color color, float depth = 1f)
    {
        // Called only for its check: it throws if the current target is not live, and the size is
        // dropped. The window always passes.
        FramebufferSize(RenderTarget, nameof(Clear));
        if (RecordsCalls) _calls.Add(new ClearCall(flags, color, depth));
    }

    public void SetUniform(ProgramHandle program, string name, float value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, int value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, Vector4 value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, in Matrix4x4 value) => RecordUniform(program, name, value);

    public void SetUniform(ProgramHandle program, string name, ReadOnlySpan<Vector4> values)
    {
        Get(ResourceKind.Program, program.Id, nameof(SetUniform));
        // A span cannot be stored in the log, so the values are copied, and only when recording.
        // Later changes to the caller's memory do not alter the entry.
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
        // No texture is a valid argument and is logged like any other; only a real handle must be
        // live.
        if (!texture.IsNone) Get(ResourceKind.Texture, texture.Id, nameof(SetTexture));
        if (RecordsCalls) _calls.Add(new SetTextureCall(program, samplerName, texture));
    }

    public void SetStorageBuffer(ProgramHandle program, string name, BufferHandle buffer)
    {
        Get(ResourceKind.Program, program.Id, nameof(SetStorageBuffer));
        var descriptor = Get(ResourceKind.Buffer, buffer.Id, nameof(SetStorageBuffer)).Buffer;
        // Tests the kind before the call so that the interpolated message is built only on a
        // mismatch, keeping the normal path free of allocation.
        if (descriptor.Kind != BufferKind.Structured)
            DeviceChecks.BufferKindIs(buffer, descriptor, BufferKind.Structured, $"storage buffer '{name}'");
        if (RecordsCalls) _calls.Add(new SetStorageBufferCall(program, name, buffer));
    }

    public void Draw(in DrawIndexed draw)
    {
        Get(ResourceKind.Program, draw.Program.Id, nameof(Draw));
        Get(ResourceKind.VertexArray, draw.VertexArray.Id, nameof(Draw));
        DeviceChecks.Draw(draw);
        if (RecordsCalls) _calls.Add(new DrawCall(draw));
    }

    public void DrawIndirect(in DrawIndexedIndirect draw)
    {
        Get(ResourceKind.Program, draw.Program.Id, nameof(DrawIndirect));
        Get(ResourceKind.VertexArray, draw.VertexArray.Id, nameof(DrawIndirect));
        // The argument buffer is resolved like the other handles, and its descriptor lets the
        // check compare the draw with the buffer.
        DeviceChecks.IndirectDraw(draw, Get(ResourceKind.Buffer, draw.ArgumentBuffer.Id, nameof(DrawIndirect)).Buffer);
        if (RecordsCalls) _calls.Add(new DrawIndirectCall(draw));
    }

    public void DrawFullScreen(ProgramHandle program, in RenderState state)
    {
        Get(ResourceKind.Program, program.Id, nameof(DrawFullScreen));
        if (RecordsCalls) _calls.Add(new DrawFullScreenCall(program, state));
    }

    public void BlitFramebuffer(FramebufferHandle source, FramebufferHandle destination, TextureFilter filter)
    {
        // Source and destination both need colour. Unlike Blit, this leaves RenderTarget and
        // Viewport as they were.
        DeviceChecks.HasColor(source, HasColor(source, nameof(BlitFramebuffer)), nameof(BlitFramebuffer));
        DeviceChecks.HasColor(destination, HasColor(destination, nameof(BlitFramebuffer)), nameof(BlitFramebuffer));
        if (RecordsCalls) _calls.Add(new BlitFramebufferCall(source, destination, filter));
    }

    public void Blit(TextureHandle source, FramebufferHandle destination, ProgramHandle program, string sourceSampler)
    {
        Get(ResourceKind.Texture, source.Id, nameof(Blit));
        Get(ResourceKind.Program, program.Id, nameof(Blit));
        // Leaves the destination bound with a full-size viewport, as SetRenderTarget does, but
        // logs only the BlitCall. It runs after the lookups above, so a bad source or program does
        // not move the target.
        BindTarget(destination, nameof(Blit));
        if (RecordsCalls) _calls.Add(new BlitCall(source, destination, program, sourceSampler));
    }

    public void ReadPixels(FramebufferHandle framebuffer, Viewport area, Span<byte> rgba)
    {
        DeviceChecks.HasColor(framebuffer, HasColor(framebuffer, nameof(ReadPixels)), nameof(ReadPixels));
        var (width, height) = FramebufferSize(framebuffer, nameof(ReadPixels));
        DeviceChecks.ReadArea(framebuffer, area, width, height, rgba.Length);
        // Four bytes per pixel: a 2 by 3 area clears 24 bytes, and the rest of a longer span keeps
        // its contents.
        rgba[..(area.Width * area.Height * 4)].Clear();
    }

    /// <summary>
    /// Does nothing, so live resources can still be counted and described after disposal.
    /// </summary>
    public void Dispose() { }

    /// <summary>
    /// Shared by the single-value SetUniform overloads. The value is boxed only when an entry is
    /// made, and the uniform name is logged unchecked because no shader source is kept.
    /// </summary>
    void RecordUniform<T>(ProgramHandle program, string name, T value) where T : struct
    {
        Get(ResourceKind.Program, program.Id, nameof(SetUniform));
        if (RecordsCalls) _calls.Add(new SetUniformCall(program, name, value));
    }

    void BindTarget(FramebufferHandle framebuffer, string operation)
    {
        // The size lookup throws for a framebuffer that is not live, before either property
        // changes.
        var (width, height) = FramebufferSize(framebuffer, operation);
        RenderTarget = framebuffer;
        Viewport = new Viewport(0, 0, width, height);
    }

    TextureDescriptor? Attachment(TextureHandle texture) =>
        texture.IsNone ? null : Get(ResourceKind.Texture, texture.Id, nameof(CreateFramebuffer)).Texture;

    /// <summary>
    /// Expects a resource built with the current _nextId. Advancing the counter after each insert
    /// is what lets Get tell released ids from unknown ones.
    /// </summary>
    int Add(RecordedResource resource)
    {
        _live.Add(resource.Id, resource);
        _nextId++;
        if (RecordsCalls) _calls.Add(new CreateResourceCall(resource.Kind, resource.Id, resource.Description));
        return resource.Id;
    }

    /// <summary>
    /// Get rejects an unknown id, a second release or the wrong kind before anything changes.
    /// </summary>
    void Release(ResourceKind kind, int id, string operation)
    {
        var resource = Get(kind, id, operation);
        _live.Remove(id);
        _recentlyReleased[_nextReleasedSlot] = (id, kind, resource.Description);
        // Wraps round to overwrite the oldest entry: after slot 63 comes slot 0, so the 65th
        // release replaces the first.
        _nextReleasedSlot = (_nextReleasedSlot + 1) % ReleasedDescriptionsKept;
        if (RecordsCalls) _calls.Add(new ReleaseResourceCall(kind, id));
    }

    /// <summary>
    /// Returns the live resource if it has the expected kind. Otherwise it throws, naming the
    /// operation and whether the handle is of another kind, was never created or was released.
    /// </summary>
    RecordedResource Get(ResourceKind kind, int id, string operation)
    {
        if (_live.TryGetValue(id, out var resource))
        {
            if (resource.Kind != kind)
                throw new InvalidOperationException($"{operation}: {resource} is not a {kind}");
            return resource;
        }
        // After three creations _nextId is 4, so 0 and 4 were never created, while 2, if not live,
        // must have been released.
        if (id <= 0 || id >= _nextId) throw new InvalidOperationException($"{operation}: {kind} {id} was never created on this device");
        foreach (var released in _recentlyReleased)
            if (released.Id == id) throw new InvalidOperationException($"{operation}: {released.Kind} {id} ({released.Description}) was released");
        // The ring no longer holds this id, so the message has to do without its kind and
        // description.
        throw new InvalidOperationException($"{operation}: resource {id} was released");
    }

    /// <summary>
    /// The window counts as having colour without a lookup; other framebuffers must be live and
    /// answer from what CreateFramebuffer stored.
    /// </summary>
    bool HasColor(FramebufferHandle framebuffer, string operation) =>
        framebuffer.IsWindow || Get(ResourceKind.Framebuffer, framebuffer.Id, operation).FramebufferHasColor;

    (int Width, int Height) FramebufferSize(FramebufferHandle framebuffer, string operation) =>
        framebuffer.IsWindow ? WindowSize : Get(ResourceKind.Framebuffer, framebuffer.Id, operation).FramebufferSize;
}
