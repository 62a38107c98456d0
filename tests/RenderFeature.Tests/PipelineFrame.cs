using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature.Tests;

/// <summary>
/// A new game with the content shaders loaded, rendering through the given render features on a recording device
/// that logs what the passes ran and drew.
/// </summary>
sealed class PipelineFrame : IDisposable
{
    public PipelineFrame(params Engine.Pipeline.RenderFeature[] features) : this(320, 180, true, features) { }

    public PipelineFrame(int width, int height, bool playing, params Engine.Pipeline.RenderFeature[] features)
    {
        PlayerLoop.Reset(playing);
        Shader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders"));
        Device = new RecordingDevice { WindowSize = (width, height) };
        Settings = new RenderPipelineSettings();
        foreach (var feature in features) Settings.Renderer.AddFeature(feature);
        Pipeline = new RenderPipeline(Settings, Device);
        Pipeline.Context.LogsCommands = true;
    }

    public RecordingDevice Device { get; }
    public RenderPipelineSettings Settings { get; }
    public RenderPipeline Pipeline { get; }
    public RenderContext Context => Pipeline.Context;

    /// <summary>The last rendered camera's passes in the order they ran.</summary>
    public IReadOnlyList<RenderPass> Passes => Pipeline.Renderer.ActivePasses;

    public static Shader FindShader(string name) => Shader.Find(name) ?? throw new InvalidOperationException($"shader '{name}' is not loaded");

    public static Camera AddCamera(string name = "camera", Vector3 position = default)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    public static MeshRenderer AddObject(string name, Vector3 position, Material material, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        renderer.SharedMaterials = [material];
        return renderer;
    }

    /// <summary>Advances the game by <paramref name="seconds"/> and renders every camera, with fresh logs.</summary>
    public void Frame(float seconds = 1f / 60f)
    {
        Context.ClearLogs();
        Device.ClearCalls();
        PlayerLoop.Current.RunFrame(seconds);
        Pipeline.Render();
    }

    /// <summary>What the buffer named <paramref name="bufferName"/> ran in the last frame.</summary>
    public List<RenderCommand> Commands(string bufferName) => Context.CommandsOf(bufferName);

    /// <summary>Builds the renderer again, running every feature's create step, at the next frame.</summary>
    public void Rebuild() => Settings.Renderer.MarkChanged();

    public void Dispose()
    {
        Pipeline.Dispose();
        SystemInfo.CurrentDevice = null;
    }
}
