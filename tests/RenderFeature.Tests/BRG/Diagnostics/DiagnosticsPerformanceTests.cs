/*
 * Checks the text of the panel's performance label after a counted number of player-loop frames.
 * The tests build a panel without a handler, so the mode stays Jobs. Frames of 0.125 s are exact
 * in binary, so four of them add up to exactly the half second that closes a window.
 */
using System.Globalization;
using Engine;

namespace RenderFeature.Tests.BRG.Diagnostics;

public sealed class DiagnosticsPerformanceTests : DiagnosticsWorld
{
    [Theory]
    [InlineData("", "Mode: Jobs\nFPS: 8.0\nFrame Time: 125.0ms")]
    [InlineData("de-DE", "Mode: Jobs\nFPS: 8,0\nFrame Time: 125,0ms")]
    public void Text_is_written_when_half_a_second_of_frames_has_passed_and_counts_again_from_zero(string culture, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var panel = MakePanel(null);

        // Three frames make 0.375 s, short of the window; the fourth reaches 0.5 s and gives 4 /
        // 0.5 = 8 FPS and 1000 / 8 = 125 ms.
        Frames(3, 0.125f);
        Assert.Equal("", panel.Performance.Value);
        Frames(1, 0.125f);
        Assert.Equal(expected, panel.Performance.Value);

        panel.Performance.Value = "";
        Frames(3, 0.125f);
        Assert.Equal("", panel.Performance.Value);
        Frames(1, 0.125f);
        Assert.Equal(expected, panel.Performance.Value);
    }

    [Fact]
    public void Steady_sixty_hertz_reads_sixty_frames_and_a_sixth_of_a_tenth_of_a_second()
    {
        var panel = MakePanel(null);
        // Thirty frames come to about 0.5 s, and float rounding may leave the sum just short, so
        // one more makes sure the window closes.
        Frames(31, 1f / 60f);
        Assert.Equal("Mode: Jobs\nFPS: 60.0\nFrame Time: 16.7ms", panel.Performance.Value);
    }

    [Fact]
    public void A_paused_game_still_closes_the_window_on_real_time()
    {
        var panel = MakePanel(null);
        GameTime.TimeScale = 0f;
        Frames(4, 0.125f);
        Assert.Equal("Mode: Jobs\nFPS: 8.0\nFrame Time: 125.0ms", panel.Performance.Value);
    }

    [Fact]
    public void Frames_without_a_performance_label_are_not_counted()
    {
        var panel = MakePanel(null);
        var label = panel.Performance;
        panel.Switcher.performanceText = null;
        Frames(3, 0.125f);

        // Had the three unlabelled frames counted, the next one would fill the window.
        panel.Switcher.performanceText = label;
        Frames(1, 0.125f);
        Assert.Equal("", label.Value);
        Frames(3, 0.125f);
        Assert.Equal("Mode: Jobs\nFPS: 8.0\nFrame Time: 125.0ms", label.Value);
    }
}
