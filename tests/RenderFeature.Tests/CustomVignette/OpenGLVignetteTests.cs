/*
 * Renders one frame with CustomVignetteFeature on a real OpenGL device and samples single pixels
 * of the result. The background is an even grey and nothing else is in the scene, so a change in
 * brightness comes from the vignette.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;
using static RenderFeature.Tests.OpenGLWindowFixture;

namespace RenderFeature.Tests.CustomVignette;

/// <summary>Runs under Xvfb: the vignette shader on the OpenGL device over a plain grey image.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLVignetteTests(OpenGLWindowFixture fixture)
{
    [Fact]
    public void The_image_keeps_its_colour_around_each_point_and_darkens_by_the_intensity_away_from_them()
    {
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders"));
        var feature = new CustomVignetteFeature();
        var s = feature.settings;
        (s.intensity, s.maskSize, s.maskSmooth) = (0.5f, 0.15f, 0.05f);
        // The second point is off centre in both x and y, so an ignored point or a mirrored axis
        // would leave its pixel dark.
        s.worldCoordinates.AddRange([new Vector3(0f, 0f, 10f), new Vector3(-6f, 3f, 10f)]);
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(feature);
        using var pipeline = new RenderPipeline(settings, fixture.Window.Device);
        var camera = PipelineFrame.AddCamera();
        (camera.ClearFlags, camera.BackgroundColor) = (CameraClearFlags.SolidColor, new Color(0.8f, 0.8f, 0.8f, 1f));

        var rgba = fixture.RenderFrame(pipeline, "vignette.png");

        // Four bytes per pixel, row by row; the + 1 picks green, which stands for all channels as
        // the image is grey.
        int Grey(int x, int y) => rgba[(y * Width + x) * 4 + 1];
        var second = camera.WorldToScreenPoint(s.worldCoordinates[1]);
        // Untouched grey is 0.8 * 255 = 204, and intensity 0.5 halves it to 102; the ranges allow
        // 2 either way.
        Assert.InRange(Grey(Width / 2, Height / 2), 202, 206);
        Assert.InRange(Grey((int)second.X, (int)second.Y), 202, 206);
        Assert.InRange(Grey(Width - 2, 1), 100, 104);
        Assert.InRange(Grey(Width / 2, Height / 2 + 60), 100, 104);
        // On the soft edge of the mask, so strictly between the dark 102 and the full 204.
        Assert.InRange(Grey(Width / 2 + 30, Height / 2), 103, 203);
    }
}
