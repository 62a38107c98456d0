using System.Numerics;
using Engine.Device;
using Engine.Tests.Shared;
using Engine.Pipeline;
using Engine.Pipeline.PostProcessing;
using Engine.Rendering;
using Engine.Tests.Pipeline;
using Engine.Volumes;

namespace Engine.Tests.PostProcessing;

/// <summary>
/// A new game on a recording device with the bloom shader loaded, a global volume with bloom, and a pass before
/// post-processing that can overwrite a camera's blended bloom intensity.
/// </summary>
sealed class BloomScene : IDisposable
{
    public sealed class IntensityWriter : RenderPass
    {
        public Camera? Only;
        public float? Intensity;

        public IntensityWriter() => RenderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            if (Intensity is { } value && (Only is null || data.CameraData.Camera == Only))
                data.CameraData.VolumeStack.GetComponent<Bloom>().Intensity.Value = value;
        }
    }

    public BloomScene(int width = 320, int height = 180)
    {
        PlayerLoop.Reset();
        Shader.Load(Path.Combine(AppContext.BaseDirectory, "Shaders", "Bloom.shader"));
        Device = new RecordingDevice { WindowSize = (width, height) };
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(new OnePassFeature<IntensityWriter>(Writer));
        Pipeline = new RenderPipeline(settings, Device);
        Pipeline.Context.LogsCommands = true;

        var profile = new VolumeProfile("bloom");
        Bloom = profile.Add<Bloom>();
        Bloom.Intensity.Value = 1f;
        Bloom.Intensity.OverrideState = true;
        Volume = new SceneObject("global volume").AddComponent<Volume>();
        Volume.SharedProfile = profile;
    }

    int _frameStart;

    public RecordingDevice Device { get; }
    public RenderPipeline Pipeline { get; }
    public IntensityWriter Writer { get; } = new();
    public Bloom Bloom { get; }
    public Volume Volume { get; }

    public Camera AddCamera(string name, bool postProcessing = true, float depth = 0f)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.RenderPostProcessing = postProcessing;
        camera.Depth = depth;
        return camera;
    }

    public void Frame()
    {
        Pipeline.Context.ClearLogs();
        _frameStart = Device.Calls.Count;
        PlayerLoop.Current.RunFrame(1f / 60f);
        Pipeline.Render();
    }

    /// <summary>The bloom blits a camera ran in the last frame, as (pass index, source, destination).</summary>
    public List<(int Pass, RenderTargetIdentifier Source, RenderTargetIdentifier Target)> BloomBlits(Camera camera) =>
        Pipeline.Context.CommandLog
            .Where(c => c.Camera == camera && c.Command.Kind == RenderCommandKind.Blit && c.Command.Material?.Shader.Name == BloomEffect.ShaderName)
            .Select(c => (c.Command.PassIndex, c.Command.Source, c.Command.Target))
            .ToList();

    /// <summary>The intensity each bloom composite of the last frame handed to the device, in camera order.</summary>
    public List<float> CompositeIntensities() => RecordedBloom.CompositeIntensities(Device, _frameStart);

    public void Dispose()
    {
        Pipeline.Dispose();
        SystemInfo.CurrentDevice = null;
    }
}
