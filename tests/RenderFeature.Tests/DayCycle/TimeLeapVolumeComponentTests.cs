/*
 * Guards the stored shape of the day cycle's volume component and the loading of a profile that
 * uses it. One test checks a new instance for field names and order, defaults and ranges; the
 * other loads the demo profile from the content folder and follows its references to the skybox
 * material and the coloured objects. Renaming, moving or adding a stored field breaks the first
 * test.
 */
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Volumes;

namespace RenderFeature.Tests.DayCycle;

public sealed class TimeLeapVolumeComponentTests
{
    [Fact]
    public void Its_fields_are_stored_in_declaration_order_with_overrides_off_flat_curves_and_clamped_ranges()
    {
        var component = new TimeLeapVolumeComponent();

        Assert.Equal([
            "Active", "DebugMode", "currentTime", "dayPercent", "clock", "day", "mainLightRotateX", "mainLightColorOverTime",
            "mainLightColorTemperature", "additionalLightIntensityScale", "skyBoxMat", "starTrailMask", "topDownOffset",
            "starSize", "moonPosX", "moonPhaseX", "moonPhaseY", "fogColor", "fogStart", "fogEnd", "bloomIntensity",
            "colorChangeGroup"], StoredFields.NamesOf(typeof(TimeLeapVolumeComponent)));
        // The list above has 22 names, so not every stored field is a volume parameter; adding a
        // parameter changes both the list and this count.
        Assert.Equal(19, component.Parameters.Count);
        Assert.All(component.Parameters, p => Assert.False(p.OverrideState));
        // Three samples show that the curves are flat at 1, a scale that leaves the additional
        // lights as recorded.
        Assert.All(component.Parameters.OfType<AnimationCurveParameter>(), p =>
            Assert.Equal([1f, 1f, 1f], new[] { 0f, 0.5f, 1f }.Select(t => p.Value.Evaluate(t))));
        Assert.Equal((0f, 120f, 0, 7, 0f, 360f), (component.currentTime.Min, component.currentTime.Max, component.day.Min,
            component.day.Max, component.mainLightRotateX.Min, component.mainLightRotateX.Max));
        Assert.Null(component.colorChangeGroup.Value);
        Assert.Null(component.skyBoxMat.Value);
        Assert.True(component.IsActive());
        Assert.False(component.IsTileCompatible());
    }

    [Fact]
    public void The_demo_profile_loads_gradients_curves_the_skybox_and_colour_groups()
    {
        PlayerLoop.Reset();
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        Shader.LoadDirectory(Path.Combine(content, "Shaders"));

        var profile = AssetLoader.Load<VolumeProfile>(Path.Combine(content, "Settings", "DayCycle", "Profile.asset.json"));

        Assert.True(profile.TryGet<TimeLeapVolumeComponent>(out var dayCycle));
        Assert.Equal((50f, true, false), (dayCycle.mainLightRotateX.Value, dayCycle.mainLightRotateX.OverrideState, dayCycle.DebugMode.OverrideState));
        Assert.Equal(7, dayCycle.fogColor.Value.ColorKeys.Length);
        Assert.Equal("Skybox/DayCycle", dayCycle.skyBoxMat.Value!.Shader.Name);
        var groups = dayCycle.colorChangeGroup.Value!.collection;
        // Single makes the test fail unless each group has exactly one target.
        Assert.Equal(["Lantern", "Banner"], groups.Select(g => g.targetList.Single()!.Name));
        // The groups' own colour flags are off in the profile; colouring goes by the flag of the
        // whole colorChangeGroup parameter.
        Assert.All(groups, g => Assert.False(g.color.OverrideState));
    }
}
