/*
 * Checks the global shader float in which the time accumulation pass sums frame time. The pass
 * runs once per camera, so two cameras add each frame twice, and the sum restarts once 120 seconds
 * of game time have gone by since the last restart. The tests render frames of chosen lengths and
 * read the value back after each one.
 */
using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature.Tests.TimeAccumulation;

public sealed class TimeAccumulationTests
{
    static float Accumulated => Shader.GetGlobalFloat(TimeAccumulationRenderPass.AccumulatedTimeProperty);

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(1, 1f / 60f)]
    [InlineData(2, 0.5f)]
    [InlineData(2, 1f / 60f)]
    public void Sums_each_cameras_frame_time_and_restarts_after_120_seconds_of_game_time(int cameras, float frameSeconds)
    {
        using var frame = new PipelineFrame(new TimeAccumulationRenderFeature());
        for (int i = 0; i < cameras; i++) PipelineFrame.AddCamera($"camera {i}");

        float expected = 0f, lastReset = 0f;
        bool restarted = false;
        while (!restarted)
        {
            frame.Frame(frameSeconds);
            // Repeats the comparison on the game clock, so the test finds the restart frame even
            // when steps of 1/60 add up inexactly. lastReset stays 0 because the loop ends at the
            // first restart.
            restarted = GameTime.Time - lastReset >= TimeAccumulationRenderPass.RESET_INTERVAL;
            // On the restart frame the first camera sends 0 and every later one adds the frame once more.
            if (restarted) expected = 0f;
            // Adds step by step instead of multiplying, so rounding matches the pass and exact
            // equality holds. With two cameras at 0.5 s a normal frame adds 1, and the restart
            // frame ends at 0.5.
            for (int camera = restarted ? 1 : 0; camera < cameras; camera++) expected += frameSeconds;
            Assert.Equal(expected, Accumulated);
        }
        Assert.InRange(GameTime.Time, 120f, 120f + frameSeconds);

        frame.Frame(frameSeconds);
        // Here the frame time is multiplied, so rounding may differ slightly and a tolerance is
        // needed.
        Assert.Equal(expected + cameras * frameSeconds, Accumulated, 1e-6f);
        Assert.DoesNotContain(frame.Context.CommandLog, c => c.Command.NameId == TimeAccumulationRenderPass.AccumulatedTimeProperty);
    }

    [Fact]
    public void A_new_pass_starts_from_zero_and_restarts_at_once_past_120_seconds()
    {
        using var frame = new PipelineFrame(new TimeAccumulationRenderFeature());
        PipelineFrame.AddCamera();
        frame.Frame(100f);
        // The clock reaches 200, past the interval, so the sum restarts and the next restart
        // counts from there.
        frame.Frame(100f);
        Assert.Equal(0f, Accumulated);
        frame.Frame(50f);
        Assert.Equal(50f, Accumulated);

        // Moves the clock to 300 without rendering. The old pass, last restarted at 200, would not
        // be due at 300.5; the rebuilt one counts from 0 and restarts on its first frame.
        PlayerLoop.Current.RunFrame(50f);
        frame.Rebuild();
        frame.Frame(0.5f);
        Assert.Equal(300.5f, GameTime.Time);
        Assert.Equal(0f, Accumulated);
        frame.Frame(0.5f);
        Assert.Equal(0.5f, Accumulated);
    }

    [Fact]
    public void A_standing_game_clock_holds_the_value_and_never_restarts()
    {
        using var frame = new PipelineFrame(new TimeAccumulationRenderFeature());
        PipelineFrame.AddCamera();
        frame.Frame(60f);
        // At scale 0 the frames last no game time, so neither the sum nor the restart check moves
        // on.
        GameTime.TimeScale = 0f;
        for (int i = 0; i < 5; i++) frame.Frame(100f);

        Assert.Equal(60f, GameTime.Time);
        Assert.Equal(60f, Accumulated);
    }

    [Fact]
    public void Runs_before_the_pre_passes_for_every_camera_in_edit_mode_too()
    {
        using var frame = new PipelineFrame(320, 180, playing: false, new TimeAccumulationRenderFeature());
        PipelineFrame.AddCamera();
        frame.Frame(0.25f);

        var pass = Assert.Single(frame.Passes, p => p is TimeAccumulationRenderPass);
        Assert.Equal(RenderPassEvent.BeforeRenderingPrePasses, pass.RenderPassEvent);
        Assert.Equal(150, (int)pass.RenderPassEvent);
        // Outside play mode the frame time is still added, once for the single camera.
        Assert.Equal(0.25f, Accumulated);
    }
}
