/*
 * Renders one frame per clear mode and viewport width, then reads the commands logged under
 * "Camera Setup" to see whether the target was copied in, which viewport was set and what was
 * cleared.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class CameraTargetTests
{
    [Theory]
    [InlineData(CameraClearFlags.Skybox, 0.5f, true, ClearFlags.All)]
    [InlineData(CameraClearFlags.Skybox, 1f, false, ClearFlags.All)]
    [InlineData(CameraClearFlags.Depth, 1f, true, ClearFlags.Depth)]
    [InlineData(CameraClearFlags.Nothing, 1f, true, ClearFlags.None)]
    public void Camera_starts_from_a_copy_of_its_target_when_it_keeps_colour_and_clears_only_its_viewport(
        CameraClearFlags clearFlags, float width, bool copies, ClearFlags cleared)
    {
        using var scene = new PipelineScene();
        var camera = scene.AddCamera("Camera", Vector3.Zero);
        camera.ClearFlags = clearFlags;
        // The viewport touches the right edge: width 0.5 starts at x 0.5, so in the 320 by 180
        // window the expected vector is (160, 0, 160, 180).
        camera.Rect = new RectF(1f - width, 0f, width, 1f);

        scene.Frame();

        var setup = scene.Pipeline.Context.CommandLog.Where(c => c.BufferName == "Camera Setup").Select(c => c.Command).ToList();
        Assert.Equal(copies, setup.Any(c => c.Kind == RenderCommandKind.Blit && c.Source == RenderTargetIdentifier.CameraTarget));
        var viewport = setup.Single(c => c.Kind == RenderCommandKind.SetViewport).Vector;
        Assert.Equal(new Vector4(320 * (1f - width), 0, 320 * width, 180), viewport);
        // No clear command counts as None, and a second one would make Single fail.
        var clear = setup.Where(c => c.Kind == RenderCommandKind.ClearRenderTarget).Select(c => c.ClearFlags).DefaultIfEmpty(ClearFlags.None).Single();
        Assert.Equal(cleared, clear);
    }
}
