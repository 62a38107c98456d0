using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;

namespace Game.Tests;

/// <summary>The game's shaders, pipeline settings and content on the recording device: load a shipped scene, run frames.</summary>
sealed class RecordedGame : IDisposable
{
    public static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    readonly RenderPipeline _pipeline;

    public RecordedGame()
    {
        // The scenes and settings name the game's and the system's types; their assemblies must be loaded for the loader to find them.
        Assert.NotNull(typeof(FreeFlyCamera).Assembly);
        Assert.NotNull(typeof(RenderFeature.LightManagerFeature).Assembly);
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(Content, "Shaders"));
        var settings = AssetLoader.Load<RenderPipelineSettings>(Path.Combine(Content, "Settings", "pipeline.asset.json"));
        _pipeline = new RenderPipeline(settings, Device);
    }

    public RecordingDevice Device { get; } = new() { RecordsCalls = false, WindowSize = (320, 180) };

    public static string ScenePath(string file) => Path.Combine(Content, "Scenes", file);

    public void Frame()
    {
        PlayerLoop.Current.RunFrame(1f / 60f);
        _pipeline.Render();
    }

    public void Dispose()
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.UnloadScene(scene);
        _pipeline.Dispose();
    }
}
