/*
 * Covers how GameLight takes its intensity from the light beside it and enters or leaves the light
 * registry. LitObject assembles a lamp while it is inactive, so switching it on is what starts the
 * component with its light fully set. The registry's Create has to run before that for the lamp to
 * be registered. The tests then disable, re-enable or destroy the lamp and look at the registry.
 */
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.Presets;

public sealed class GameLightTests
{
    readonly LightManagerFeature _registry = new();

    static (Light light, GameLight gameLight) LitObject(LightType type, float intensity)
    {
        var obj = new SceneObject("lamp");
        obj.SetActive(false);
        var light = obj.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        var gameLight = obj.AddComponent<GameLight>();
        // A decoy: the component must replace 99 with the light's own value, 2.5 in the first
        // test.
        gameLight.intensity = 99f;
        obj.SetActive(true);
        return (light, gameLight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Records_the_intensity_when_created_and_registers_while_enabled_in_play_and_edit(bool playing)
    {
        PlayerLoop.Reset(playing);
        _registry.Create();
        var (light, gameLight) = LitObject(LightType.Point, 2.5f);

        Assert.Equal(2.5f, gameLight.Intensity);
        Assert.Same(gameLight, _registry.AdditionalLightses[light]);

        gameLight.Enabled = false;
        Assert.Empty(_registry.AdditionalLightses);
    }

    [Fact]
    public void Adding_the_component_adds_a_light()
    {
        PlayerLoop.Reset();
        var obj = new SceneObject("lamp");

        // No Light is added by hand, so the one found below can only come from adding GameLight.
        obj.AddComponent<GameLight>();

        Assert.NotNull(obj.GetComponent<Light>());
    }

    [Fact]
    public void Destroying_the_object_unregisters_its_light()
    {
        PlayerLoop.Reset();
        _registry.Create();
        var (_, gameLight) = LitObject(LightType.Spot, 1f);

        EngineObject.DestroyImmediate(gameLight.SceneObject);

        Assert.Empty(_registry.AdditionalLightses);
    }

    [Fact]
    public void A_light_enabled_before_the_registry_exists_registers_at_its_next_enabling()
    {
        PlayerLoop.Reset();
        var registry = new LightManagerFeature();
        var (light, gameLight) = LitObject(LightType.Point, 1f);
        registry.Create();
        // Creating the registry does not collect lamps that are already active.
        Assert.Empty(registry.AdditionalLightses);

        gameLight.Enabled = false;
        gameLight.Enabled = true;

        Assert.True(registry.AdditionalLightses.ContainsKey(light));
    }

    [Fact]
    public void The_directional_main_light_stays_registered_when_disabled()
    {
        PlayerLoop.Reset();
        _registry.Create();
        var (sun, gameLight) = LitObject(LightType.Directional, 1f);

        // Disabling takes a point light out of the additional lights, but must leave the main
        // light in place.
        gameLight.Enabled = false;

        Assert.Same(sun, _registry.MainLight);
    }
}
