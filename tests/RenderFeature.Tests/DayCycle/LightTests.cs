/*
 * Tests how the day cycle drives lights: the main light's colour, temperature and rotation, and
 * the intensity of spot and point lights. A test builds its own DayCycleScene, changes settings on
 * scene.DayCycle, calls Frame to advance the game and render, and then reads the lights back. A
 * setting takes effect through its value together with its OverrideState, so both are set before
 * Frame. The expected numbers rest on a day of 60 seconds, which makes 15 seconds a day fraction
 * of 0.25.
 */
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.DayCycle;

public sealed class LightTests
{
    [Fact]
    public void The_main_light_takes_colour_and_temperature_at_the_day_fraction_and_always_uses_temperature()
    {
        using var scene = new DayCycleScene();
        var colour = scene.DayCycle.mainLightColorOverTime;
        colour.Value = DayCycleScene.Gradient((0f, Color.Black), (1f, new Color(1f, 0.5f, 0f)));
        colour.OverrideState = true;
        scene.DayCycle.mainLightColorTemperature.Value = AnimationCurve.Linear(0f, 2000f, 1f, 10000f);
        scene.DayCycle.mainLightColorTemperature.OverrideState = true;

        // At fraction 0.25 the gradient is a quarter of the way from black to (1, 0.5, 0), and the
        // curve gives 2000 + 0.25 * 8000 = 4000.
        scene.Frame(15f);

        Assert.True(scene.MainLight.UseColorTemperature);
        Assert.Equal(new Color(0.25f, 0.125f, 0f), scene.MainLight.Color);
        Assert.Equal(4000f, scene.MainLight.ColorTemperature, 2);
    }

    [Fact]
    public void With_nothing_overridden_the_main_light_only_switches_to_colour_temperature()
    {
        using var scene = new DayCycleScene();
        var rotation = scene.MainLight.Transform.Rotation;

        scene.Frame(15f);

        // Switching to colour temperature depends on no override, so it happens here too, while
        // the colour, the 6570 and the rotation taken before the frame must survive it.
        Assert.True(scene.MainLight.UseColorTemperature);
        Assert.Equal((Color.White, 6570f, rotation), (scene.MainLight.Color, scene.MainLight.ColorTemperature, scene.MainLight.Transform.Rotation));
        Assert.Equal(4f, scene.PointLight.Intensity);
    }

    /// <summary>
    /// The scale is clamped to 0..1 before it multiplies the recorded 4: 1.5 counts as 1 and gives
    /// 4, and -0.2 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f)]
    [InlineData(1f, 4f)]
    [InlineData(0.5f, 2f)]
    [InlineData(-0.2f, 0f)]
    public void Spot_and_point_lights_get_their_recorded_intensity_times_the_clamped_scale_without_compounding(float scale, float intensity)
    {
        using var scene = new DayCycleScene();
        var spot = DayCycleScene.AddLight("spot", LightType.Spot, 4f);
        scene.DayCycle.additionalLightIntensityScale.Value = DayCycleScene.Constant(scale);
        scene.DayCycle.additionalLightIntensityScale.OverrideState = true;

        scene.Frame();
        // The second frame catches scaling of an already scaled value: at 0.5 that would give 1
        // instead of 2.
        scene.Frame();

        Assert.Equal((intensity, intensity), (scene.PointLight.Intensity, spot.Intensity));
        Assert.Equal(4f, scene.PointLight.GetComponent<GameLight>()!.intensity);
    }

    [Fact]
    public void Destroyed_lights_and_lights_without_their_recorded_intensity_are_passed_over()
    {
        using var scene = new DayCycleScene();
        var destroyed = DayCycleScene.AddLight("destroyed", LightType.Point, 3f);
        // Having no GameLight, this light has no recorded intensity to scale from, so it must keep
        // 3 and not drop to 1.5.
        var bare = new SceneObject("bare").AddComponent<Light>();
        bare.Intensity = 3f;
        scene.Registry.RegisterLight(bare);
        EngineObject.DestroyImmediate(destroyed);
        // Counted after the destroy, which proves that the dead light is still listed when the
        // frame goes through the registry.
        Assert.Equal(3, scene.Registry.AdditionalLightses.Count);
        scene.DayCycle.additionalLightIntensityScale.Value = DayCycleScene.Constant(0.5f);
        scene.DayCycle.additionalLightIntensityScale.OverrideState = true;

        scene.Frame();

        Assert.Equal((2f, 3f), (scene.PointLight.Intensity, bare.Intensity));
    }

    [Fact]
    public void Without_a_main_light_the_other_lights_are_still_scaled()
    {
        using var scene = new DayCycleScene();
        EngineObject.DestroyImmediate(scene.MainLight);
        scene.DayCycle.additionalLightIntensityScale.Value = DayCycleScene.Constant(0.25f);
        scene.DayCycle.additionalLightIntensityScale.OverrideState = true;

        scene.Frame();

        Assert.Equal(1f, scene.PointLight.Intensity);
    }

    [Fact]
    public void Without_a_registry_the_lights_are_left_alone_and_the_rest_still_runs()
    {
        using var scene = new DayCycleScene();
        EngineObject.DestroyImmediate(scene.Registry);
        var sky = scene.UseSkybox();
        scene.DayCycle.additionalLightIntensityScale.Value = DayCycleScene.Constant(0f);
        scene.DayCycle.additionalLightIntensityScale.OverrideState = true;
        scene.DayCycle.fogEnd.Value = DayCycleScene.Constant(42f);
        scene.DayCycle.fogEnd.OverrideState = true;
        scene.DayCycle.bloomIntensity.Value = DayCycleScene.Constant(3f);
        scene.DayCycle.bloomIntensity.OverrideState = true;

        scene.Frame();

        // The main light is reached through the registry as well, so even the unconditional switch
        // to colour temperature does not happen.
        Assert.False(scene.MainLight.UseColorTemperature);
        Assert.Equal(4f, scene.PointLight.Intensity);
        Assert.Equal(1f, sky.GetFloat("_MoonPhaseX"));
        Assert.Equal(42f, RenderSettings.FogEndDistance, 4);
        Assert.Equal([3f], scene.BloomComposites());
    }
}
