using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Volumes;

namespace RenderFeature.Tests.TiltShift;

/// <summary>
/// A new game rendering one post-processed camera through the tilt-shift feature on a recording device,
/// with a global volume whose tilt-shift settings the test edits. Pose the device before constructing.
/// </summary>
sealed class TiltShiftScene : IDisposable
{
    public const string ShaderName = "Hidden/CustomPostEffect/TiltShiftBlur";

    public TiltShiftScene(int width = 320, int height = 180, bool loadShader = true, string api = "OpenGLCore")
    {
        PlayerLoop.Reset();
        if (loadShader) Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "TiltShiftBlur.shader"));
        else EngineObject.DestroyImmediate(Shader.Find(ShaderName));
        Device = new RecordingDevice { WindowSize = (width, height), Info = new DeviceInfo { ApiName = api } };
        SystemInfo.CurrentDevice = Device;
        Feature = new TiltShiftBlurRenderFeature();
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(Feature);
        Pipeline = new RenderPipeline(settings, Device);
        Pipeline.Context.LogsCommands = true;

        Camera = new SceneObject("camera").AddComponent<Camera>();
        Camera.RenderPostProcessing = true;
        var profile = new VolumeProfile("tilt-shift");
        Blur = profile.Add<TiltShiftBlur>(overrides: true);
        Blur.BlurRadius.Value = 0.3f;
        new SceneObject("volume").AddComponent<Volume>().SharedProfile = profile;
    }

    public RecordingDevice Device { get; }
    public TiltShiftBlurRenderFeature Feature { get; }
    public RenderPipeline Pipeline { get; }
    public Camera Camera { get; }

    /// <summary>The settings the volume holds; the camera's blend copies them each frame.</summary>
    public TiltShiftBlur Blur { get; }

    /// <summary>Renders one frame and returns what the tilt-shift buffer recorded.</summary>
    public List<RenderCommand> Frame()
    {
        Pipeline.Context.ClearLogs();
        PlayerLoop.Current.RunFrame(1f / 60f);
        Pipeline.Render();
        return Pipeline.Context.CommandsOf(TiltShiftBlurRenderFeature.TiltShiftBlurPass.PROFILER_TAG);
    }

    public void Dispose()
    {
        Pipeline.Dispose();
        SystemInfo.CurrentDevice = null;
        DeviceOverride.Clear();
    }
}
