/*
 * Runs the OpenGL device against a real context and judges it mainly by the pixels it produces. A
 * typical test makes an offscreen target and a program, sets uniforms and buffers by name, draws,
 * then reads single pixels back through AssertPixel. The device comes from a shared window
 * fixture, so state outlives a test: the constructor notes how many resources are live, and
 * Dispose demands the same number and a clean GL error flag. Whatever a test creates it must
 * therefore release itself, with vertex arrays and framebuffers going before the buffers and
 * textures they refer to.
 */
using System.Numerics;
using Engine.Device;
using Engine.Tests.Host;
using GLEnum = Silk.NET.OpenGL.GLEnum;

namespace Engine.Tests.Device;

/// <summary>
/// xUnit runs the tests of one collection one after another. The live count and the GL error flag
/// belong to the shared device, so a test running alongside would upset both checks.
/// </summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLDeviceTests : IDisposable
{
    /// <summary>
    /// Needs no vertex buffer: vertex ids 0, 1 and 2 give uv (0,0), (2,0) and (0,2), hence
    /// positions (-1,-1), (3,-1) and (-1,3). That one oversized triangle covers the whole target,
    /// and uv runs from 0 to 1 across the visible part.
    /// </summary>
    const string FullScreenVertex = """
        #version 450
        out vec2 uv;
        void main() {
            uv = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(uv * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    readonly OpenGLDevice _device;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this baseline is taken afresh
    /// just before the test body runs.
    /// </summary>
    readonly int _liveBefore;

    public OpenGLDeviceTests(OpenGLWindowFixture fixture)
    {
        _device = fixture.Window.Device;
        _liveBefore = _device.LiveResourceCount;
    }

    /// <summary>
    /// Runs after the test body and its using declarations, so offscreen targets are already gone
    /// when the count is compared. A test that throws halfway skips its explicit releases and can
    /// therefore report a count mismatch on top of its real failure.
    /// </summary>
    public void Dispose()
    {
        Assert.Equal(GLEnum.NoError, _device.Gl.GetError());
        Assert.Equal(_liveBefore, _device.LiveResourceCount);
    }

    [Fact]
    public void Reports_an_OpenGL_45_core_device()
    {
        var info = _device.Info;
        Assert.Equal("OpenGLCore", info.ApiName);
        Assert.StartsWith("OpenGL 4.", info.DeviceVersion);
        Assert.False(string.IsNullOrEmpty(info.DeviceName));
        Assert.True(info.MaxStorageBlocksVertex >= 3, $"vertex shaders read {info.MaxStorageBlocksVertex} storage blocks");
        Assert.True(info.MaxTextureSize >= 4096);
        Assert.True(info.MaxComputeWorkGroupSize >= 1024);
        Assert.False(info.SupportsRayTracing);
    }

    [Fact]
    public void Clears_an_offscreen_framebuffer_and_reads_it_back()
    {
        using var target = new OffscreenTarget(_device, 32, 16);
        _device.SetRenderTarget(target.Framebuffer);
        _device.Clear(ClearFlags.All, new Color(1f, 0.5f, 0.25f, 1f));
        // A plain GL clear ignores the viewport, so the device has to confine it. The second clear
        // may touch only the lower-left 8 x 8 pixels: (4, 4) turns blue while (20, 12) keeps the
        // first colour, where 0.5 * 255 rounds to 128 and 0.25 * 255 to 64.
        _device.SetViewport(new Viewport(0, 0, 8, 8));
        _device.Clear(ClearFlags.Color, new Color(0f, 0f, 1f, 1f));

        AssertPixel(target, 20, 12, 255, 128, 64);
        AssertPixel(target, 4, 4, 0, 0, 255);
    }

    [Fact]
    public void Draws_instances_from_a_storage_buffer_with_the_count_from_the_argument_buffer()
    {
        // Positions are read as single floats, three per instance, because a std430 array of vec3
        // has a stride of 16 bytes while the buffer packs its elements at 12.
        const string vertex = """
            #version 450
            layout(location = 0) in vec3 position;
            layout(std430) readonly buffer _PositionBuffer { float positions[]; };
            void main() {
                vec3 offset = vec3(positions[gl_InstanceID * 3], positions[gl_InstanceID * 3 + 1], positions[gl_InstanceID * 3 + 2]);
                gl_Position = vec4(position + offset, 1.0);
            }
            """;
        const string fragment = """
            #version 450
            uniform vec4 _Color;
            out vec4 color;
            void main() { color = _Color; }
            """;
        using var target = new OffscreenTarget(_device, 64, 64);
        var program = _device.CreateProgram("Test/Instanced", vertex, fragment);
        var (vertices, indices, mesh) = CreateQuad(0.1f);
        var positions = CreateCornerPositions();
        var arguments = _device.CreateBuffer(new BufferDescriptor(BufferKind.IndirectArguments, 2, IndirectDrawArguments.Size));
        // Only the second record is filled, and the draw below skips the first by a byte offset of
        // one record. Its instance count of 3 leaves the fourth corner undrawn, which is why (48,
        // 48) must stay black.
        _device.SetBufferData<IndirectDrawArguments>(arguments, [new(6, 3, 0, 0, 0)], elementOffset: 1);

        _device.SetRenderTarget(target.Framebuffer);
        _device.Clear(ClearFlags.All, Color.Black);
        _device.SetUniform(program, "_Color", new Vector4(0, 1, 0, 1));
        _device.SetStorageBuffer(program, "_PositionBuffer", positions);
        _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, arguments, ArgumentOffsetBytes: IndirectDrawArguments.Size));

        // A clip offset of -0.5 lands on pixel 16 of 64 and +0.5 on pixel 48. The quad reaches 0.1
        // * 32 = 3.2 pixels to either side, so the centre at (32, 32) stays black unless the
        // offsets were lost.
        AssertPixel(target, 16, 16, 0, 255, 0);
        AssertPixel(target, 48, 16, 0, 255, 0);
        AssertPixel(target, 16, 48, 0, 255, 0);
        AssertPixel(target, 48, 48, 0, 0, 0);
        AssertPixel(target, 32, 32, 0, 0, 0);

        _device.ReleaseBuffer(arguments);
        _device.ReleaseBuffer(positions);
        _device.ReleaseVertexArray(mesh);
        _device.ReleaseBuffer(indices);
        _device.ReleaseBuffer(vertices);
        _device.ReleaseProgram(program);
    }

    [Fact]
    public void Feeds_per_instance_inputs_from_buffers_starting_at_each_indirect_draws_base_instance()
    {
        // Here the buffer names belong to vertex inputs, not storage blocks, and SetStorageBuffer
        // must accept them alike. Inputs that advance per instance follow the draw's base
        // instance, whereas gl_InstanceID starts at 0 for each draw.
        const string vertex = """
            #version 450
            layout(location = 0) in vec3 position;
            layout(location = 3) in vec3 _PositionBuffer;
            layout(location = 4) in vec4 _ColorBuffer;
            out vec4 instanceColor;
            void main() {
                instanceColor = _ColorBuffer;
                gl_Position = vec4(position + _PositionBuffer, 1.0);
            }
            """;
        const string fragment = """
            #version 450
            in vec4 instanceColor;
            out vec4 color;
            void main() { color = instanceColor; }
            """;
        using var target = new OffscreenTarget(_device, 64, 64);
        var program = _device.CreateProgram("Test/InstanceInputs", vertex, fragment);
        var (vertices, indices, mesh) = CreateQuad(0.1f);
        // Two entries packed in one pair of buffers: instances 0 and 1, then instance 3 alone; instance 2 is not drawn.
        var positions = CreateCornerPositions();
        var colors = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 4, 16));
        _device.SetBufferData<Vector4>(colors, [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 1)]);
        var arguments = _device.CreateBuffer(new BufferDescriptor(BufferKind.IndirectArguments, 2, IndirectDrawArguments.Size));
        // The second record draws one instance with base instance 3, so it must take position 3
        // and colour 3: white at the top right. Had the base been ignored, it would repeat entry 0
        // and leave (48, 48) black.
        _device.SetBufferData<IndirectDrawArguments>(arguments, [new(6, 2, 0, 0, 0), new(6, 1, 0, 0, 3)]);

        _device.SetRenderTarget(target.Framebuffer);
        _device.Clear(ClearFlags.All, Color.Black);
        _device.SetStorageBuffer(program, "_PositionBuffer", positions);
        _device.SetStorageBuffer(program, "_ColorBuffer", colors);
        _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, arguments, DrawCount: 2));

        AssertPixel(target, 16, 16, 255, 0, 0);
        AssertPixel(target, 48, 16, 0, 255, 0);
        AssertPixel(target, 16, 48, 0, 0, 0);
        AssertPixel(target, 48, 48, 255, 255, 255);

        // The next draw gets no buffers: every instance sits at the origin in the inputs' default (0, 0, 0, 1), black.
        _device.Clear(ClearFlags.All, Color.White);
        _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, arguments));
        AssertPixel(target, 32, 32, 0, 0, 0);
        AssertPixel(target, 16, 16, 255, 255, 255);

        // Every instanced draw of a frame binds its inputs again: once warm, that allocates nothing.
        long allocated = 0;
        // The figure is overwritten on each pass, so only the second frame reaches the assertion;
        // the first absorbs one-time costs such as JIT compilation and caches filled on first use.
        for (int frame = 0; frame < 2; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _device.SetStorageBuffer(program, "_PositionBuffer", positions);
            _device.SetStorageBuffer(program, "_ColorBuffer", colors);
            _device.DrawIndirect(new DrawIndexedIndirect(program, mesh, arguments, DrawCount: 2));
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        // Elements of 8 bytes are too short for a vec3 input, which reads 12, so binding must fail
        // with the input's name in the message.
        var narrow = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 4, 8));
        Assert.Contains("per-instance input '_PositionBuffer'", Assert.Throws<ArgumentException>(() => _device.SetStorageBuffer(program, "_PositionBuffer", narrow)).Message);
        // A mat4 input takes up four attribute locations. Such a program is refused when it is
        // created, so there is no handle to release, and Dispose also confirms that the failed
        // attempt left nothing counted as live.
        const string matrixInput = """
            #version 450
            layout(location = 3) in mat4 _TransformBuffer;
            void main() { gl_Position = _TransformBuffer[0]; }
            """;
        Assert.Contains("'_TransformBuffer'", Assert.Throws<ShaderCompilationException>(() => _device.CreateProgram("Test/MatrixInput", matrixInput, "#version 450\nvoid main() { }")).Message);

        _device.ReleaseVertexArray(mesh);
        foreach (var buffer in new[] { narrow, arguments, colors, positions, indices, vertices }) _device.ReleaseBuffer(buffer);
        _device.ReleaseProgram(program);
    }

    /// <summary>
    /// CreateQuad winds its triangles clockwise, while OpenGL by default takes counter-clockwise as
    /// the front. Culling back faces must therefore keep the quad and culling front faces must
    /// remove it; the uncullled case shows that the quad is really there to be hit.
    /// </summary>
    [Theory]
    [InlineData(CullMode.Back, true)]
    [InlineData(CullMode.Front, false)]
    [InlineData(CullMode.Off, true)]
    public void Treats_clockwise_triangles_as_front_faces(CullMode cull, bool drawn)
    {
        const string vertex = """
            #version 450
            layout(location = 0) in vec3 position;
            uniform mat4 _Matrix;
            void main() { gl_Position = _Matrix * vec4(position, 1.0); }
            """;
        const string fragment = """
            #version 450
            out vec4 color;
            void main() { color = vec4(1.0); }
            """;
        using var target = new OffscreenTarget(_device, 16, 16);
        var program = _device.CreateProgram("Test/Cull", vertex, fragment);
        var (vertices, indices, mesh) = CreateQuad(0.25f);

        _device.SetRenderTarget(target.Framebuffer);
        _device.Clear(ClearFlags.All, Color.Black);
        // Matrix4x4 keeps its translation in the last row, and GLSL reads the same sixteen floats
        // column by column, so they must be uploaded untransposed for matrix * vector to work. The
        // quad's centre then moves to pixel 12 of 16; (4, 4), its mirror image, must stay black.
        _device.SetUniform(program, "_Matrix", Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f));
        _device.Draw(new DrawIndexed(program, mesh, IndexCount: 6) { State = new RenderState(Cull: cull) });

        var white = drawn ? (byte)255 : (byte)0;
        AssertPixel(target, 12, 12, white, white, white);
        AssertPixel(target, 4, 4, 0, 0, 0);

        _device.ReleaseVertexArray(mesh);
        _device.ReleaseBuffer(indices);
        _device.ReleaseBuffer(vertices);
        _device.ReleaseProgram(program);
    }

    /// <summary>
    /// The map is cleared to depth 0.5, and the sampler returns 1 where the reference is nearer
    /// than the stored depth. So 0.25 gives 255 and 0.75 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 255)]
    [InlineData(0.75f, 0)]
    public void Samples_a_depth_texture_with_comparison(float reference, byte expected)
    {
        const string fragment = """
            #version 450
            in vec2 uv;
            uniform sampler2DShadow _ShadowMap;
            uniform float _Reference;
            out vec4 color;
            void main() { color = vec4(texture(_ShadowMap, vec3(uv, _Reference))); }
            """;
        var shadowMap = _device.CreateTexture(new TextureDescriptor(8, 8, TextureFormat.Depth32, DepthCompare: true));
        var shadowTarget = _device.CreateFramebuffer(TextureHandle.None, shadowMap);
        using var target = new OffscreenTarget(_device, 8, 8);
        var program = _device.CreateProgram("Test/ShadowCompare", FullScreenVertex, fragment);

        _device.SetRenderTarget(shadowTarget);
        _device.Clear(ClearFlags.Depth, Color.Black, depth: 0.5f);
        // Switching targets before the draw matters: sampling a depth texture while it is attached
        // to the framebuffer being drawn to is undefined in OpenGL.
        _device.SetRenderTarget(target.Framebuffer);
        _device.SetUniform(program, "_Reference", reference);
        _device.SetTexture(program, "_ShadowMap", shadowMap);
        _device.DrawFullScreen(program, RenderState.FullScreen);

        AssertPixel(target, 4, 4, expected, expected, expected);

        _device.ReleaseProgram(program);
        _device.ReleaseFramebuffer(shadowTarget);
        _device.ReleaseTexture(shadowMap);
    }

    [Fact]
    public void Samplers_given_nothing_or_a_released_texture_read_white_and_lit()
    {
        const string fragment = """
            #version 450
            in vec2 uv;
            uniform sampler2D _Albedo;
            uniform sampler2DShadow _Shadow;
            out vec4 color;
            void main() { color = vec4(texture(_Albedo, uv).r, texture(_Shadow, vec3(uv, 0.5)), 0.0, 1.0); }
            """;
        var black = _device.CreateTexture(new TextureDescriptor(1, 1));
        _device.SetTextureData<byte>(black, [0, 0, 0, 255]);
        var shadowMap = _device.CreateTexture(new TextureDescriptor(4, 4, TextureFormat.Depth32, DepthCompare: true));
        var shadowTarget = _device.CreateFramebuffer(TextureHandle.None, shadowMap);
        using var target = new OffscreenTarget(_device, 4, 4);
        var program = _device.CreateProgram("Test/Defaults", FullScreenVertex, fragment);
        _device.SetRenderTarget(shadowTarget);
        // With a stored depth of 0, the shader's reference of 0.5 lies behind it and the
        // comparison gives 0. Together with the black albedo this makes bound textures read 0
        // where the defaults would read 255.
        _device.Clear(ClearFlags.Depth, Color.Black, depth: 0f);
        _device.SetRenderTarget(target.Framebuffer);

        _device.SetTexture(program, "_Albedo", black);
        _device.SetTexture(program, "_Shadow", shadowMap);
        _device.DrawFullScreen(program, RenderState.FullScreen);
        AssertPixel(target, 1, 1, 0, 0, 0);

        // Nothing is bound again here, so the result shows that texture bindings last for one draw
        // and that both samplers then fall back to their defaults.
        _device.DrawFullScreen(program, RenderState.FullScreen);
        AssertPixel(target, 1, 1, 255, 255, 0);

        _device.SetTexture(program, "_Albedo", black);
        _device.SetTexture(program, "_Shadow", shadowMap);
        // The shadow map is released after it was bound but before the draw. Its sampler must fall
        // back to lit, giving 255 in green, while the albedo binding still holds and gives 0 in
        // red.
        _device.ReleaseFramebuffer(shadowTarget);
        _device.ReleaseTexture(shadowMap);
        _device.DrawFullScreen(program, RenderState.FullScreen);
        AssertPixel(target, 1, 1, 0, 255, 0);

        _device.ReleaseProgram(program);
        _device.ReleaseTexture(black);
    }

    [Fact]
    public void Blits_framebuffers_exactly_at_one_size_and_filtered_as_asked_when_scaling()
    {
        using var source = new OffscreenTarget(_device, 4, 1);
        _device.SetTextureData<byte>(source.Color, [0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255]);
        using var same = new OffscreenTarget(_device, 4, 1);
        using var wide = new OffscreenTarget(_device, 8, 1);
        // The source pixels are grey, so the red byte of each RGBA pixel is enough to compare a
        // row.
        byte[] Reds(OffscreenTarget target, int width)
        {
            var rgba = new byte[width * 4];
            _device.ReadPixels(target.Framebuffer, new Viewport(0, 0, width, 1), rgba);
            return [.. Enumerable.Range(0, width).Select(i => rgba[i * 4])];
        }

        // Bilinear is asked for on purpose: at equal sizes the samples fall on texel centres, so
        // the copy must still be exact.
        _device.BlitFramebuffer(source.Framebuffer, same.Framebuffer, TextureFilter.Bilinear);
        Assert.Equal([0, 255, 0, 255], Reds(same, 4));
        _device.BlitFramebuffer(source.Framebuffer, wide.Framebuffer, TextureFilter.Point);
        Assert.Equal([0, 0, 255, 255, 0, 0, 255, 255], Reds(wide, 8));
        _device.BlitFramebuffer(source.Framebuffer, wide.Framebuffer, TextureFilter.Bilinear);
        // Pixel 1 of 8 has its centre at 1.5, which is 0.75 in the source, a quarter of the way
        // from the black texel to the white one: about 64. Only a value well between the extremes
        // is required, as filtering precision may differ between drivers.
        Assert.Contains(Reds(wide, 8), red => red is > 20 and < 235);
    }

    [Fact]
    public void Blits_a_texture_through_a_program()
    {
        const string fragment = """
            #version 450
            in vec2 uv;
            uniform sampler2D _MainTex;
            out vec4 color;
            void main() { color = texture(_MainTex, uv).bgra; }
            """;
        var source = _device.CreateTexture(new TextureDescriptor(2, 2, Filter: TextureFilter.Point));
        // The four texels are all red, so orientation cannot affect the outcome; the shader's bgra
        // swizzle turns red into blue, which proves that the blit went through the program.
        _device.SetTextureData<byte>(source, [255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255]);
        using var target = new OffscreenTarget(_device, 4, 4);
        var program = _device.CreateProgram("Test/Swizzle", FullScreenVertex, fragment);

        _device.Blit(source, target.Framebuffer, program, "_MainTex");

        AssertPixel(target, 1, 1, 0, 0, 255);
        _device.ReleaseProgram(program);
        _device.ReleaseTexture(source);
    }

    [Fact]
    public void Sets_uniform_arrays_and_reads_a_float_texture_back()
    {
        const string fragment = """
            #version 450
            uniform vec4 _Values[3];
            uniform mat4 _Matrices[2];
            uniform int _Index;
            out float value;
            void main() { value = _Values[_Index].y + (_Matrices[1] * vec4(0.0, 0.0, 0.0, 1.0)).x; }
            """;
        var texture = _device.CreateTexture(new TextureDescriptor(2, 2, TextureFormat.R32F));
        var target = _device.CreateFramebuffer(texture, TextureHandle.None);
        var program = _device.CreateProgram("Test/Arrays", FullScreenVertex, fragment);

        _device.SetRenderTarget(target);
        // Only the last vector and the second matrix add to the result: 1.5 from _Values[2].y plus
        // 40 from the translation makes 41.5. An upload that stopped after the first element would
        // lose one of the two.
        _device.SetUniform(program, "_Values", [Vector4.Zero, Vector4.Zero, new Vector4(0, 1.5f, 0, 0)]);
        _device.SetUniform(program, "_Matrices", [Matrix4x4.Identity, Matrix4x4.CreateTranslation(40f, 0, 0)]);
        _device.SetUniform(program, "_Index", 2);
        // Setting a name the program lacks must be harmless: no exception here and no GL error for
        // Dispose to find.
        _device.SetUniform(program, "_NotInTheProgram", 1f);
        _device.DrawFullScreen(program, RenderState.FullScreen);
        Span<float> values = stackalloc float[4];
        _device.ReadTexture(texture, values);

        Assert.Equal([41.5f, 41.5f, 41.5f, 41.5f], values.ToArray());
        _device.ReleaseProgram(program);
        _device.ReleaseFramebuffer(target);
        _device.ReleaseTexture(texture);
    }

    [Fact]
    public void Shader_errors_name_the_program_and_the_stage()
    {
        // The vertex shader is valid, so the message has to blame the fragment stage. No handle
        // comes back, and the check in Dispose covers what the failed creation might have left
        // live.
        var error = Assert.Throws<ShaderCompilationException>(() =>
            _device.CreateProgram("Test/Broken", FullScreenVertex, "#version 450\nvoid main() { undefined_call(); }"));
        Assert.StartsWith("Shader program 'Test/Broken': the fragment shader failed to compile:", error.Message);
    }

    (BufferHandle Vertices, BufferHandle Indices, VertexArrayHandle Mesh) CreateQuad(float halfSize)
    {
        // The caller owns all three handles and must release them, the vertex array first.
        var vertices = _device.CreateBuffer(new BufferDescriptor(BufferKind.Vertex, 4, MeshVertex.Size));
        _device.SetBufferData<MeshVertex>(vertices, [
            new(new(-halfSize, -halfSize, 0), Vector3.UnitZ, new(0, 0)),
            new(new(-halfSize, halfSize, 0), Vector3.UnitZ, new(0, 1)),
            new(new(halfSize, halfSize, 0), Vector3.UnitZ, new(1, 1)),
            new(new(halfSize, -halfSize, 0), Vector3.UnitZ, new(1, 0)),
        ]);
        var indices = _device.CreateBuffer(new BufferDescriptor(BufferKind.Index, 6, sizeof(uint)));
        // Both triangles run bottom-left, top-left, top-right and bottom-left, top-right,
        // bottom-right, which is clockwise with y pointing up. The culling test depends on this
        // order.
        _device.SetBufferData<uint>(indices, [0, 1, 2, 0, 2, 3]);
        return (vertices, indices, _device.CreateVertexArray(vertices, indices));
    }

    /// <summary>Four instance offsets, to the bottom-left, bottom-right, top-left and top-right quarter of the target.</summary>
    BufferHandle CreateCornerPositions()
    {
        // The stride of 12 bytes matches a tightly packed Vector3. The order of the entries
        // matters, since tests pick corners by instance number.
        var positions = _device.CreateBuffer(new BufferDescriptor(BufferKind.Structured, 4, 12));
        _device.SetBufferData<Vector3>(positions, [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)]);
        return positions;
    }

    /// <summary>
    /// Coordinates count from the bottom-left corner. Each channel may be off by one because a
    /// value such as 0.5 * 255 = 127.5 can round either way; alpha is not compared.
    /// </summary>
    void AssertPixel(OffscreenTarget target, int x, int y, byte r, byte g, byte b)
    {
        Span<byte> pixel = stackalloc byte[4];
        _device.ReadPixels(target.Framebuffer, new Viewport(x, y, 1, 1), pixel);
        Assert.True(System.Math.Abs(pixel[0] - r) <= 1 && System.Math.Abs(pixel[1] - g) <= 1 && System.Math.Abs(pixel[2] - b) <= 1,
            $"pixel ({x}, {y}) is ({pixel[0]}, {pixel[1]}, {pixel[2]}), expected ({r}, {g}, {b})");
    }
}
