/*
 * Opens the game's demo scene with its saved pipeline settings and runs it through GameFrame,
 * adding a GPU wait so that a timed frame includes its drawing. The constructor's order matters:
 * shaders and settings are loaded before the pipeline, and the scene before the first frame.
 */
using System.Reflection;
using Engine;
using Engine.Host;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;
using Game;

namespace Bench.Frame;

/// <summary>The whole demo as the game opens it by default, one <see cref="GameFrame"/> at a time.</summary>
sealed class GameDemoFrame : IDisposable
{
    readonly GameWindow _window;
    readonly RenderPipeline _pipeline;
    readonly GameFrame _frame;

    public GameDemoFrame(int width, int height)
    {
        // No type of this assembly is named here, so it is loaded explicitly, before the settings
        // and the scene are read.
        Assembly.Load("RenderFeature");
        PlayerLoop.Reset(playing: true);
        _window = new GameWindow(width, height, "Bench: demo");
        Shader.LoadDirectory(Path.Combine(SourceContent.Directory, "Shaders"));
        var settings = AssetLoader.Load<RenderPipelineSettings>(Path.Combine(SourceContent.Directory, "Settings", "pipeline.asset.json"), SourceContent.Directory);
        _pipeline = new RenderPipeline(settings, _window.Device);
        SceneLoader.Load(Path.Combine(SourceContent.Directory, "Scenes", "demo.scene.json"), contentRoot: SourceContent.Directory);
        _frame = new GameFrame(_window, _pipeline);
    }

    public void RunFrame()
    {
        _frame.Run(1f / 60f);
        GlFinish.Wait();
    }

    public void Dispose()
    {
        PlayerLoop.Current.Quit();
        _pipeline.Dispose();
        _window.Dispose();
    }
}
