/*
 * Starts the built game as a separate process, lets it write a PNG and checks single pixels of
 * that image. The tests share two lazily taken screenshots, so the game runs at most twice however
 * many tests there are; only the repeatability test needs the second. A run that fails is not
 * tried again: Lazy keeps the exception and throws it to each later reader.
 */
using System.Diagnostics;

namespace Game.Tests;

/// <summary>Runs the game on a display (Xvfb when none is set) and checks pixels of the demo scene's screenshot.</summary>
public sealed class ScreenshotTests
{
    const int Width = 960;
    const int Height = 540;
    // The day cycle first lights the scene in frame 1 and shows from frame 2; from frame 3 on the checked pixels
    // are as after 60 frames, within the checks' margins.
    const int Frames = 3;

    static readonly Lazy<PngImage> s_shot = new(TakeScreenshot);
    static readonly Lazy<PngImage> s_secondShot = new(TakeScreenshot);

    static PngImage TakeScreenshot()
    {
        // Both runs use this same name, since the process id is the test host's. Deleting the file
        // after loading therefore matters: otherwise the existence check of the second run could
        // pass on the first run's image.
        var path = Path.Combine(Path.GetTempPath(), $"demo-{Environment.ProcessId}.png");
        var game = Path.Combine(AppContext.BaseDirectory, "Game.dll");
        var arguments = $"\"{game}\" --frames {Frames} --fixed-step --screenshot \"{path}\" --width {Width} --height {Height}";
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // Without a display, xvfb-run starts a virtual one; -a picks a free server number, and the
        // screen is larger than the 960x540 window.
        var start = hasDisplay
            ? new ProcessStartInfo("dotnet", arguments)
            : new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1920x1080x24\" dotnet {arguments}");
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs. A child that fills an unread pipe blocks on
        // its next write, and would then sit here until the timeout.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The game may be a grandchild under xvfb-run, so killing only the started process
            // could leave it running.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish {Frames} frames within 5 minutes");
        }
        Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode}: {errors.Result}{output.Result}");
        Assert.True(File.Exists(path), $"the game wrote no screenshot at {path}");
        var image = PngImage.Load(path);
        File.Delete(path);
        return image;
    }

    static float Brightness(Engine.Color c) => (c.R + c.G + c.B) / 3f;

    [Fact]
    public void Screenshot_has_the_window_size()
    {
        Assert.Equal(Width, s_shot.Value.Width);
        Assert.Equal(Height, s_shot.Value.Height);
    }

    [Fact]
    public void Fixed_step_runs_come_out_the_same_every_time()
    {
        var (first, second) = (s_shot.Value, s_secondShot.Value);
        var differing = (from y in Enumerable.Range(0, Height) from x in Enumerable.Range(0, Width)
                         where first[x, y] != second[x, y] select (x, y)).ToList();
        // The message is built even when the test passes, so it uses FirstOrDefault, which gives
        // (0, 0) on an empty list where First would throw.
        Assert.True(differing.Count == 0, $"{differing.Count} pixels differ between two runs, the first at {differing.FirstOrDefault()}");
    }

    [Fact]
    public void Sky_is_blue_at_the_top_and_ground_green_at_the_bottom()
    {
        var sky = s_shot.Value[480, 20];
        Assert.True(sky.B > 0.6f && sky.B > sky.R + 0.2f && sky.B > sky.G, $"sky {sky}");

        var ground = s_shot.Value[480, 520];
        Assert.True(ground.G > ground.R && ground.G > ground.B && ground.G is > 0.25f and < 0.7f, $"ground {ground}");
    }

    [Fact]
    public void Ball_is_bright_on_its_side_toward_the_sun_and_dark_on_the_far_side()
    {
        // Rows count downward from the top, so the lit point lies up and to the right of the unlit
        // one.
        var lit = s_shot.Value[610, 245];
        var unlit = s_shot.Value[556, 290];
        Assert.True(lit.B > lit.R && unlit.B > unlit.R, $"lit {lit}, unlit {unlit}: the ball is blue");
        Assert.True(Brightness(lit) > Brightness(unlit) + 0.35f, $"lit {lit} is not much brighter than unlit {unlit}");
        Assert.True(Brightness(unlit) < 0.25f, $"unlit side {unlit} is lit");
    }

    [Fact]
    public void Unlit_object_shows_its_own_colour()
    {
        var beacon = s_shot.Value[525, 360];
        Assert.True(beacon.R > 0.85f && beacon.G < 0.35f && beacon.B > 0.45f, $"beacon {beacon}");
    }
}
