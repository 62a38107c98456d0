using System.Reflection;
using Engine;
using Engine.Host;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;

namespace Game;

/// <summary>
/// Opens the window, loads the shaders, the pipeline settings and the scene, then each frame: input, the player loop,
/// every camera through the pipeline, the image to the window, the UI on top. Writes the screenshot after the last frame.
/// </summary>
static class Program
{
    const float FixedFrameSeconds = 1f / 60f;

    static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        // Scene and asset files name the system's types, which no game code names, so its assembly is loaded here.
        Assembly.Load("RenderFeature");
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        PlayerLoop.Reset(playing: true);
        using var window = new GameWindow(options.Width, options.Height, "RenderFeature");
        GameInput.Current = window;
        Shader.LoadDirectory(Path.Combine(content, "Shaders"));
        var settings = AssetLoader.Load<RenderPipelineSettings>(Path.Combine(content, "Settings", "pipeline.asset.json"));
        using var pipeline = new RenderPipeline(settings, window.Device);
        SceneLoader.Load(options.ScenePath);
        var gameFrame = new GameFrame(window, pipeline);

        int appliedFrameRate = 0;
        for (int frame = 1; !window.ShouldClose && !Application.IsQuitting && (options.Frames == 0 || frame <= options.Frames); frame++)
        {
            if (Application.TargetFrameRate != appliedFrameRate)
                window.SetTargetFrameRate(appliedFrameRate = Application.TargetFrameRate);
            // A fixed step makes a run reproducible: every frame advances the same time, however long it took.
            gameFrame.Run(options.FixedStep ? FixedFrameSeconds : window.FrameTime, frame == options.Frames ? options.ScreenshotPath : null);
        }
        PlayerLoop.Current.Quit();
        return 0;
    }
}
