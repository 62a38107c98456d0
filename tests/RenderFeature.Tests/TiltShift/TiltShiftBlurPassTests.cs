/*
 * Pins down what the tilt-shift pass records: the order of its blits, the size and format of its
 * buffers, the downsample ratio it settles on and the cases where it records nothing. Each test
 * builds a TiltShiftScene, edits its volume settings or camera, and inspects the commands that
 * Frame returns. Shader parameters are read back from the material of a blit. Device overrides are
 * static and must be set before the scene is built, because the pass fixes the device kind at
 * construction; disposing the scene clears them again.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;
using Pass = RenderFeature.TiltShiftBlurRenderFeature.TiltShiftBlurPass;

namespace RenderFeature.Tests.TiltShift;

public sealed class TiltShiftBlurPassTests
{
    /// <summary>
    /// These fragments must match the text of RenderCommand.ToString exactly, since the expected
    /// lists are compared as strings.
    /// </summary>
    const string Camera = "temporary '_CameraColorTexture'";
    const string Blur0 = "with 'Hidden/CustomPostEffect/TiltShiftBlur' pass 0";
    const string Composite = "with 'Hidden/CustomPostEffect/TiltShiftBlur' pass 2";

    /// <summary>
    /// Texture bindings are spelled out by hand so that the expected lists show both the property
    /// and the texture bound to it.
    /// </summary>
    static string Describe(RenderCommand c) => c.Kind == RenderCommandKind.SetGlobalTexture
        ? $"SetGlobalTexture {c.PropertyName} = {c.Source}"
        : c.ToString();

    /// <summary>
    /// The blur swaps between two buffers, so an odd count ends in _BufferRT1 and an even one in
    /// _BufferRT2, and _BlurredTex must be bound to whichever was written last. A single iteration
    /// never requests the second buffer. With the default Half mode the 320x180 camera gives 160x90
    /// buffers. The composite reads the camera texture and so can't write to it at the same time:
    /// it goes to a full-size _TempRT, which is then copied back.
    /// </summary>
    public static TheoryData<int, string[]> Iterations => new()
    {
        { 1, [
            "BeginSample TiltShiftBlur",
            "GetTemporaryRT _BufferRT1 160x90 ARGBHalf depth 0",
            $"Blit {Camera} -> temporary '_BufferRT1' {Blur0}",
            "SetGlobalTexture _BlurredTex = temporary '_BufferRT1'",
            "GetTemporaryRT _TempRT 320x180 ARGBHalf depth 0",
            $"Blit {Camera} -> temporary '_TempRT' {Composite}",
            $"Blit temporary '_TempRT' -> {Camera}",
            "ReleaseTemporaryRT _BufferRT1",
            "ReleaseTemporaryRT _TempRT",
            "EndSample TiltShiftBlur"] },
        { 2, [
            "BeginSample TiltShiftBlur",
            "GetTemporaryRT _BufferRT1 160x90 ARGBHalf depth 0",
            "GetTemporaryRT _BufferRT2 160x90 ARGBHalf depth 0",
            $"Blit {Camera} -> temporary '_BufferRT1' {Blur0}",
            $"Blit temporary '_BufferRT1' -> temporary '_BufferRT2' {Blur0}",
            "SetGlobalTexture _BlurredTex = temporary '_BufferRT2'",
            "GetTemporaryRT _TempRT 320x180 ARGBHalf depth 0",
            $"Blit {Camera} -> temporary '_TempRT' {Composite}",
            $"Blit temporary '_TempRT' -> {Camera}",
            "ReleaseTemporaryRT _BufferRT1",
            "ReleaseTemporaryRT _BufferRT2",
            "ReleaseTemporaryRT _TempRT",
            "EndSample TiltShiftBlur"] },
        { 3, [
            "BeginSample TiltShiftBlur",
            "GetTemporaryRT _BufferRT1 160x90 ARGBHalf depth 0",
            "GetTemporaryRT _BufferRT2 160x90 ARGBHalf depth 0",
            $"Blit {Camera} -> temporary '_BufferRT1' {Blur0}",
            $"Blit temporary '_BufferRT1' -> temporary '_BufferRT2' {Blur0}",
            $"Blit temporary '_BufferRT2' -> temporary '_BufferRT1' {Blur0}",
            "SetGlobalTexture _BlurredTex = temporary '_BufferRT1'",
            "GetTemporaryRT _TempRT 320x180 ARGBHalf depth 0",
            $"Blit {Camera} -> temporary '_TempRT' {Composite}",
            $"Blit temporary '_TempRT' -> {Camera}",
            "ReleaseTemporaryRT _BufferRT1",
            "ReleaseTemporaryRT _BufferRT2",
            "ReleaseTemporaryRT _TempRT",
            "EndSample TiltShiftBlur"] },
    };

    [Theory]
    [MemberData(nameof(Iterations))]
    public void Records_the_ping_pong_blur_and_the_composite(int iterations, string[] expected)
    {
        using var scene = new TiltShiftScene();
        scene.Blur.Iteration.Value = iterations;
        scene.Blur.FocusHeight.Value = 0.4f;
        scene.Blur.BlurStrength.Value = 0.005f;

        var commands = scene.Frame();

        // Compares the whole sequence, so an extra, missing or reordered command fails as well.
        Assert.Equal(expected, commands.Select(Describe));
        Assert.All(commands.Where(c => c.Kind == RenderCommandKind.GetTemporaryRT), c => Assert.Equal(FilterMode.Bilinear, c.Filter));
        // The first command with a material is the first blur blit; the copy back to the camera
        // has none.
        var material = commands.First(c => c.Material is not null).Material!;
        // In order: the radius of 0.3 set by the scene, the focus height, the strength, and the
        // ratio 2 of Half mode.
        Assert.Equal(new Vector4(0.3f, 0.4f, 0.005f, 2f), material.GetVector(Pass.Params));
        // Every temporary texture has to be released by the end of the frame.
        Assert.Equal(0, scene.Pipeline.Context.TemporaryCount);
    }

    /// <summary>
    /// Covers the rounding: 1080 / 8 = 135 becomes 136, 7 / 2 = 3.5 becomes 4 and 3 / 2 = 1.5
    /// becomes 2. A width of 1 halves to 0.5 and still gives 2, so a buffer side doesn't drop to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, TiltShiftBlurDownsampleMode.Half, 960, 540)]
    [InlineData(1920, 1080, TiltShiftBlurDownsampleMode.Custom, 640, 360)]
    [InlineData(1920, 1080, TiltShiftBlurDownsampleMode.None, 1920, 1080)]
    [InlineData(1920, 1080, TiltShiftBlurDownsampleMode.Quarter, 480, 270)]
    [InlineData(1080, 2400, TiltShiftBlurDownsampleMode.Eighth, 136, 300)]
    [InlineData(1, 180, TiltShiftBlurDownsampleMode.Half, 2, 90)]
    [InlineData(7, 3, TiltShiftBlurDownsampleMode.Half, 4, 2)]
    public void Buffers_are_the_camera_size_over_the_ratio_rounded_to_even(
        int width, int height, TiltShiftBlurDownsampleMode mode, int bufferWidth, int bufferHeight)
    {
        using var scene = new TiltShiftScene(width, height);
        scene.Blur.DownsampleMode.Value = mode;
        // Set for every row, though only the Custom one uses it: 1920 / 3 = 640.
        scene.Blur.CustomDownsampleRatio.Value = 3f;

        var temporaries = scene.Frame().Where(c => c.Kind == RenderCommandKind.GetTemporaryRT).ToList();

        // The first temporary is a blur buffer; the last is the composite target, which keeps the
        // camera size whatever the mode.
        Assert.Equal((bufferWidth, bufferHeight), (temporaries[0].Descriptor.Width, temporaries[0].Descriptor.Height));
        Assert.Equal((width, height), (temporaries[^1].Descriptor.Width, temporaries[^1].Descriptor.Height));
    }

    /// <summary>
    /// Under 2048 MB of system or 1024 MB of graphics memory the ratio is at least 4; otherwise,
    /// under 4096 or 2048 MB, it is at least 2. Either memory alone is enough to trigger a tier,
    /// and the limits themselves belong to the better tier. The floor only raises: Eighth stays at
    /// 8 on the weakest device. On Linux a handheld type or an OpenGLES api counts as mobile, while
    /// the desktop OpenGLCore row keeps 1 despite its little memory.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 3000, 1500, TiltShiftBlurDownsampleMode.None, 2f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 1500, 1500, TiltShiftBlurDownsampleMode.None, 4f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 8000, 1000, TiltShiftBlurDownsampleMode.None, 4f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 6000, 3000, TiltShiftBlurDownsampleMode.None, 1f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 4096, 2048, TiltShiftBlurDownsampleMode.None, 1f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 4095, 2048, TiltShiftBlurDownsampleMode.Half, 2f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 2048, 1500, TiltShiftBlurDownsampleMode.None, 2f)]  // the low tier ends at 2048 / 1024
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 2047, 1500, TiltShiftBlurDownsampleMode.None, 4f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 3000, 1024, TiltShiftBlurDownsampleMode.None, 2f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 3000, 1023, TiltShiftBlurDownsampleMode.None, 4f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 8000, 1500, TiltShiftBlurDownsampleMode.None, 2f)]  // plenty of system memory, little graphics memory
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 4096, 2047, TiltShiftBlurDownsampleMode.None, 2f)]
    [InlineData(RuntimePlatform.Android, DeviceType.Handheld, "OpenGLCore", 1500, 500, TiltShiftBlurDownsampleMode.Eighth, 8f)]
    [InlineData(RuntimePlatform.IPhonePlayer, DeviceType.Handheld, "Metal", 3000, 1500, TiltShiftBlurDownsampleMode.None, 2f)]
    [InlineData(RuntimePlatform.LinuxPlayer, DeviceType.Handheld, "OpenGLCore", 3000, 1500, TiltShiftBlurDownsampleMode.None, 2f)]
    [InlineData(RuntimePlatform.LinuxPlayer, DeviceType.Desktop, "OpenGLES3", 3000, 1500, TiltShiftBlurDownsampleMode.None, 2f)]
    [InlineData(RuntimePlatform.LinuxPlayer, DeviceType.Desktop, "OpenGLES2", 1500, 500, TiltShiftBlurDownsampleMode.Half, 4f)]
    [InlineData(RuntimePlatform.LinuxPlayer, DeviceType.Desktop, "OpenGLCore", 1500, 500, TiltShiftBlurDownsampleMode.None, 1f)]
    public void Mobile_devices_with_little_memory_raise_the_ratio(
        RuntimePlatform platform, DeviceType deviceType, string api, int systemMB, int graphicsMB, TiltShiftBlurDownsampleMode mode, float ratio)
    {
        // The overrides come before the scene, as the pass reads the device kind when it is built.
        DeviceOverride.Platform = platform;
        DeviceOverride.DeviceType = deviceType;
        DeviceOverride.SystemMemoryMB = systemMB;
        DeviceOverride.GraphicsMemoryMB = graphicsMB;
        using var scene = new TiltShiftScene(api: api);
        scene.Blur.DownsampleMode.Value = mode;

        var blit = scene.Frame().First(c => c.Kind == RenderCommandKind.Blit);

        // W holds the ratio in effect, after any raise for low memory.
        Assert.Equal(ratio, blit.Material!.GetVector(Pass.Params).W);
    }

    [Fact]
    public void The_device_kind_is_fixed_when_the_pass_is_built_and_memory_is_read_each_frame()
    {
        DeviceOverride.Platform = RuntimePlatform.Android;
        // Both sizes lie above the upper tier, so mode None keeps its ratio of 1.
        DeviceOverride.SystemMemoryMB = 8000;
        DeviceOverride.GraphicsMemoryMB = 4000;
        using var scene = new TiltShiftScene();
        scene.Blur.DownsampleMode.Value = TiltShiftBlurDownsampleMode.None;
        // Each call renders a new frame, so it picks up overrides changed since the last one.
        float Ratio() => scene.Frame().First(c => c.Kind == RenderCommandKind.Blit).Material!.GetVector(Pass.Params).W;
        Assert.Equal(1f, Ratio());

        // 1000 MB is below 2048, so the same pass moves to ratio 4 without a rebuild.
        DeviceOverride.SystemMemoryMB = 1000;
        Assert.Equal(4f, Ratio());

        // The pass still counts as mobile, because the platform isn't read again after
        // construction.
        DeviceOverride.Platform = RuntimePlatform.LinuxPlayer;
        Assert.Equal(4f, Ratio());
    }

    [Fact]
    public void Nothing_is_recorded_for_the_defaults_post_processing_off_or_a_missing_shader()
    {
        using (var scene = new TiltShiftScene())
        {
            // The scene starts with a radius of 0.3, so the inactive default has to be put back.
            scene.Blur.BlurRadius.Value = 0f;
            Assert.Empty(scene.Frame());

            // The radius is restored first, which leaves the camera switch as the only reason for
            // an empty frame.
            scene.Blur.BlurRadius.Value = 0.3f;
            scene.Camera.RenderPostProcessing = false;
            Assert.Empty(scene.Frame());
        }
        // The scene destroys any shader of that name, since one loaded by an earlier test could
        // still be found.
        using (var scene = new TiltShiftScene(loadShader: false))
        {
            Assert.Empty(scene.Frame());
            // The pass is queued all the same, so the empty log comes from the pass itself and not
            // from the feature leaving it out.
            Assert.Contains(scene.Pipeline.Renderer.ActivePasses, p => p is Pass);
        }
    }

    [Fact]
    public void Low_dynamic_range_cameras_get_eight_bit_buffers()
    {
        using var scene = new TiltShiftScene();
        // With the camera's default setting the buffers are ARGBHalf, as the recorded sequences
        // above show.
        scene.Camera.AllowHdr = false;

        var formats = scene.Frame().Where(c => c.Kind == RenderCommandKind.GetTemporaryRT).Select(c => c.Descriptor.ColorFormat);

        Assert.All(formats, f => Assert.Equal(RenderTextureFormat.ARGB32, f));
    }

    [Fact]
    public void Every_renderer_build_makes_a_new_pass_with_its_own_material()
    {
        using var scene = new TiltShiftScene();
        var first = scene.Frame().First(c => c.Kind == RenderCommandKind.Blit).Material;

        // Marking the settings as changed makes the next frame build the renderer again, and with
        // it a new pass and material.
        scene.Pipeline.Settings.Renderer.MarkChanged();
        var second = scene.Frame().First(c => c.Kind == RenderCommandKind.Blit).Material;

        Assert.NotSame(first, second);
        Assert.Equal(Pass.Params, Shader.PropertyToID("_Params"));
    }
}
