/*
 * Renders one scene twice through the same device, first with no draw workers and then with
 * several, and compares the bytes read back from the targets. QuadField owns the scene: its
 * constructor builds the buffers, program and target, and each Draw clears, draws one quad and
 * then two indirect batches, and returns colour and depth. The tests set the device's sharing
 * before each Draw and read its SharedDrawCount around the second, because equal images alone
 * would not show which path ran. The sharing setting and resource count belong to a device that
 * outlives a test, so Dispose puts back the first and checks the second.
 */
using System.Numerics;
using Engine.Device;
using Engine.Tests.Host;
using GLEnum = Silk.NET.OpenGL.GLEnum;

namespace Engine.Tests.Device;

/// <summary>Large draws shared out to draw workers end exactly as the same draws made on the calling thread.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class SharedDrawTests : IDisposable
{
    const int Width = 96;
    const int Height = 64;
    const int Instances = 240;

    /// <summary>
    /// The three instance inputs are vertex attributes, yet Bind attaches their buffers with
    /// SetStorageBuffer under these same names, so a name changed here must change in Bind too.
    /// </summary>
    const string Vertex = """
        #version 450
        layout(location = 0) in vec3 position;
        layout(location = 2) in vec2 uv;
        layout(location = 3) in vec3 _PlaceBuffer;
        layout(location = 4) in vec2 _SizeBuffer;
        layout(location = 5) in vec4 _ColorBuffer;
        out vec4 instanceColor;
        out vec2 surfaceUv;
        void main() {
            instanceColor = _ColorBuffer;
            surfaceUv = uv;
            gl_Position = vec4(position.xy * _SizeBuffer + _PlaceBuffer.xy, _PlaceBuffer.z, 1.0);
        }
        """;

    const string Fragment = """
        #version 450
        uniform vec4 _Tint;
        uniform sampler2D _Pattern;
        in vec4 instanceColor;
        in vec2 surfaceUv;
        out vec4 color;
        void main() { color = instanceColor * _Tint * texture(_Pattern, surfaceUv); }
        """;

    readonly OpenGLDevice _device;
    /// <summary>
    /// Taken before the test creates its scene, so that Dispose can tell a leak from resources that
    /// other tests or the window hold.
    /// </summary>
    readonly int _liveBefore;

    public SharedDrawTests(OpenGLWindowFixture fixture)
    {
        _device = fixture.Window.Device;
        _liveBefore = _device.LiveResourceCount;
    }

    /// <summary>
    /// Runs after the test method has returned, when its "using" scene is already released, so the
    /// live count must be back at its starting value. The sharing mode is restored first, so a
    /// failed assertion here cannot leave forced sharing on for the next test.
    /// </summary>
    public void Dispose()
    {
        _device.ShareLargeDrawsAsSuits();
        Assert.Equal(GLEnum.NoError, _device.Gl.GetError());
        Assert.Equal(_liveBefore, _device.LiveResourceCount);
    }

    // Overlapping quads at four depths, so that many pixels see equal depths from instances in different workers' ranges,
    // in two indirect records and two draws with their own tint, over a quad drawn before at one of those depths; some
    // quads are mirrored, so either cull mode drops some. A depth-only target keeps only depths.
    [Theory]
    [InlineData(TextureFormat.Rgba8, TextureFormat.Depth24, CullMode.Back, 3)]
    [InlineData(TextureFormat.Rgba16F, TextureFormat.Depth32, CullMode.Front, 4)]
    [InlineData(TextureFormat.Rgba8, TextureFormat.Depth24, CullMode.Off, 2)]
    [InlineData(null, TextureFormat.Depth16, CullMode.Back, 3)]
    [InlineData(null, TextureFormat.Depth24, CullMode.Off, 4)]
    public void A_shared_draw_leaves_colour_and_depth_as_one_draw_does(TextureFormat? color, TextureFormat depth, CullMode cull, int workers)
    {
        using var scene = new QuadField(_device, color, depth);

        // Zero workers keeps the draws on the calling thread and gives the reference image. The
        // second argument is the least number of indices a draw needs to be shared; zero lets size
        // exclude nothing.
        _device.ShareLargeDraws(0, 0);
        var (alone, aloneDepth) = scene.Draw(new RenderState(Cull: cull));
        int sharedBefore = _device.SharedDrawCount;
        _device.ShareLargeDraws(workers, 0);
        var (shared, sharedDepth) = scene.Draw(new RenderState(Cull: cull));

        // Two, not three: the indirect batches count as shared, while the single quad drawn before
        // them does not.
        Assert.Equal(sharedBefore + 2, _device.SharedDrawCount);
        // SequenceEqual compares raw bytes with no tolerance, so a tie in depth won by a different
        // instance shows up as a colour difference. Without a colour target both colour arrays are
        // empty and compare equal.
        Assert.True(aloneDepth.AsSpan().SequenceEqual(sharedDepth), "depth: " + Differences(aloneDepth, sharedDepth));
        Assert.True(alone.AsSpan().SequenceEqual(shared), "colour: " + Differences(alone, shared));
        // Two blank images would match as well, so some depth byte must differ from 0xFF, the byte
        // that a normalised integer depth of 1 consists of.
        Assert.Contains(aloneDepth, value => value != 0xFF);
    }

    // The field's two indirect draws hold 160 and 80 quads: 960 and 480 indices.
    [Theory]
    [InlineData(BlendMode.Off, true, true, 480, 2)]
    [InlineData(BlendMode.Off, true, true, 960, 1)]
    [InlineData(BlendMode.Off, true, true, 961, 0)]
    [InlineData(BlendMode.Alpha, true, true, 0, 0)]
    [InlineData(BlendMode.Additive, true, true, 0, 0)]
    [InlineData(BlendMode.Off, true, false, 0, 0)]
    [InlineData(BlendMode.Off, false, true, 0, 0)]
    public void Only_opaque_depth_tested_draws_of_enough_indices_are_shared(BlendMode blend, bool depthTest, bool depthWrite, long minimumIndices, int shared)
    {
        // The limit is inclusive: 480 admits both batches, 960 only the larger one and 961
        // neither. The other rows drop the limit to 0, so only the state can keep a draw from
        // being shared. With blending, or without depth test or depth write, the order of
        // overlapping fragments decides the pixel, and depth alone could not restore it.
        using var scene = new QuadField(_device, TextureFormat.Rgba8, TextureFormat.Depth24);
        var state = new RenderState(blend, depthTest, depthWrite);
        _device.ShareLargeDraws(0, 0);
        var (alone, aloneDepth) = scene.Draw(state);
        _device.ShareLargeDraws(3, minimumIndices);
        int before = _device.SharedDrawCount;
        var (drawn, drawnDepth) = scene.Draw(state);

        Assert.Equal(before + shared, _device.SharedDrawCount);
        Assert.Equal(alone, drawn);
        Assert.Equal(aloneDepth, drawnDepth);
    }

    /// <summary>
    /// In OpenGL gl_InstanceID counts from zero within a draw and leaves out the base instance, so
    /// a range handed to a worker would number its instances afresh and change these colours.
    /// </summary>
    [Fact]
    public void Draws_whose_shader_tells_instances_apart_stay_on_the_calling_thread()
    {
        // The factor cycles through 0, 0.5 and 1. The searched text must match the line in Vertex
        // exactly; otherwise Replace returns the shader unchanged, the batches are shared and the
        // count below fails.
        var byInstanceId = Vertex.Replace("instanceColor = _ColorBuffer;", "instanceColor = _ColorBuffer * float(gl_InstanceID % 3) * 0.5;");
        using var numbered = new QuadField(_device, TextureFormat.Rgba8, TextureFormat.Depth24, byInstanceId);
        _device.ShareLargeDraws(0, 0);
        var (alone, _) = numbered.Draw(RenderState.Opaque);
        _device.ShareLargeDraws(3, 0);
        int before = _device.SharedDrawCount;
        var (kept, _) = numbered.Draw(RenderState.Opaque);

        Assert.Equal(before, _device.SharedDrawCount);
        Assert.Equal(alone, kept);
    }

    // How many 32-bit words differ, and the first few of them by pixel (every format here has 4 bytes a pixel or fewer).
    static string Differences(byte[] expected, byte[] actual)
    {
        // Both message strings are built even when the images match, so this must also cope with
        // equal and empty arrays, for which it reports 0 words. The actual array must be at least
        // as long as the expected one. With Depth16 one word covers two neighbouring pixels.
        int count = 0;
        var first = new System.Text.StringBuilder();
        for (int i = 0; i + 4 <= expected.Length; i += 4)
        {
            uint a = BitConverter.ToUInt32(expected, i), b = BitConverter.ToUInt32(actual, i);
            if (a == b) continue;
            if (++count <= 5) first.Append($" word {i / 4}: {a:X8} not {b:X8};");
        }
        return $"{count} words differ:{first}";
    }

    /// <summary>The quads, their buffers, a 2 x 2 pattern and a target, released with the object.</summary>
    sealed class QuadField : IDisposable
    {
        readonly OpenGLDevice _device;
        readonly TextureFormat? _colorFormat;
        readonly TextureFormat _depthFormat;
        readonly TextureHandle _color;
        readonly TextureHandle _depth;
        readonly FramebufferHandle _target;
        readonly ProgramHandle _program;
        readonly BufferHandle _vertices;
        readonly BufferHandle _indices;
        readonly VertexArrayHandle _quad;
        readonly BufferHandle _places;
        readonly BufferHandle _sizes;
        readonly BufferHandle _colors;
        readonly BufferHandle _arguments;
        readonly TextureHandle _pattern;

        public QuadField(OpenGLDevice device, TextureFormat? color, TextureFormat depth, string vertex = Vertex)
        {
            (_device, _colorFormat, _depthFormat) = (device, color, depth);
            // A null colour format leaves the handle at None, which makes the framebuffer
            // depth-only; Draw and Dispose test the same handle before they touch the texture.
            _color = color is { } format ? device.CreateTexture(new TextureDescriptor(Width, Height, format)) : TextureHandle.None;
            _depth = device.CreateTexture(new TextureDescriptor(Width, Height, depth));
            _target = device.CreateFramebuffer(_color, _depth);
            _program = device.CreateProgram("Test/QuadField", vertex, Fragment);

            _vertices = device.CreateBuffer(new BufferDescriptor(BufferKind.Vertex, 4, MeshVertex.Size));
            device.SetBufferData<MeshVertex>(_vertices, [
                new(new(-1, -1, 0), Vector3.UnitZ, new(0, 0)),
                new(new(-1, 1, 0), Vector3.UnitZ, new(0, 1)),
                new(new(1, 1, 0), Vector3.UnitZ, new(1, 1)),
                new(new(1, -1, 0), Vector3.UnitZ, new(1, 0)),
            ]);
            _indices = device.CreateBuffer(new BufferDescriptor(BufferKind.Index, 6, sizeof(uint)));
            // Both triangles share the diagonal from corner 0 to corner 2 and wind the same way,
            // so culling keeps or drops a quad as a whole.
            device.SetBufferData<uint>(_indices, [0, 1, 2, 0, 2, 3]);
            _quad = device.CreateVertexArray(_vertices, _indices);

            // Instance 0 is the quad drawn first, on its own; the rest are the field.
            var random = new Random(7);
            var places = new Vector3[Instances + 1];
            var sizes = new Vector2[Instances + 1];
            var colors = new Vector4[Instances + 1];
            // Centre -0.5 with half-width 0.5 and half-height 1 covers the left half of clip
            // space. Its depth of 0.5 is one the field uses too, so field quads there meet an
            // equal depth already written.
            places[0] = new Vector3(-0.5f, 0f, 0.5f);
            sizes[0] = new Vector2(0.5f, 1f);
            colors[0] = new Vector4(1f, 1f, 1f, 1f);
            for (int i = 1; i <= Instances; i++)
            {
                // Next(1, 5) yields 1 to 4, so depths are 0.25, 0.5, 0.75 or 1. With only four
                // values for 240 quads, ties are frequent, and a tie is where drawing order shows.
                places[i] = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, 0.25f * random.Next(1, 5));
                sizes[i] = new Vector2(0.1f + 0.3f * random.NextSingle(), 0.1f + 0.3f * random.NextSingle());
                // A negative width flips the quad's winding, for about one quad in four.
                if (random.Next(4) == 0) sizes[i].X = -sizes[i].X;
                colors[i] = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1f);
            }
            _places = Structured(places);
            _sizes = Structured(sizes);
            _colors = Structured(colors);
            _arguments = device.CreateBuffer(new BufferDescriptor(BufferKind.IndirectArguments, 4, IndirectDrawArguments.Size));
            // The last number of each record is its first instance: record 1 covers instances 1 to
            // 90, record 2 covers 91 to 160 and record 3 covers 161 to 240. Together they draw
            // each field quad once, so a change to one count must move the starts after it.
            device.SetBufferData<IndirectDrawArguments>(_arguments, [
                new(6, 1, 0, 0, 0),
                new(6, 90, 0, 0, 1), new(6, 70, 0, 0, 91),
                new(6, Instances - 160, 0, 0, 161),
            ]);
            _pattern = device.CreateTexture(new TextureDescriptor(2, 2, Filter: TextureFilter.Point));
            // Four different texels with point filtering make a wrong texture coordinate or a
            // missing texture change the colours.
            device.SetTextureData<byte>(_pattern, [255, 255, 255, 255, 128, 255, 128, 255, 255, 128, 255, 255, 200, 200, 200, 255]);
        }

        /// <summary>
        /// The stride is the size of T, so Vector3 places are packed at 12 bytes each. It reads
        /// _device, which the constructor must have set before the first call.
        /// </summary>
        BufferHandle Structured<T>(T[] data) where T : unmanaged
        {
            var buffer = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, data.Length, System.Runtime.CompilerServices.Unsafe.SizeOf<T>()));
            _device.SetBufferData<T>(buffer, data);
            return buffer;
        }

        /// <summary>
        /// Clearing first makes the result depend only on the state and the sharing mode, so two
        /// calls can be compared. Reading back comes last, after both batches are recorded.
        /// </summary>
        public (byte[] Color, byte[] Depth) Draw(RenderState state)
        {
            _device.SetRenderTarget(_target);
            _device.Clear(ClearFlags.All, new Color(0.1f, 0.2f, 0.3f, 1f));
            Bind(new Vector4(1f, 1f, 1f, 1f));
            _device.Draw(new DrawIndexed(_program, _quad, 6) { State = state });
            // The batches use an 86 x 58 viewport, offset from the corner, so a worker that missed
            // this state would place its quads elsewhere and the images would differ.
            _device.SetViewport(new Viewport(4, 2, Width - 10, Height - 6));
            Record(new Vector4(1f, 0.5f, 0.75f, 1f), arguments: 1, count: 2, state);
            Record(new Vector4(0.5f, 1f, 1f, 1f), arguments: 3, count: 1, state);

            var color = new byte[_colorFormat is { } format ? Width * Height * format.BytesPerPixel() : 0];
            if (!_color.IsNone) _device.ReadTexture<byte>(_color, color);
            var depth = new byte[Width * Height * _depthFormat.BytesPerPixel()];
            _device.ReadTexture<byte>(_depth, depth);
            return (color, depth);
        }

        /// <summary>
        /// "arguments" is the index of the first record, turned into a byte offset by the record
        /// size. Binding before each draw gives the two batches different tints, so a shared batch
        /// must keep the values current when it was recorded.
        /// </summary>
        void Record(Vector4 tint, int arguments, int count, RenderState state)
        {
            Bind(tint);
            _device.DrawIndirect(new DrawIndexedIndirect(_program, _quad, _arguments, arguments * IndirectDrawArguments.Size, count) { State = state });
        }

        void Bind(Vector4 tint)
        {
            _device.SetUniform(_program, "_Tint", tint);
            _device.SetTexture(_program, "_Pattern", _pattern);
            _device.SetStorageBuffer(_program, "_PlaceBuffer", _places);
            _device.SetStorageBuffer(_program, "_SizeBuffer", _sizes);
            _device.SetStorageBuffer(_program, "_ColorBuffer", _colors);
        }

        /// <summary>
        /// The window becomes the render target first, so the framebuffer is no longer bound when
        /// it is released; its textures follow it, and the buffers follow the vertex array that
        /// refers to them.
        /// </summary>
        public void Dispose()
        {
            _device.SetRenderTarget(FramebufferHandle.Window);
            _device.ReleaseFramebuffer(_target);
            if (!_color.IsNone) _device.ReleaseTexture(_color);
            _device.ReleaseTexture(_depth);
            _device.ReleaseTexture(_pattern);
            _device.ReleaseVertexArray(_quad);
            foreach (var buffer in new[] { _arguments, _colors, _sizes, _places, _indices, _vertices }) _device.ReleaseBuffer(buffer);
            _device.ReleaseProgram(_program);
        }
    }
}
