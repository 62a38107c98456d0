namespace Game.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_the_step_follows_the_clock_unless_fixed()
    {
        Assert.False(GameOptions.Parse(["--frames", "3"]).FixedStep);

        var options = GameOptions.Parse(["--scene", "a.scene.json", "--frames", "3", "--screenshot", "a.png", "--fixed-step", "--width", "800", "--height", "450"]);

        Assert.Equal(("a.scene.json", 3, "a.png", true, 800, 450),
            (options.ScenePath, options.Frames, options.ScreenshotPath, options.FixedStep, options.Width, options.Height));
    }

    [Theory]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--width", "needs a value")]
    [InlineData("--screenshot a.png", "needs --frames N")]
    [InlineData("--fixed", "unknown option '--fixed'")]
    public void Bad_options_are_refused_with_a_message_naming_the_fault(string args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Contains(message, error.Message);
    }
}
