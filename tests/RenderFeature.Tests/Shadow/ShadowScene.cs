/*
 * Builds a small scene whose shadow pass can be checked command by command. The constructor starts
 * a fresh player loop, registers the features, creates the pipeline and then fills the scene with
 * a camera, a sun and two renderers. Each Frame call clears the log, steps the game and renders,
 * so the commands it returns belong to that frame alone. Some of the state touched here is static,
 * so dispose one scene before building the next.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature.Tests.Shadow;

/// <summary>
/// A new game rendering one camera through the shadow feature on a recording device: a sun with soft shadows over a
/// lit ground with a lit cube on it. Pose the device before constructing.
/// </summary>
sealed class ShadowScene : IDisposable
{
    public const string ShadowBuffer = "Render Custom Main Light Shadowmap";
    public const string PassStepsBuffer = "Render Pass Steps";

    public ShadowScene(bool reversedDepth = false)
    {
        PlayerLoop.Reset();
        // This callback is static and outlives a scene, so a subscriber left by an earlier test is
        // dropped here.
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        var lit = Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "Lit.shader"));
        Device = new RecordingDevice { WindowSize = (320, 180), Info = new DeviceInfo { UsesReversedZBuffer = reversedDepth } };
        Feature = new CustomShadowFeature();
        Settings = new RenderPipelineSettings { ShadowCascadeCount = 2 };
        Settings.Renderer.AddFeature(Edit);
        Settings.Renderer.AddFeature(Feature);
        Pipeline = new RenderPipeline(Settings, Device);
        // Frame and Commands read from this log, so it has to be on before the first frame.
        Pipeline.Context.LogsCommands = true;

        Camera = AddCamera("camera");
        Sun = new SceneObject("sun").AddComponent<Light>();
        Sun.Type = LightType.Directional;
        Sun.Shadows = LightShadows.Soft;
        Sun.ShadowStrength = 0.8f;
        // The angles are in radians: a yaw of about 17 degrees and a pitch of about 57 degrees.
        Sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.0f, 0f);
        var material = new Material(lit);
        Ground = AddRenderer("ground", PrimitiveType.Plane, Vector3.Zero, material);
        Cube = AddRenderer("cube", PrimitiveType.Cube, new Vector3(0f, 1f, 2f), material);
    }

    public RecordingDevice Device { get; }
    public RenderingDataEditFeature Edit { get; } = new();
    public CustomShadowFeature Feature { get; }
    public RenderPipelineSettings Settings { get; }
    public RenderPipeline Pipeline { get; }
    public Camera Camera { get; }
    public Light Sun { get; }
    public MeshRenderer Ground { get; }
    public MeshRenderer Cube { get; }

    /// <summary>
    /// Looked up by field name on each access, so renaming m_ShadowPass in the feature breaks this
    /// only at run time.
    /// </summary>
    public CustomShadowFeature.CustomShadowPass Pass => Feature.Get<CustomShadowFeature.CustomShadowPass>("m_ShadowPass");

    public Camera AddCamera(string name)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f);
        camera.FarClipPlane = 100f;
        return camera;
    }

    public static MeshRenderer AddRenderer(string name, PrimitiveType primitive, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(primitive);
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Renders one frame; returns what the shadow pass's own buffer ran.</summary>
    public List<RenderCommand> Frame()
    {
        Pipeline.Context.ClearLogs();
        // The game steps before the render, so the frame is drawn with the new time and state.
        PlayerLoop.Current.RunFrame(1f / 60f);
        Pipeline.Render();
        return Commands(ShadowBuffer);
    }

    public List<RenderCommand> Commands(string buffer) => Pipeline.Context.CommandsOf(buffer);

    public bool Queued => Pipeline.Renderer.ActivePasses.Contains(Pass);

    public void Dispose()
    {
        // The pipeline goes first, then the static device and callback are cleared so that they
        // don't carry over into the next test.
        Pipeline.Dispose();
        SystemInfo.CurrentDevice = null;
        GraphicSettingsUI.OnGraphicLevelChanged = null;
    }
}
