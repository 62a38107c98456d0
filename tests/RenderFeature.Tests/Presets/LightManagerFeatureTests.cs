/*
 * Exercises the light registry directly through RegisterLight and UnregisterLight. The light's
 * type decides its place: point and spot lights become keys of a dictionary whose value is the
 * GameLight on the same object, the latest directional light becomes MainLight, and area lights
 * are ignored. Create, run in the constructor, publishes the registry as the static Instance and
 * empties the dictionary but keeps MainLight.
 */
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.Presets;

public sealed class LightManagerFeatureTests
{
    readonly LightManagerFeature _registry = new();

    public LightManagerFeatureTests()
    {
        PlayerLoop.Reset();
        _registry.Create();
    }

    static Light NewLight(LightType type, float intensity = 1f)
    {
        var light = new SceneObject(type + " light").AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void Spot_and_point_lights_are_listed_once_with_their_game_light()
    {
        var point = NewLight(LightType.Point);
        var spot = NewLight(LightType.Spot);
        var spotGameLight = spot.SceneObject.AddComponent<GameLight>();
        // Adding the GameLight to an active object can register the spot by itself, so the list is
        // emptied to count only the calls below.
        _registry.AdditionalLightses.Clear();

        _registry.RegisterLight(point);
        _registry.RegisterLight(point);
        _registry.RegisterLight(spot);

        Assert.Equal(2, _registry.AdditionalLightses.Count);
        // A light without a GameLight is still listed, with null as its value.
        Assert.Null(_registry.AdditionalLightses[point]);
        Assert.Same(spotGameLight, _registry.AdditionalLightses[spot]);
        Assert.Null(_registry.MainLight);
    }

    [Fact]
    public void The_last_directional_light_is_the_main_light_and_is_never_removed()
    {
        var first = NewLight(LightType.Directional);
        var second = NewLight(LightType.Directional);

        _registry.RegisterLight(first);
        _registry.RegisterLight(second);
        // Unregistering leaves MainLight alone; the directional light registered last stays there.
        _registry.UnregisterLight(second);

        Assert.Same(second, _registry.MainLight);
        Assert.Empty(_registry.AdditionalLightses);
    }

    [Fact]
    public void Area_lights_are_neither_registered_nor_removed()
    {
        var area = NewLight(LightType.Area);

        _registry.RegisterLight(area);
        _registry.UnregisterLight(area);

        Assert.Null(_registry.MainLight);
        Assert.Empty(_registry.AdditionalLightses);
    }

    [Fact]
    public void Create_step_publishes_the_registry_and_empties_the_additional_lights_only()
    {
        var sun = NewLight(LightType.Directional);
        _registry.RegisterLight(sun);
        _registry.RegisterLight(NewLight(LightType.Point));
        var other = new LightManagerFeature();
        // Takes over Instance, so the later Create of _registry has to win it back.
        other.Create();
        Assert.Same(other, LightManagerFeature.Instance);

        _registry.Create();

        Assert.Same(_registry, LightManagerFeature.Instance);
        Assert.Empty(_registry.AdditionalLightses);
        Assert.Same(sun, _registry.MainLight);
    }

    [Fact]
    public void Unregistering_an_unknown_light_does_nothing()
    {
        var point = NewLight(LightType.Point);
        _registry.RegisterLight(point);

        // Another light of the same type, which shows that lights are matched by object and not by
        // type.
        _registry.UnregisterLight(NewLight(LightType.Point));

        Assert.Single(_registry.AdditionalLightses);
    }
}
