/*
 * Checks that passes return the command buffers they take from the pool. Start builds a scene for
 * the named feature and returns it with a function that runs one frame and hands back what the
 * pass recorded. The test runs that function twice and compares the pool's count of buffers in use
 * after each frame.
 */
using System.Numerics;
using Engine.Pipeline;
using RenderFeature.Tests.Shadow;
using RenderFeature.Tests.TiltShift;
using OutlinePass = RenderFeature.PixelPerfectOutlineRenderFeature.PixelPerfectOutlineRenderPass;
using VignettePass = RenderFeature.CustomVignetteFeature.CustomVignettePass;

namespace RenderFeature.Tests;

public sealed class PooledCommandBufferTests
{
    /// <summary>A scene that renders one feature's pass; a frame returns the commands that pass recorded.</summary>
    sealed record FeatureScene(IDisposable Scene, Func<List<RenderCommand>> Frame);

    static FeatureScene Start(string feature)
    {
        switch (feature)
        {
            case "tilt-shift":
                var tiltShift = new TiltShiftScene();
                return new(tiltShift, tiltShift.Frame);
            case "shadow":
                var shadow = new ShadowScene();
                return new(shadow, () => { shadow.Frame(); return shadow.Commands(ShadowScene.ShadowBuffer); });
            case "vignette":
                var vignette = new CustomVignetteFeature();
                vignette.settings.worldCoordinates.Add(Vector3.Zero);
                var vignetteFrame = new PipelineFrame(vignette);
                PipelineFrame.AddCamera(position: new Vector3(0f, 1f, -10f));
                return new(vignetteFrame, () => { vignetteFrame.Frame(); return vignetteFrame.Commands(VignettePass.PROFILER_TAG); });
            // Takes any name without its own case, so a new feature needs a case above as well as
            // an InlineData row.
            default:
                var outline = new PixelPerfectOutlineRenderFeature();
                var outlineFrame = new PipelineFrame(outline);
                outline.settings.outlineShader = PipelineFrame.FindShader("Hidden/PixelPerfectOutline/Outline");
                outline.settings.maskShader = PipelineFrame.FindShader("Hidden/PixelPerfectOutline/Mask");
                // The shaders were assigned after the harness was built, and the outline pass
                // appears only after a create step that sees both.
                outlineFrame.Rebuild();
                PipelineFrame.AddCamera(position: new Vector3(0f, 0f, -10f));
                return new(outlineFrame, () => { outlineFrame.Frame(); return outlineFrame.Commands(OutlinePass.PROFILER_TAG); });
        }
    }

    [Theory]
    [InlineData("tilt-shift")]
    [InlineData("shadow")]
    [InlineData("vignette")]
    [InlineData("outline")]
    public void A_frame_gives_back_every_command_buffer_its_passes_take(string feature)
    {
        var (scene, frame) = Start(feature);
        using var _ = scene;
        // The first frame sets the baseline, so buffers held since setup do not matter: if two are
        // in use here, two must be in use after the second frame.
        frame();
        int inUse = CommandBufferPool.InUse;

        var recorded = frame();

        // Without this, the counts would also match if the pass had recorded nothing.
        Assert.NotEmpty(recorded);
        Assert.Equal(inUse, CommandBufferPool.InUse);
    }
}
