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
/// A failure that stops the game is one message on standard error and an exit code of <see cref="ExitCodes"/>; its stack
/// trace, and those of the errors logged while the game runs, only with the environment variable GAME_STACK_TRACES=1.
/// </summary>
static class Program
{
    const float FixedFrameSeconds = 1f / 60f;
    /// <summary>The random sequence of a fixed-step run; other runs keep the generator's own seed from the clock.</summary>
    const int FixedStepRandomSeed = 1;
    const string StackTracesVariable = "GAME_STACK_TRACES";

    internal static int Main(string[] args)
    {
        bool stackTraces = Environment.GetEnvironmentVariable(StackTracesVariable) == "1";
        var log = new ConsoleLogSink { StackTraces = stackTraces };
        Log.AddSink(log);
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            var stopped = e as GameStopped ?? new GameStopped(ExitCodes.Failed, "the game stopped", e);
            Console.Error.WriteLine($"error: {stopped.Message}");
            if (stackTraces) Console.Error.WriteLine(stopped.InnerException);
            return stopped.ExitCode;
        }
        finally
        {
            Log.RemoveSink(log);
            GameInput.Current = null;
        }
    }

    static int Run(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(GameOptions.Usage);
            return ExitCodes.BadOptions;
        }

        // Scene and asset files name the system's types, which no game code names, so its assembly is loaded here.
        Assembly.Load("RenderFeature");
        var content = GameContent.Folder;
        PlayerLoop.Reset(playing: true);
        if (options.FixedStep) GlobalRandom.InitState(FixedStepRandomSeed);
        using var window = Step(ExitCodes.Window, "cannot open the window", () => new GameWindow(options.Width, options.Height, "RenderFeature"));
        GameInput.Current = window;
        Step(ExitCodes.Shaders, "cannot load the shaders", () => Shader.LoadDirectory(GameContent.ShadersFolder(content)));
        var settings = Step(ExitCodes.Settings, "cannot load the pipeline settings",
            () => AssetLoader.Load<RenderPipelineSettings>(GameContent.SettingsFile(content), content));
        using var pipeline = new RenderPipeline(settings, window.Device);
        Step(ExitCodes.Scene, "cannot load the scene",
            () => SceneLoader.Load(options.ScenePath, contentRoot: GameContent.RootOfScene(options.ScenePath)));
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
        return ExitCodes.Success;
    }

    /// <summary>Runs a start-up step; what it throws stops the game with <paramref name="exitCode"/>.</summary>
    static T Step<T>(int exitCode, string doing, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception e)
        {
            throw new GameStopped(exitCode, doing, e);
        }
    }

    static void Step(int exitCode, string doing, Action step) => Step(exitCode, doing, () =>
    {
        step();
        return 0;
    });
}
