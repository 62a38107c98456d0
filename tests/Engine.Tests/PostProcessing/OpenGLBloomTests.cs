using Engine.Device;
using Engine.Pipeline;
using Engine.Pipeline.PostProcessing;
using Engine.Rendering;
using Engine.Tests.Host;
using Engine.Volumes;

namespace Engine.Tests.PostProcessing;

/// <summary>Runs under Xvfb: the bloom shader on the OpenGL device, around a bright square on black.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLBloomTests(OpenGLWindowFixture fixture)
{
    /// <summary>
    /// The vertex stage needs no vertex data: ids 0, 1 and 2 give the corners (-1,-1), (3,-1) and
    /// (-1,3), one triangle that covers the whole screen. The fragment stage paints a square of 16
    /// x 16 pixels centred on (80, 60) and black elsewhere. Its colours lie above 1, well over
    /// bloom's default threshold of 0.9.
    /// </summary>
    const string SquareSource = """
        shader Test/BrightSquare
        pass Square
        ztest off
        zwrite off
        cull off
        [vertex]
        void main() {
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        [end]
        [fragment]
        out vec4 fragColor;
        void main() {
            vec2 d = abs(gl_FragCoord.xy - vec2(80.0, 60.0));
            fragColor = max(d.x, d.y) < 8.0 ? vec4(4.0, 3.0, 2.0, 1.0) : vec4(0.0, 0.0, 0.0, 1.0);
        }
        [end]
        """;

    /// <summary>Paints the square over the camera image after the transparent objects.</summary>
    sealed class SquareFeature : RenderFeature
    {
        sealed class SquarePass(Material material) : RenderPass
        {
            public override void Execute(RenderContext context, ref RenderingData renderingData)
            {
                var cmd = CommandBufferPool.Get("Square");
                // The shader samples no texture, so the source has no effect on the result. Every
                // pixel is written, which replaces whatever the camera had drawn.
                cmd.Blit(RenderTargetIdentifier.CameraTarget, renderingData.CameraData.ColorTarget, material, 0);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }

        SquarePass? _pass;

        /// <summary>
        /// The pass and its material are made once here and enqueued again for every render, so
        /// Create has to run before AddRenderPasses.
        /// </summary>
        public override void Create() => _pass = new SquarePass(new Material(Shader.FromSource(SquareSource, "Test/BrightSquare.shader")))
        {
            RenderPassEvent = RenderPassEvent.AfterRenderingTransparents,
        };

        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass!);
    }

    [Fact]
    public void Bloom_spreads_light_from_a_bright_square_into_the_dark_around_it()
    {
        PlayerLoop.Reset();
        Shader.Load(Path.Combine(AppContext.BaseDirectory, "Shaders", "Bloom.shader"));
        var window = fixture.Window;
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(new SquareFeature());
        // The pipeline is disposed with the test, while the window and its device belong to the
        // fixture and stay open.
        using var pipeline = new RenderPipeline(settings, window.Device);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.RenderPostProcessing = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        var profile = new VolumeProfile("bloom");
        // Marks the parameters as overriding, so setting Intensity.Value below is enough for the
        // volume to take effect.
        var bloom = profile.Add<Bloom>(overrides: true);
        new SceneObject("volume").AddComponent<Volume>().SharedProfile = profile;

        // The frame without bloom is the baseline. Just the intensity changes between the two
        // renders, so the extra light beside the square comes from the effect.
        bloom.Intensity.Value = 0f;
        var off = RenderAndRead(window, pipeline);
        bloom.Intensity.Value = 2f;
        var on = RenderAndRead(window, pipeline);

        // 14 pixels right of the centre: outside the square (half size 8), within the glow.
        Assert.True(Red(off, 94, 60) < 5, $"no bloom: {Red(off, 94, 60)} beside the square");
        Assert.True(Red(on, 94, 60) > 40, $"bloom: {Red(on, 94, 60)} beside the square");
        // The two samples lie 14 and 40 pixels from the centre, both outside the square.
        Assert.True(Red(on, 94, 60) > Red(on, 120, 60), "the glow fades with distance");
        Assert.True(Red(on, 2, 2) < 10, $"far corner stays dark: {Red(on, 2, 2)}");
        // The square's red of 4 is beyond what a byte can hold, so it reads back as 255.
        Assert.Equal(255, Red(on, 80, 60));
    }

    /// <summary>
    /// Runs one complete window frame and returns its pixels, four bytes each. They are read from
    /// the pipeline's back buffer after Render and before it is presented.
    /// </summary>
    static byte[] RenderAndRead(Engine.Host.GameWindow window, RenderPipeline pipeline)
    {
        window.BeginFrame();
        PlayerLoop.Current.RunFrame(1f / 60f);
        pipeline.Render();
        var image = pipeline.BackBuffer;
        var rgba = new byte[image.Width * image.Height * 4];
        window.Device.ReadPixels(pipeline.BackBufferFramebuffer, new Viewport(0, 0, image.Width, image.Height), rgba);
        window.Present(pipeline.BackBufferFramebuffer);
        window.EndFrame();
        return rgba;
    }

    /// <summary>
    /// Assumes an image 160 pixels wide, the width the square's centre at x = 80 is also based on.
    /// Pixel (94, 60) is number 60 * 160 + 94 = 9694, so its red byte is at 38776.
    /// </summary>
    static int Red(byte[] rgba, int x, int y) => rgba[(y * 160 + x) * 4];
}
