/*
 * Tests the clock of the day cycle and the place of its pass in the frame. During play the time of
 * day runs from 0 to 120 once every 60 seconds of scaled game time; in debug mode or while editing
 * it is the blended currentTime instead. The tests read it back through scene.Seen and through the
 * main light, whose turn about Y is 360 degrees a day. The remaining tests cover the pass order
 * and the Frac helper that wraps a value into one cycle.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Pass = RenderFeature.TimeLeapRenderFeature.TimeLeapPass;

namespace RenderFeature.Tests.DayCycle;

public sealed class TimeOfDayTests
{
    /// <summary>The main light's forward direction for an X tilt and a Y turn, both in degrees (Z, then X, then Y).</summary>
    static Vector3 Forward(float tilt, float turn)
    {
        // With no tilt, a turn of 0 gives (0, 0, 1) and a turn of 90 gives (1, 0, 0); a tilt of 90
        // points straight down.
        float x = tilt * MathF.PI / 180f, y = turn * MathF.PI / 180f;
        return new Vector3(MathF.Sin(y) * MathF.Cos(x), -MathF.Sin(x), MathF.Cos(y) * MathF.Cos(x));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The time wraps at 60 seconds: 75 seconds is 1.25 days, of which 0.25 counts, giving 0.25 *
    /// 120 = 30 and a turn of 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(15f, 30f)]
    [InlineData(30f, 60f)]
    [InlineData(60f, 0f)]
    [InlineData(75f, 30f)]
    public void During_play_a_day_passes_in_sixty_seconds_and_the_time_goes_into_the_blended_settings_only(float seconds, float timeOfDay)
    {
        using var scene = new DayCycleScene();
        scene.DayCycle.mainLightRotateX.Value = 30f;
        scene.DayCycle.mainLightRotateX.OverrideState = true;
        // Not overridden, so this 100 must neither affect the time nor be replaced: the running
        // time goes into the camera's blend, not into the component.
        scene.DayCycle.currentTime.Value = 100f;

        scene.Frame(seconds);

        Assert.Equal(new DayCycleScene.Blended(timeOfDay, true, true, 1f, true), scene.Seen());
        AssertNear(Forward(30f, 360f * timeOfDay / 120f), scene.MainLight.Transform.Forward);
        Assert.Equal((100f, false, false), (scene.DayCycle.currentTime.Value, scene.DayCycle.currentTime.OverrideState, scene.DayCycle.day.OverrideState));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void In_debug_mode_or_while_editing_the_time_is_the_blended_current_time_and_nothing_is_written(bool playing, bool debugMode)
    {
        using var scene = new DayCycleScene(playing);
        scene.DayCycle.DebugMode.Value = debugMode;
        scene.DayCycle.DebugMode.OverrideState = true;
        scene.DayCycle.currentTime.Value = 90f;
        scene.DayCycle.currentTime.OverrideState = true;
        scene.DayCycle.mainLightRotateX.Value = 0f;
        scene.DayCycle.mainLightRotateX.OverrideState = true;

        // The clock would give 30 after these 15 seconds; a time of 90 and a turn of 270 degrees
        // show that it is ignored.
        scene.Frame(15f);

        Assert.Equal(new DayCycleScene.Blended(90f, true, false, 1f, true), scene.Seen());
        AssertNear(Forward(0f, 270f), scene.MainLight.Transform.Forward);
    }

    [Fact]
    public void The_time_follows_the_scaled_clock()
    {
        using var scene = new DayCycleScene();
        GameTime.TimeScale = 0.5f;

        // At half speed 30 seconds count as 15, a quarter of a day, hence 30 of 120.
        scene.Frame(30f);

        Assert.Equal(30f, scene.Seen().CurrentTime);
    }

    [Fact]
    public void The_feature_queues_its_pass_before_post_processing_for_every_camera()
    {
        using var scene = new DayCycleScene();
        scene.Frame();
        // Copied into a list to search by position; ActivePasses holds the passes of the camera
        // rendered last.
        var passes = scene.Pipeline.Renderer.ActivePasses.ToList();
        var pass = Assert.Single(passes.OfType<Pass>());
        Assert.Equal(RenderPassEvent.BeforeRenderingPostProcessing, pass.RenderPassEvent);
        Assert.True(passes.IndexOf(pass) < passes.IndexOf(scene.Pipeline.Renderer.PostProcessPass));

        // The camera rendered last has no post-processing; it still gets the pass.
        scene.AddCamera("plain", postProcessing: false, depth: 1f);
        scene.Frame();
        Assert.Same(pass, Assert.Single(scene.Pipeline.Renderer.ActivePasses.OfType<Pass>()));
    }

    /// <summary>
    /// Taking the floor, not cutting off the decimals, keeps negative input in range: -0.25 - (-1)
    /// = 0.75. Whole numbers give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(1.75f, 0.75f)]
    [InlineData(-0.25f, 0.75f)]
    public void Frac_is_the_value_less_its_floor(float value, float expected) => Assert.Equal(expected, Pass.Frac(value), 6);
}
