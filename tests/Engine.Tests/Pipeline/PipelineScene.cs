/*
 * Sets up the scene that the pipeline tests share: a fresh player loop, a recording device,
 * settings and a pipeline with its command log on. Tests add cameras and cubes, call Frame, and
 * then read the logs of the context or device. Disposing the scene disposes the pipeline.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Tests.Rendering;

namespace Engine.Tests.Pipeline;

/// <summary>A new game with a pipeline on a recording device, and helpers to place cameras and objects.</summary>
sealed class PipelineScene : IDisposable
{
    public PipelineScene(params RenderFeature[] features)
    {
        // Comes first, so that objects made afterwards belong to the new loop.
        PlayerLoop.Reset();
        // Expected viewports in pixels depend on this size.
        Device = new RecordingDevice { WindowSize = (320, 180) };
        Settings = new RenderPipelineSettings();
        // Added before the pipeline is made, so its first renderer already includes them.
        foreach (var feature in features) Settings.Renderer.AddFeature(feature);
        Pipeline = new RenderPipeline(Settings, Device);
        Pipeline.Context.LogsCommands = true;
        Material = new Material(TestShaders.Unlit());
    }

    public RecordingDevice Device { get; }
    public RenderPipelineSettings Settings { get; }
    public RenderPipeline Pipeline { get; }
    public Material Material { get; }

    /// <summary>
    /// The default mask of -1 has all bits set and so includes every layer.
    /// </summary>
    public Camera AddCamera(string name, Vector3 position, int cullingMask = -1, float depth = 0f)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.CullingMask = cullingMask;
        camera.Depth = depth;
        return camera;
    }

    public MeshRenderer AddCube(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        // All cubes start with the same material instance, which tests of uniform uploads rely on.
        renderer.SharedMaterial = Material;
        return renderer;
    }

    /// <summary>Runs one player-loop frame and renders it.</summary>
    public void Frame()
    {
        // Updates run before rendering, so what components queue in OnUpdate is drawn in the same
        // frame.
        PlayerLoop.Current.RunFrame(1f / 60f);
        Pipeline.Render();
    }

    /// <summary>
    /// Covers all frames since the log was last cleared, not just the latest one.
    /// </summary>
    public List<DrawnObject> DrawsOf(Camera camera) => Pipeline.Context.DrawLog.Where(d => d.Camera == camera).ToList();

    public void Dispose() => Pipeline.Dispose();
}
