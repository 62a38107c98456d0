/*
 * Exercises the recording device, which needs no graphics context, for the call log it keeps and
 * for the checks it makes on handles and arguments. Tests create resources, often through
 * MakeMesh, issue calls, and then inspect the log, the live counts or the text of the exception
 * thrown. Two tests switch recording off to measure memory, since logged calls would themselves
 * take up space.
 */
using System.Numerics;
using Engine.Device;

namespace Engine.Tests.Device;

public class RecordingDeviceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each starts with an empty log and fresh
    /// ids.
    /// </summary>
    readonly RecordingDevice _device = new();

    (ProgramHandle Program, VertexArrayHandle Mesh, BufferHandle Vertices, BufferHandle Indices) MakeMesh()
    {
        // The program is created first and so gets id 1, which the test of live resources expects
        // in its description.
        var program = _device.CreateProgram("Test/Unlit", "void main(){}", "void main(){}");
        var vertices = _device.CreateBuffer(new BufferDescriptor(BufferKind.Vertex, 3, MeshVertex.Size));
        var indices = _device.CreateBuffer(new BufferDescriptor(BufferKind.Index, 3, sizeof(uint)));
        return (program, _device.CreateVertexArray(vertices, indices), vertices, indices);
    }

    [Fact]
    public void Records_calls_in_order()
    {
        var (program, mesh, _, _) = MakeMesh();
        var color = _device.CreateTexture(new TextureDescriptor(64, 32));
        var depth = _device.CreateTexture(new TextureDescriptor(64, 32, TextureFormat.Depth24));
        var target = _device.CreateFramebuffer(color, depth);
        // Drops what was logged during setup, so the list checked below starts at SetRenderTarget.
        _device.ClearCalls();

        _device.SetRenderTarget(target);
        _device.Clear(ClearFlags.All, Color.Red);
        _device.SetUniform(program, "_Color", new Vector4(1, 2, 3, 4));
        _device.SetUniform(program, "_Matrices", [Matrix4x4.Identity, Matrix4x4.Identity]);
        _device.Draw(new DrawIndexed(program, mesh, IndexCount: 3, InstanceCount: 5));
        _device.BlitFramebuffer(target, FramebufferHandle.Window, TextureFilter.Point);

        // Assert.Collection wants exactly one check per logged call, so an extra or missing call
        // fails as well. The matrices are checked by type and length only.
        Assert.Collection(_device.Calls,
            c => Assert.Equal(new SetRenderTargetCall(target), c),
            c => Assert.Equal(new ClearCall(ClearFlags.All, Color.Red, 1f), c),
            c => Assert.Equal(new Vector4(1, 2, 3, 4), Assert.IsType<SetUniformCall>(c).Value),
            c => Assert.Equal(2, Assert.IsType<Matrix4x4[]>(Assert.IsType<SetUniformCall>(c).Value).Length),
            c => Assert.Equal(5, Assert.IsType<DrawCall>(c).Draw.InstanceCount),
            c => Assert.IsType<BlitFramebufferCall>(c));
        // No call set a viewport; selecting the 64 x 32 target did.
        Assert.Equal(new Viewport(0, 0, 64, 32), _device.Viewport);
    }

    [Fact]
    public void Counts_live_resources_per_kind_until_released()
    {
        var (program, mesh, vertices, indices) = MakeMesh();
        var texture = _device.CreateTexture(new TextureDescriptor(4, 4));
        var framebuffer = _device.CreateFramebuffer(texture, TextureHandle.None);

        // One program, one vertex array, two buffers, one texture and one framebuffer make six.
        Assert.Equal(6, _device.LiveResourceCount);
        Assert.Equal(2, _device.LiveCount(ResourceKind.Buffer));
        Assert.Contains("Program 1 (Test/Unlit)", _device.DescribeLiveResources());

        _device.ReleaseFramebuffer(framebuffer);
        _device.ReleaseTexture(texture);
        _device.ReleaseVertexArray(mesh);
        _device.ReleaseBuffer(vertices);
        _device.ReleaseBuffer(indices);
        _device.ReleaseProgram(program);
        Assert.Equal(0, _device.LiveResourceCount);
    }

    [Fact]
    public void Using_a_released_handle_names_it()
    {
        var buffer = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 4, 12));
        _device.ReleaseBuffer(buffer);

        var error = Assert.Throws<InvalidOperationException>(() => _device.SetBufferData<float>(buffer, [1f]));
        Assert.Equal($"SetBufferData: Buffer {buffer.Id} (Structured, 4 x 12 bytes) was released", error.Message);
        // A second release is refused like any other late use, while an id that was never issued
        // gets a different message.
        Assert.Throws<InvalidOperationException>(() => _device.ReleaseBuffer(buffer));
        Assert.Contains("never created", Assert.Throws<InvalidOperationException>(() => _device.ReleaseTexture(new TextureHandle(99))).Message);
    }

    [Fact]
    public void Resources_released_long_ago_still_refuse_a_late_use_while_memory_stays_flat()
    {
        // With recording on, the log would grow with each create and release and swamp the
        // measurement.
        _device.RecordsCalls = false;
        var first = _device.CreateTexture(new TextureDescriptor(4, 4));
        _device.ReleaseTexture(first);
        void Churn(int count)
        {
            for (int i = 0; i < count; i++) _device.ReleaseBuffer(_device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 1, 16)));
        }

        // The first thousand let internal tables reach their working size before the baseline is
        // taken.
        Churn(1000);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        Churn(50_000);
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;

        // The limit of 262,144 bytes over 50,000 resources is about 5 bytes each, too little to
        // keep an object for every released one.
        Assert.True(grown < 256 * 1024, $"{grown} bytes kept after 50,000 resources came and went");
        // An old release is remembered by id alone, without kind or description, whereas the
        // recent one below is still described in full. The id after the newest must count as never
        // created.
        Assert.Equal($"ReleaseTexture: resource {first.Id} was released", Assert.Throws<InvalidOperationException>(() => _device.ReleaseTexture(first)).Message);
        var recent = _device.CreateTexture(new TextureDescriptor(4, 4));
        _device.ReleaseTexture(recent);
        Assert.Contains($"Texture {recent.Id} (", Assert.Throws<InvalidOperationException>(() => _device.SetTextureData<byte>(recent, new byte[64])).Message);
        Assert.Contains("never created", Assert.Throws<InvalidOperationException>(() => _device.ReleaseTexture(new TextureHandle(recent.Id + 1))).Message);
        Assert.Equal(0, _device.LiveResourceCount);
    }

    [Fact]
    public void Keeps_uploaded_buffer_bytes_at_element_offsets()
    {
        var arguments = _device.CreateBuffer(new BufferDescriptor(BufferKind.IndirectArguments, 2, IndirectDrawArguments.Size));
        // Offsets count elements of the type being uploaded: one record of 20 bytes puts the data
        // at byte 20, which the logged call repeats as offset and size.
        _device.SetBufferData<IndirectDrawArguments>(arguments, [new(36, 7, 0, 0, 0)], elementOffset: 1);

        Span<IndirectDrawArguments> read = stackalloc IndirectDrawArguments[2];
        _device.ReadBuffer(arguments, read);

        Assert.Equal(default, read[0]);
        Assert.Equal(7u, read[1].InstanceCount);
        Assert.Equal(new SetBufferDataCall(arguments, 20, 20), _device.Calls[^1]);
        // Here an element is a 4-byte uint, so the write would cover bytes 20 to 44 of a 40-byte
        // buffer.
        var overrun = Assert.Throws<ArgumentOutOfRangeException>(() => _device.SetBufferData<uint>(arguments, new uint[6], elementOffset: 5));
        Assert.Contains($"overruns Buffer {arguments.Id}", overrun.Message);
    }

    [Fact]
    public void Rejects_misused_resources()
    {
        var (program, mesh, vertices, _) = MakeMesh();
        var storage = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 1, 16));
        var arguments = _device.CreateBuffer(new BufferDescriptor(BufferKind.IndirectArguments, 1, IndirectDrawArguments.Size));

        Assert.Throws<ArgumentException>(() => _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, storage)));
        // The buffer holds one 20-byte record, so reading a record from byte 4 would run to byte
        // 24.
        Assert.Throws<ArgumentException>(() => _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, arguments, ArgumentOffsetBytes: 4)));
        Assert.Throws<ArgumentException>(() => _device.SetStorageBuffer(program, "_PositionBuffer", vertices));
        Assert.Throws<ArgumentException>(() => _device.CreateTexture(new TextureDescriptor(8, 8, TextureFormat.Rgba8, DepthCompare: true)));
        // The id is live but belongs to a vertex array, so a handle must match in kind as well as
        // in number.
        Assert.Throws<InvalidOperationException>(() => _device.Draw(new DrawIndexed(new ProgramHandle(mesh.Id), mesh, 3)));
        var shadowMap = _device.CreateFramebuffer(TextureHandle.None, _device.CreateTexture(new TextureDescriptor(8, 8, TextureFormat.Depth16)));
        Assert.Contains("has no colour texture", Assert.Throws<InvalidOperationException>(() => _device.ReadPixels(shadowMap, new Viewport(0, 0, 1, 1), new byte[4])).Message);
        // Attachments of one framebuffer must agree in size; 8 x 8 with 4 x 4 is refused.
        Assert.Throws<ArgumentException>(() => _device.CreateFramebuffer(_device.CreateTexture(new TextureDescriptor(8, 8)), _device.CreateTexture(new TextureDescriptor(4, 4, TextureFormat.Depth24))));
    }

    [Fact]
    public void Allocates_nothing_per_call_when_not_recording()
    {
        var (program, mesh, _, _) = MakeMesh();
        var instances = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 16, 16));
        var arguments = _device.CreateBuffer(new BufferDescriptor(BufferKind.IndirectArguments, 1, IndirectDrawArguments.Size));
        // The upload arrays are made once, outside Frame, so that only the device's own
        // allocations are measured.
        var data = new Vector4[16];
        var args = new[] { new IndirectDrawArguments(3, 16, 0, 0, 0) };
        _device.RecordsCalls = false;

        void Frame()
        {
            _device.SetRenderTarget(FramebufferHandle.Window);
            _device.Clear(ClearFlags.All, Color.Black);
            _device.SetBufferData<Vector4>(instances, data);
            _device.SetBufferData<IndirectDrawArguments>(arguments, args);
            _device.SetUniform(program, "_Time", 1f);
            _device.SetUniform(program, "_Matrix", Matrix4x4.Identity);
            _device.SetStorageBuffer(program, "_PositionBuffer", instances);
            _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, arguments));
        }

        // One unmeasured frame takes the first-use costs; the hundred after it must then allocate
        // nothing in total.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(_device.Calls.OfType<DrawIndirectCall>());
    }
}
