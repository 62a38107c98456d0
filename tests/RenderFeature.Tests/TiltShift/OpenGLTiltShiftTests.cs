/*
 * Checks on an OpenGL device that the tilt-shift shader keeps the middle of the image sharp and
 * blurs its top and bottom. A small feature fills the camera image with a checkerboard, the
 * tilt-shift feature works on that image, and the shared window fixture returns the pixels.
 * Sharpness is the standard deviation of red along one pixel row: crisp squares spread widely,
 * while blurred ones draw close to their mean.
 */
using Engine;
using static RenderFeature.Tests.OpenGLWindowFixture;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Volumes;

namespace RenderFeature.Tests.TiltShift;

/// <summary>Runs under Xvfb: the tilt-shift shader on the OpenGL device, over a fine checkerboard.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLTiltShiftTests(OpenGLWindowFixture fixture)
{
    /// <summary>
    /// The vertex stage needs no vertex buffer: ids 0, 1 and 2 give the corners (-1,-1), (3,-1) and
    /// (-1,3), one triangle that covers the whole screen. The squares are 4 pixels wide and their
    /// red is either 0 or 1, the widest contrast a row can have.
    /// </summary>
    const string CheckerSource = """
        shader Test/Checker
        pass Checker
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
            float c = mod(floor(gl_FragCoord.x / 4.0) + floor(gl_FragCoord.y / 4.0), 2.0);
            fragColor = vec4(c, c * 0.5 + 0.25, 1.0 - c, 1.0);
        }
        [end]
        """;

    /// <summary>Paints the checkerboard over the camera image before the tilt-shift runs.</summary>
    sealed class CheckerFeature : Engine.Pipeline.RenderFeature
    {
        sealed class CheckerPass(Material material) : RenderPass
        {
            public override void Execute(RenderContext context, ref RenderingData renderingData)
            {
                var cmd = CommandBufferPool.Get("Checker");
                // The shader samples no texture, so the source given here has no effect on the
                // result; only the destination matters.
                cmd.Blit(RenderTargetIdentifier.CameraTarget, renderingData.CameraData.ColorTarget, material, 0);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }

        CheckerPass? _pass;

        public override void Create() => _pass = new CheckerPass(new Material(Shader.FromSource(CheckerSource, "Test/Checker.shader")))
        {
            RenderPassEvent = RenderPassEvent.AfterRenderingTransparents,
        };

        /// <summary>
        /// The pass exists only after Create has run, which the null-forgiving operator relies on.
        /// </summary>
        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass!);
    }

    [Theory]
    [InlineData(TiltShiftBlurQualityLevel.High_Quality)]
    [InlineData(TiltShiftBlurQualityLevel.Normal_Quality)]
    public void The_image_stays_sharp_in_the_focus_band_and_blurs_away_from_it(TiltShiftBlurQualityLevel quality)
    {
        PlayerLoop.Reset();
        // The result is dropped on purpose: loading registers the shader, and without it the
        // tilt-shift pass records nothing.
        Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "TiltShiftBlur.shader"));
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(new CheckerFeature());
        settings.Renderer.AddFeature(new TiltShiftBlurRenderFeature());
        using var pipeline = new RenderPipeline(settings, fixture.Window.Device);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.RenderPostProcessing = true;
        var profile = new VolumeProfile("tilt-shift");
        var blur = profile.Add<TiltShiftBlur>(overrides: true);
        // The default radius is 0, which leaves the effect inactive.
        blur.BlurRadius.Value = 0.3f;
        blur.QualityLevel.Value = quality;
        new SceneObject("volume").AddComponent<Volume>().SharedProfile = profile;

        var rgba = fixture.RenderFrame(pipeline, $"tilt-shift-{quality}.png");

        // Spread of the red channel along a row, sampled from the bottom (0) to the top (1).
        double Contrast(float height)
        {
            // Height - 1 maps 1 to the last row instead of one past it. Each pixel takes four
            // values, so the factor 4 lands on red.
            int y = (int)(height * (Height - 1));
            var row = Enumerable.Range(0, Width).Select(x => (double)rgba[(y * Width + x) * 4]).ToArray();
            double mean = row.Average();
            return Math.Sqrt(row.Average(v => (v - mean) * (v - mean)));
        }
        // The focus height keeps its default of 0.5, so the middle row lies in the focus band and
        // 0.65 a little above it.
        double focus = Contrast(0.5f), nearBand = Contrast(0.65f), bottom = Contrast(0.03f), top = Contrast(0.97f);
        // A row split evenly between 0 and 255 deviates by 127.5, so 120 allows almost no blur.
        Assert.True(focus > 120, $"focus row contrast {focus}");
        Assert.True(top < focus * 0.25 && bottom < focus * 0.25, $"edge contrasts {bottom} and {top} against {focus}");
        // The blur has to grow with distance: a row near the band is softer than the focus row but
        // sharper than the top.
        Assert.True(nearBand < focus && nearBand > top, $"contrast next to the band {nearBand}");
    }
}
