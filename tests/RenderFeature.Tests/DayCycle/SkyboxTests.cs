/*
 * Tests which floats the day cycle writes to the skybox material, when, and from which point of
 * each curve. UseSkybox supplies the material, and a preset of -5 marks the floats so that an
 * untouched one can be told from a written one. Frames then advance the clock, and the values are
 * read back by shader property name. The last test checks that the shader source declares those
 * same names.
 */
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.DayCycle;

public sealed class SkyboxTests
{
    /// <summary>
    /// Three outcomes: any day but 6 writes 0 whatever the override, day 6 with the override writes
    /// the curve (0.25 after 15 seconds), and day 6 without it leaves the preset -5.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0f)]
    [InlineData(5, true, 0f)]
    [InlineData(7, false, 0f)]
    [InlineData(6, true, 0.25f)]
    [InlineData(6, false, -5f)]
    public void The_star_trail_mask_is_zero_except_on_day_six_where_it_follows_its_overridden_curve(int day, bool overridden, float mask)
    {
        using var scene = new DayCycleScene();
        var sky = scene.UseSkybox(preset: -5f);
        scene.DayCycle.day.Value = day;
        scene.DayCycle.day.OverrideState = true;
        scene.DayCycle.starTrailMask.Value = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        scene.DayCycle.starTrailMask.OverrideState = overridden;

        scene.Frame(15f);

        Assert.Equal(mask, sky.GetFloat("_StarTrailMask"), 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_moon_phases_take_their_curves_at_time_zero_on_every_day(int day)
    {
        using var scene = new DayCycleScene();
        var sky = scene.UseSkybox();
        scene.DayCycle.day.Value = day;
        scene.DayCycle.day.OverrideState = true;
        scene.DayCycle.moonPhaseX.Value = AnimationCurve.Linear(0f, 0.3f, 1f, 0.9f);
        scene.DayCycle.moonPhaseX.OverrideState = true;
        scene.DayCycle.moonPhaseY.Value = AnimationCurve.Linear(0f, 0.2f, 1f, 0.8f);
        scene.DayCycle.moonPhaseY.OverrideState = true;

        // Half a day on, the curves would give 0.6 and 0.5 at the current fraction; the expected
        // 0.3 and 0.2 are their values at time zero.
        scene.Frame(30f);

        Assert.Equal((0.3f, 0.2f), (sky.GetFloat("_MoonPhaseX"), sky.GetFloat("_MoonPhaseY")));
    }

    [Fact]
    public void Overridden_sky_curves_are_written_at_the_day_fraction_and_the_moon_phase_x_always()
    {
        using var scene = new DayCycleScene();
        var sky = scene.UseSkybox(preset: -5f);
        var rising = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        scene.DayCycle.topDownOffset.Value = rising;
        scene.DayCycle.topDownOffset.OverrideState = true;
        scene.DayCycle.starSize.Value = rising;
        scene.DayCycle.starSize.OverrideState = true;

        scene.Frame(15f);

        // In the order of SkyFloats: the star trail mask is 0, the two overridden curves give 2 *
        // 0.25 = 0.5, and the moon phase X takes its default curve's 1. The -5 entries were not
        // written.
        float[] expected = [0f, 0.5f, 0.5f, -5f, 1f, -5f];
        Assert.Equal(expected, DayCycleScene.SkyFloats.Select(sky.GetFloat));

        // The second and third entries must then stay at 0.5: a dropped override stops the writing
        // but does not put the old value back.
        scene.DayCycle.topDownOffset.OverrideState = false;
        scene.DayCycle.starSize.OverrideState = false;
        scene.DayCycle.moonPosX.Value = rising;
        scene.DayCycle.moonPosX.OverrideState = true;
        scene.Frame(15f);
        // 30 s of play: the day fraction is 0.5.
        Assert.Equal([0f, 0.5f, 0.5f, 1f, 1f, -5f], DayCycleScene.SkyFloats.Select(sky.GetFloat));
    }

    [Fact]
    public void A_missing_skybox_material_is_skipped()
    {
        using var scene = new DayCycleScene();
        var sky = scene.UseSkybox();
        // The fog start checked below shows that a destroyed material does not stop the pass.
        EngineObject.DestroyImmediate(sky);
        scene.DayCycle.fogStart.Value = DayCycleScene.Constant(7f);
        scene.DayCycle.fogStart.OverrideState = true;

        scene.Frame();

        Assert.Equal(7f, RenderSettings.FogStartDistance, 4);
    }

    [Fact]
    public void The_shader_reads_every_value_the_day_cycle_writes()
    {
        using var scene = new DayCycleScene();
        var shader = scene.UseSkybox().Shader;

        Assert.Equal("Skybox/DayCycle", shader.Name);
        var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "DayCycleSkybox.shader"));
        // A plain text match, so a declaration with other spacing or several names on one line
        // would fail even if the shader worked.
        Assert.All(DayCycleScene.SkyFloats, name => Assert.Contains($"uniform float {name};", source));
    }
}
