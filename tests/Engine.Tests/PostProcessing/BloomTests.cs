/*
 * Checks the bloom effect by the commands it records rather than by pixels. Each test gets its own
 * BloomScene, whose global volume sets an intensity of 1, adds cameras, runs frames and reads back
 * the bloom blits and the intensities handed to the composite pass. The scene's writer pass runs
 * just before post-processing and can replace a camera's blended intensity, which shows when the
 * effect reads that value. BloomScene.Frame clears the command log first, so what is read belongs
 * to the last frame.
 */
using Engine.Pipeline;
using Engine.Pipeline.PostProcessing;
using Engine.Rendering;

namespace Engine.Tests.PostProcessing;

public sealed class BloomTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's cameras or
    /// volume settings.
    /// </summary>
    readonly BloomScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_bloom_shader_has_its_five_passes_in_effect_order()
    {
        var shader = Shader.Find(BloomEffect.ShaderName)!;
        Assert.Equal(BloomEffect.PrefilterPass, shader.FindPass("Prefilter"));
        Assert.Equal(BloomEffect.BlurHorizontalPass, shader.FindPass("BlurHorizontal"));
        Assert.Equal(BloomEffect.BlurVerticalPass, shader.FindPass("BlurVertical"));
        Assert.Equal(BloomEffect.UpsamplePass, shader.FindPass("Upsample"));
        Assert.Equal(BloomEffect.CompositePass, shader.FindPass("Composite"));
    }

    [Fact]
    public void Defaults_leave_bloom_off_until_a_volume_sets_an_intensity()
    {
        // Created outside a volume, so it holds the bare defaults; raising the intensity to 0.1 is
        // enough to make it active.
        var bloom = new Bloom();
        Assert.Equal(0f, bloom.Intensity.Value);
        Assert.False(bloom.IsActive());
        Assert.Equal(0.9f, bloom.Threshold.Value);
        Assert.Equal(0.7f, bloom.Scatter.Value);
        Assert.Equal(Color.White, bloom.Tint.Value);
        bloom.Intensity.Value = 0.1f;
        Assert.True(bloom.IsActive());
    }

    [Fact]
    public void A_post_processed_camera_runs_bright_pass_blur_chain_upsampling_and_composite()
    {
        var camera = _scene.AddCamera("main");
        _scene.Frame();

        var blits = _scene.BloomBlits(camera);
        var passes = blits.Select(b => b.Pass).ToList();
        // 320 x 180: half size 160 x 90, then levels down to 5 x 2: six levels, five blurred, five upsampled.
        Assert.Equal(6, BloomEffect.LevelCount(160, 90));
        // One prefilter, five horizontal and vertical pairs, five upsamples and one composite make
        // 17 blits. SelectMany flattens the pairs, so each level is blurred in both directions
        // before the next one starts.
        int[] expected =
        [
            BloomEffect.PrefilterPass,
            .. Enumerable.Repeat(new[] { BloomEffect.BlurHorizontalPass, BloomEffect.BlurVerticalPass }, 5).SelectMany(p => p),
            .. Enumerable.Repeat(BloomEffect.UpsamplePass, 5),
            BloomEffect.CompositePass,
        ];
        Assert.Equal(expected, passes);
        // The chain starts by reading the camera colour and ends by writing to it, so later passes
        // find the result in the same target.
        Assert.Equal(PipelineRenderer.CameraColorTextureId, blits[0].Source.NameId);
        Assert.Equal(PipelineRenderer.CameraColorTextureId, blits[^1].Target.NameId);
        Assert.Equal([1f], _scene.CompositeIntensities());
    }

    [Fact]
    public void Every_temporary_target_of_the_effect_is_released()
    {
        _scene.AddCamera("main");
        _scene.Frame();
        _scene.Frame();

        var bloomCommands = _scene.Pipeline.Context.CommandLog.Where(c => c.BufferName == "Post-processing").Select(c => c.Command).ToList();
        // Sorted because targets may be released in another order than they were taken. Duplicates
        // stay in, so a target taken twice must be released twice.
        var got = bloomCommands.Where(c => c.Kind == RenderCommandKind.GetTemporaryRT).Select(c => c.NameId).Order();
        var released = bloomCommands.Where(c => c.Kind == RenderCommandKind.ReleaseTemporaryRT).Select(c => c.NameId).Order();
        Assert.Equal(got, released);
    }

    [Fact]
    public void Cameras_without_post_processing_or_without_bloom_intensity_get_no_bloom()
    {
        // The same camera is tried with each condition missing in turn: first the flag is off
        // while the volume's intensity is 1, then the flag is on with an intensity of 0.
        var plain = _scene.AddCamera("plain", postProcessing: false);
        _scene.Frame();
        Assert.Empty(_scene.BloomBlits(plain));

        plain.RenderPostProcessing = true;
        _scene.Bloom.Intensity.Value = 0f;
        _scene.Frame();
        Assert.Empty(_scene.BloomBlits(plain));
    }

    [Fact]
    public void A_pass_before_post_processing_that_writes_the_blended_intensity_changes_that_cameras_bloom_for_one_frame()
    {
        var first = _scene.AddCamera("first", depth: 0f);
        _scene.AddCamera("second", depth: 1f);
        _scene.Writer.Only = first;
        _scene.Writer.Intensity = 4f;

        _scene.Frame();
        // Depth 0 renders before depth 1, so the first value belongs to the camera the writer is
        // limited to; the second camera keeps the volume's 1.
        Assert.Equal([4f, 1f], _scene.CompositeIntensities());

        // With null the writer leaves the stack alone. The value returns to 1 because the
        // intensity is blended again from the volume, so the earlier 4 does not linger.
        _scene.Writer.Intensity = null;
        _scene.Frame();
        Assert.Equal([1f, 1f], _scene.CompositeIntensities());
    }

    [Fact]
    public void A_pass_can_switch_bloom_on_for_a_camera_whose_volumes_leave_it_off()
    {
        _scene.Bloom.Intensity.Value = 0f;
        var camera = _scene.AddCamera("main");
        // Only stays null, so the writer applies to any camera. The test passes just if bloom
        // decides whether to run after this pass, not when the volumes are blended.
        _scene.Writer.Intensity = 2f;

        _scene.Frame();

        Assert.NotEmpty(_scene.BloomBlits(camera));
        Assert.Equal([2f], _scene.CompositeIntensities());
    }

    [Fact]
    public void A_steady_frame_with_bloom_allocates_nothing()
    {
        _scene.AddCamera("main");
        _scene.Device.RecordsCalls = false;
        _scene.Pipeline.Context.LogsCommands = false;
        // Warm-up frames, so that first-use allocations are not measured. Render is called
        // directly to keep the player loop's update out of the figure.
        for (int i = 0; i < 5; i++) _scene.Pipeline.Render();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) _scene.Pipeline.Render();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
