using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// Command-line options: --scene FILE, --frames N (quit after N frames), --screenshot FILE.png (after the last frame, so
/// it needs --frames; checked here, before the game runs), --fixed-step (every frame advances 1/60 s instead of the time
/// it took), --width, --height (up to <see cref="MaxWindowSize"/>).
/// </summary>
sealed record GameOptions
{
    public string ScenePath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "demo.scene.json");
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool FixedStep { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The line shown after a bad option.</summary>
    public const string Usage = "usage: Game [--scene FILE] [--frames N] [--screenshot FILE.png] [--fixed-step] [--width W] [--height H]";

    /// <summary>The largest window width and height: the frame is drawn into textures, which GL drivers commonly allow up to 16384.</summary>
    public const int MaxWindowSize = 16384;

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
            int Number(string option, int max)
            {
                var text = Value();
                if (!BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    throw new ArgumentException($"option {option} needs a positive whole number, not '{text}'");
                return n <= max ? (int)n : throw new ArgumentException($"option {option} is too large: at most {max}, not '{text}'");
            }
            string Screenshot()
            {
                var path = Value();
                return ScreenshotPathCheck.Fault(path) is { } fault ? throw new ArgumentException($"option --screenshot: '{path}' {fault}") : path;
            }
            options = args[i] switch
            {
                "--scene" => options with { ScenePath = Value() },
                "--frames" => options with { Frames = Number("--frames", int.MaxValue) },
                "--screenshot" => options with { ScreenshotPath = Screenshot() },
                "--fixed-step" => options with { FixedStep = true },
                "--width" => options with { Width = Number("--width", MaxWindowSize) },
                "--height" => options with { Height = Number("--height", MaxWindowSize) },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        if (options.ScreenshotPath is not null && options.Frames == 0)
            throw new ArgumentException("option --screenshot needs --frames N: the screenshot is taken after frame N");
        return options;
    }
}
