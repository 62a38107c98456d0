/*
 * Checks that GameOptions.Parse reads its options, accepts a screenshot path that can be written,
 * and refuses bad input with an ArgumentException that names the fault. Parsing looks at the file
 * system to judge the path but must not create the missing folders.
 */
namespace Game.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_the_step_follows_the_clock_unless_fixed()
    {
        // Parsed once without --fixed-step, so that the true below comes from the option and not
        // from a default.
        Assert.False(GameOptions.Parse(["--frames", "3"]).FixedStep);

        var options = GameOptions.Parse(["--scene", "a.scene.json", "--frames", "3", "--screenshot", "a.png", "--fixed-step", "--width", "800", "--height", "450"]);

        Assert.Equal(("a.scene.json", 3, "a.png", true, 800, 450),
            (options.ScenePath, options.Frames, options.ScreenshotPath, options.FixedStep, options.Width, options.Height));
    }

    [Theory]
    [InlineData("shot.PNG")]
    [InlineData("not-made-yet/deeper/shot.jpg")]
    public void A_screenshot_path_the_game_can_write_is_taken_and_its_missing_folders_wait_for_the_screenshot(string path)
    {
        // The path comes back as typed, and an extension in capitals is accepted too.
        Assert.Equal(path, GameOptions.Parse(["--frames", "1", "--screenshot", path]).ScreenshotPath);
        // A relative path, so the working directory must not hold such a folder before the test.
        Assert.False(Directory.Exists("not-made-yet"));
    }

    /// <summary>
    /// 16385 is the first width refused, and 99999999999 is too big for an int yet must get the
    /// same kind of message. The /proc and /dev/null cases need Linux.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--width", "needs a value")]
    [InlineData("--screenshot a.png", "needs --frames N")]
    [InlineData("--fixed", "unknown option '--fixed'")]
    [InlineData("--width 16385", "option --width is too large: at most 16384, not '16385'")]
    [InlineData("--height 99999999999", "option --height is too large: at most 16384, not '99999999999'")]
    [InlineData("--frames 99999999999", "option --frames is too large: at most 2147483647, not '99999999999'")]
    [InlineData("--frames 1 --screenshot shot", "'shot' needs the extension .png, .bmp, .jpg, .jpeg or .qoi")]
    [InlineData("--frames 1 --screenshot shot.tga", "'shot.tga' needs the extension .png, .bmp, .jpg, .jpeg or .qoi")]
    [InlineData("--frames 1 --screenshot /", "'/' is a folder, not a file")]
    [InlineData("--frames 1 --screenshot /proc/shot.png", "'/proc/shot.png' cannot be written: folder '/proc' does not take new files")]
    [InlineData("--frames 1 --screenshot /proc/nowhere/shot.png", "cannot be written: folder '/proc' does not take new files")]
    [InlineData("--frames 1 --screenshot /dev/null/shot.png", "cannot be written: '/dev/null' is a file, not a folder")]
    public void Bad_options_are_refused_with_a_message_naming_the_fault(string args, string message)
    {
        // Split at each space, so a case here cannot hold a value with a space in it.
        var error = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Contains(message, error.Message);
    }
}
