/*
 * Renders frames with CustomVignetteFeature and checks the commands its pass records, the values
 * it hands to the vignette shader and the conditions under which the pass is missing. Scene builds
 * the feature, frame and camera; a test then edits the settings, renders and reads the results
 * from the frame's passes and command log. Settings such as the points are read on each frame,
 * while the stage and the shader are taken up only when the feature is created, so those need a
 * Rebuild to show.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;
using Settings = RenderFeature.CustomVignetteFeature.CustomVignetteSettings;

namespace RenderFeature.Tests.CustomVignette;

public sealed class CustomVignetteFeatureTests
{
    const string Buffer = CustomVignetteFeature.CustomVignettePass.PROFILER_TAG;

    /// <summary>
    /// The caller must dispose the returned frame. The camera stands at (0, 1, -10) and looks along
    /// +z, which the point positions in the tests rely on.
    /// </summary>
    static (PipelineFrame Frame, CustomVignetteFeature Feature, Camera Camera) Scene(int width = 320, int height = 180)
    {
        var feature = new CustomVignetteFeature();
        var frame = new PipelineFrame(width, height, true, feature);
        var camera = PipelineFrame.AddCamera(position: new Vector3(0f, 1f, -10f));
        return (frame, feature, camera);
    }

    /// <summary>
    /// Of the two blits only the one back to the camera image carries a material. Single throws if
    /// the pass did not run, or if the log held more than one such draw.
    /// </summary>
    static Material VignetteMaterial(PipelineFrame frame) => frame.Commands(Buffer).Single(c => c.Material is not null).Material!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_camera_gets_the_pass_without_points(bool missingList)
    {
        var (frame, feature, _) = Scene();
        using var _ = frame;
        // A null list has to behave like an empty one: no pass, and no exception while the frame
        // renders.
        feature.settings.worldCoordinates = missingList ? null! : [];
        PipelineFrame.AddCamera("second");

        frame.Frame();

        Assert.DoesNotContain(frame.Passes, p => p is CustomVignetteFeature.CustomVignettePass);
        Assert.Empty(frame.Commands(Buffer));
    }

    [Fact]
    public void Copies_the_camera_image_and_draws_it_back_through_the_vignette()
    {
        var (frame, feature, _) = Scene();
        using var _ = frame;
        feature.settings.worldCoordinates.Add(Vector3.Zero);

        frame.Frame();

        var commands = frame.Commands(Buffer);
        // The order matters: a blit should not read the texture it writes, so the image is copied
        // first, and the copy is released only after the second blit has read it.
        Assert.Equal([
            "GetTemporaryRT _TemporaryColorTexture 320x180 ARGBHalf depth 0",
            "Blit temporary '_CameraColorTexture' -> temporary '_TemporaryColorTexture'",
            "Blit temporary '_TemporaryColorTexture' -> temporary '_CameraColorTexture' with 'Hidden/CustomVignette' pass 0",
            "ReleaseTemporaryRT _TemporaryColorTexture"], commands.Select(c => c.ToString()));
        Assert.Equal(FilterMode.Bilinear, commands[0].Filter);
        Assert.Equal(1, commands[0].Descriptor.MsaaSamples);
        var pass = Assert.Single(frame.Passes, p => p is CustomVignetteFeature.CustomVignettePass);
        Assert.Equal(RenderPassEvent.AfterRenderingOpaques, pass.RenderPassEvent);
        // Each temporary texture, the camera's included, must have been given back by the end of
        // the frame.
        Assert.Equal(0, frame.Context.TemporaryCount);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    public void Hands_the_first_ten_points_on_the_view_and_the_settings_to_the_shader(int points, int mapped)
    {
        // With 12 points, those at index 10 and 11 are dropped and the count sent is 10, not 12.
        var (frame, feature, camera) = Scene(1920, 1080);
        using var _ = frame;
        var s = feature.settings;
        (s.intensity, s.maskSize, s.maskSmooth) = (0.7f, 0.3f, 0.2f);
        // The first point lies on the view axis; the others step right and up across the view.
        for (int i = 0; i < points; i++) s.worldCoordinates.Add(camera.Transform.Position + new Vector3(i * 0.4f, i * 0.3f, 10f));

        frame.Frame();

        var material = VignetteMaterial(frame);
        Assert.Equal(0.7f, material.GetFloat("_Intensity"));
        Assert.Equal(mapped, material.GetFloat("_CoordinateCount"));
        Assert.Equal(0.3f, material.GetFloat("_MaskSize"));
        Assert.Equal(0.2f, material.GetFloat("_MaskSmooth"));
        Assert.Equal(1920f / 1080f, material.GetFloat("_AspectRatio"));
        var coordinates = material.GetVectorArray(Shader.PropertyToID("_Coordinates")).ToArray();
        // The array has ten entries whatever the count. With one point, entries 1 to 9 are still
        // zero, as this is the first frame.
        Assert.Equal(10, coordinates.Length);
        Assert.Equal(0.5f, coordinates[0].X, 1e-4f);
        Assert.Equal(0.5f, coordinates[0].Y, 1e-4f);
        for (int i = 0; i < 10; i++)
        {
            var expected = i < mapped ? Screen(camera, s.worldCoordinates[i], 1920, 1080) : Vector4.Zero;
            Assert.Equal(expected, coordinates[i]);
        }
    }

    /// <summary>
    /// Dividing pixels by the target size gives 0 to 1 across the view: (960, 540) at 1920x1080
    /// becomes (0.5, 0.5). z and w stay zero, so depth does not reach the shader.
    /// </summary>
    static Vector4 Screen(Camera camera, Vector3 world, float width, float height)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector4(p.X / width, p.Y / height, 0f, 0f);
    }

    [Fact]
    public void Fewer_points_leave_the_later_entries_as_they_were_and_points_behind_the_camera_are_mapped_too()
    {
        var (frame, feature, camera) = Scene();
        using var _ = frame;
        var points = feature.settings.worldCoordinates;
        for (int i = 0; i < 5; i++) points.Add(new Vector3(i - 2f, 1f, 0f));
        frame.Frame();
        var before = VignetteMaterial(frame).GetVectorArray(Shader.PropertyToID("_Coordinates")).ToArray();

        points.RemoveRange(3, 2);
        // The camera is at z -10 looking along +z, so z -20 lies behind it; the point is still
        // counted and projected like the others.
        points[2] = new Vector3(1f, 2f, -20f);
        frame.Frame();

        var material = VignetteMaterial(frame);
        var after = material.GetVectorArray(Shader.PropertyToID("_Coordinates")).ToArray();
        Assert.Equal(3f, material.GetFloat("_CoordinateCount"));
        Assert.Equal(before[..2], after[..2]);
        Assert.Equal(Screen(camera, points[2], 320, 180), after[2]);
        // Entries 3 and 4 still hold the two removed points. The count, now 3, is what marks them
        // as stale, so it must be sent along with the array.
        Assert.Equal(before[3..5], after[3..5]);
    }

    [Fact]
    public void The_stage_is_read_at_the_create_step_and_a_missing_shader_builds_no_pass()
    {
        var (frame, feature, _) = Scene();
        using var _ = frame;
        feature.settings.worldCoordinates.Add(Vector3.Zero);
        // Set after the pass was created, so the next frame still runs at the old stage and only
        // the Rebuild below picks up the new one.
        feature.settings.renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        frame.Frame();
        Assert.Equal(RenderPassEvent.AfterRenderingOpaques, frame.Passes.Single(p => p is CustomVignetteFeature.CustomVignettePass).RenderPassEvent);

        frame.Rebuild();
        frame.Frame();
        Assert.Equal(RenderPassEvent.BeforeRenderingPostProcessing, frame.Passes.Single(p => p is CustomVignetteFeature.CustomVignettePass).RenderPassEvent);

        EngineObject.DestroyImmediate(PipelineFrame.FindShader(CustomVignetteFeature.SHADER_NAME));
        frame.Rebuild();
        frame.Frame();
        Assert.DoesNotContain(frame.Passes, p => p is CustomVignetteFeature.CustomVignettePass);
    }

    [Fact]
    public void Settings_keep_their_stored_order_defaults_and_ranges()
    {
        Assert.Equal(["renderPassEvent", "worldCoordinates", "intensity", "maskSize", "maskSmooth"], StoredFields.NamesOf(typeof(Settings)));
        var s = new CustomVignetteFeature().settings;
        // 300 is the number of AfterRenderingOpaques, the stage that the default settings give the
        // pass in the tests above.
        Assert.Equal((300, 0, 0.5f, 0.5f, 0.1f), ((int)s.renderPassEvent, s.worldCoordinates.Count, s.intensity, s.maskSize, s.maskSmooth));
        Assert.Equal([(0f, 1f), (0f, 1f), (0f, 0.5f)], new[] { "intensity", "maskSize", "maskSmooth" }.Select(f => FieldAttributes.RangeOf(typeof(Settings), f)));
    }
}
