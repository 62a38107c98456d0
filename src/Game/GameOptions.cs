namespace Game;

/// <summary>
/// Command-line options: --scene FILE, --frames N (quit after N frames), --screenshot FILE.png (after the last frame, so
/// it needs --frames), --fixed-step (every frame advances 1/60 s instead of the time it took), --width, --height.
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

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
            int Number(string option)
            {
                var text = Value();
                return int.TryParse(text, out var n) && n > 0 ? n : throw new ArgumentException($"option {option} needs a positive whole number, not '{text}'");
            }
            options = args[i] switch
            {
                "--scene" => options with { ScenePath = Value() },
                "--frames" => options with { Frames = Number("--frames") },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--fixed-step" => options with { FixedStep = true },
                "--width" => options with { Width = Number("--width") },
                "--height" => options with { Height = Number("--height") },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        if (options.ScreenshotPath is not null && options.Frames == 0)
            throw new ArgumentException("option --screenshot needs --frames N: the screenshot is taken after frame N");
        return options;
    }
}
