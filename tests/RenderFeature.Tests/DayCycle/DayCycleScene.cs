using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Tests.Shared;
using Engine.Pipeline;
using Engine.Pipeline.PostProcessing;
using Engine.Rendering;
using Engine.Volumes;

namespace RenderFeature.Tests.DayCycle;

/// <summary>
/// A new game on a recording device: the light registry and the day cycle in the renderer, one post-processed camera,
/// a global volume holding day-cycle settings (every override off) and bloom of intensity 1, a directional main light
/// and a point light of intensity 4, both with <see cref="GameLight"/>. A probe after post-processing keeps what the
/// camera's blended settings held once the day cycle had run.
/// </summary>
sealed class DayCycleScene : IDisposable
{
    public readonly record struct Blended(float CurrentTime, bool CurrentTimeOverridden, bool DayOverridden, float BloomIntensity, bool BloomOverridden);

    sealed class Probe : RenderPass
    {
        public readonly Dictionary<Camera, Blended> Seen = [];

        public Probe() => RenderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            var dayCycle = data.CameraData.VolumeStack.GetComponent<TimeLeapVolumeComponent>();
            var bloom = data.CameraData.VolumeStack.GetComponent<Bloom>();
            Seen[data.CameraData.Camera] = new Blended(dayCycle.currentTime.Value, dayCycle.currentTime.OverrideState,
                dayCycle.day.OverrideState, bloom.Intensity.Value, bloom.Intensity.OverrideState);
        }
    }

    sealed class ProbeFeature(Probe probe) : Engine.Pipeline.RenderFeature
    {
        public override void Create() { }

        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData data) => renderer.EnqueuePass(probe);
    }

    readonly Probe _probe = new();
    int _frameStart;

    public DayCycleScene(bool playing = true)
    {
        PlayerLoop.Reset(playing);
        Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "Bloom.shader"));
        Device = new RecordingDevice { WindowSize = (64, 36) };
        Registry = new LightManagerFeature();
        Feature = new TimeLeapRenderFeature();
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(Registry);
        settings.Renderer.AddFeature(Feature);
        settings.Renderer.AddFeature(new ProbeFeature(_probe));
        Pipeline = new RenderPipeline(settings, Device);

        Camera = AddCamera("camera");
        var profile = new VolumeProfile("day cycle");
        DayCycle = profile.Add<TimeLeapVolumeComponent>();
        Bloom = profile.Add<Bloom>();
        Bloom.Intensity.Value = 1f;
        Bloom.Intensity.OverrideState = true;
        Volume = new SceneObject("volume").AddComponent<Volume>();
        Volume.SharedProfile = profile;

        MainLight = AddLight("sun", LightType.Directional, 1f);
        PointLight = AddLight("lamp", LightType.Point, 4f);
    }

    public RecordingDevice Device { get; }
    public LightManagerFeature Registry { get; }
    public TimeLeapRenderFeature Feature { get; }
    public RenderPipeline Pipeline { get; }
    public Camera Camera { get; }
    public Volume Volume { get; }

    /// <summary>The settings the volume holds; the camera's blend copies them each frame.</summary>
    public TimeLeapVolumeComponent DayCycle { get; }

    public Bloom Bloom { get; }
    public Light MainLight { get; }
    public Light PointLight { get; }

    public Camera AddCamera(string name, bool postProcessing = true, float depth = 0f)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.RenderPostProcessing = postProcessing;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A registered light with its <see cref="GameLight"/>, which records <paramref name="intensity"/>.</summary>
    public static Light AddLight(string name, LightType type, float intensity)
    {
        var obj = new SceneObject(name);
        var light = obj.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        obj.AddComponent<GameLight>();
        return light;
    }

    /// <summary>A material with the skybox floats the day cycle writes, each at <paramref name="preset"/>, set as the volume's skybox.</summary>
    public Material UseSkybox(float preset = -5f)
    {
        var shader = Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "DayCycleSkybox.shader"));
        var sky = new Material(shader) { Name = "sky" };
        foreach (var name in SkyFloats) sky.SetFloat(name, preset);
        DayCycle.skyBoxMat.Value = sky;
        DayCycle.skyBoxMat.OverrideState = true;
        return sky;
    }

    public static readonly string[] SkyFloats = ["_StarTrailMask", "_TopDownOffset", "_StarSize", "_MoonPosX", "_MoonPhaseX", "_MoonPhaseY"];

    /// <summary>Advances the clock by <paramref name="seconds"/> of play, then renders every camera.</summary>
    public void Frame(float seconds = 1f / 60f)
    {
        _frameStart = Device.Calls.Count;
        _probe.Seen.Clear();
        PlayerLoop.Current.RunFrame(seconds);
        Pipeline.Render();
    }

    /// <summary>What <paramref name="camera"/>'s blended settings held after its post-processing in the last frame.</summary>
    public Blended Seen(Camera? camera = null) => _probe.Seen[camera ?? Camera];

    /// <summary>The intensity each bloom composite of the last frame handed to the device, in camera order.</summary>
    public List<float> BloomComposites() => RecordedBloom.CompositeIntensities(Device, _frameStart);

    /// <summary>A curve of one value over the whole day.</summary>
    public static AnimationCurve Constant(float value) => AnimationCurve.Linear(0f, value, 1f, value);

    /// <summary>A gradient of the given colours at the given times.</summary>
    public static Gradient Gradient(params (float Time, Color Color)[] keys)
    {
        var gradient = new Gradient();
        gradient.SetKeys([.. keys.Select(k => new GradientColorKey(k.Color, k.Time))], [new GradientAlphaKey(1f, 0f)]);
        return gradient;
    }

    public static void AssertNear(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B)
            + MathF.Abs(expected.A - actual.A) < 1e-5f, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        Pipeline.Dispose();
        SystemInfo.CurrentDevice = null;
    }
}
