/*
 * Tests what the day cycle writes outside the lights and the sky: the global fog, the bloom
 * strength of a camera's blended settings and the colours of grouped materials. It also covers
 * when nothing may be written and that steady frames do not allocate. The tests set values and
 * override flags on scene.DayCycle, run frames, and compare RenderSettings, the recorded bloom
 * draws and the settings that scene.Seen reports for a camera. Time adds up over the frames of a
 * scene, at 60 seconds a day.
 */
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.DayCycle;

/// <summary>Fog, bloom, colour groups and the cameras whose post-processing is off.</summary>
public sealed class SceneWritesTests
{
    static readonly Color Dusk = new(0.8f, 0.4f, 0.2f);

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Each_overridden_fog_setting_follows_its_curve_or_gradient(bool colour, bool start, bool end)
    {
        using var scene = new DayCycleScene();
        // Taken before the frame, because a fog setting that is not overridden must keep exactly
        // this value.
        var before = (RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        scene.DayCycle.fogColor.Value = DayCycleScene.Gradient((0f, Color.Black), (0.5f, Dusk), (1f, Color.Black));
        scene.DayCycle.fogColor.OverrideState = colour;
        scene.DayCycle.fogStart.Value = AnimationCurve.Linear(0f, 0f, 1f, 40f);
        scene.DayCycle.fogStart.OverrideState = start;
        scene.DayCycle.fogEnd.Value = AnimationCurve.Linear(0f, 100f, 1f, 200f);
        scene.DayCycle.fogEnd.OverrideState = end;

        // Half a day: the gradient is at its middle key, the start distance at 20 of 40 and the
        // end distance at 150, between 100 and 200.
        scene.Frame(30f);

        DayCycleScene.AssertNear(colour ? Dusk : before.FogColor, RenderSettings.FogColor);
        Assert.Equal(start ? 20f : before.FogStartDistance, RenderSettings.FogStartDistance, 4);
        Assert.Equal(end ? 150f : before.FogEndDistance, RenderSettings.FogEndDistance, 4);
    }

    [Fact]
    public void The_bloom_strength_applies_to_that_cameras_post_processing_for_one_frame_and_keeps_its_override_flag()
    {
        using var scene = new DayCycleScene();
        // The flag is off so that the test can see the pass change the strength alone and leave
        // the flag as it was.
        scene.Bloom.Intensity.OverrideState = false;
        scene.DayCycle.bloomIntensity.Value = AnimationCurve.Linear(0f, 0f, 1f, 8f);
        scene.DayCycle.bloomIntensity.OverrideState = true;

        // A quarter of the day on a curve from 0 to 8 gives a strength of 2.
        scene.Frame(15f);
        Assert.Equal([2f], scene.BloomComposites());
        Assert.Equal((2f, false), (scene.Seen().BloomIntensity, scene.Seen().BloomOverridden));

        // With the day cycle's override gone, the bloom's own strength of 1 must come back; a 2
        // here would mean that the earlier write had reached the stored settings and not just that
        // frame's blend.
        scene.DayCycle.bloomIntensity.OverrideState = false;
        scene.Bloom.Intensity.OverrideState = true;
        scene.Frame();
        Assert.Equal([1f], scene.BloomComposites());
    }

    [Fact]
    public void Cameras_blend_their_own_settings_and_the_camera_rendered_last_decides_the_shared_state()
    {
        using var scene = new DayCycleScene();
        var second = scene.AddCamera("second", depth: 1f);
        // An empty layer mask lets no volume reach this camera, so it blends defaults only: no
        // bloom and no fog override. Its higher depth makes it render last.
        second.VolumeLayerMask = 0;
        scene.DayCycle.bloomIntensity.Value = DayCycleScene.Constant(5f);
        scene.DayCycle.bloomIntensity.OverrideState = true;
        scene.DayCycle.fogEnd.Value = DayCycleScene.Constant(33f);
        scene.DayCycle.fogEnd.OverrideState = true;

        scene.Frame();

        // Single also proves that the second camera, at strength 0, draws no bloom composite.
        Assert.Equal(5f, scene.BloomComposites().Single(), 4);
        Assert.Equal(0f, scene.Seen(second).BloomIntensity);
        // Fog is global, and the last camera has no override with which to replace it, so the 33
        // written for the first camera stays.
        Assert.Equal(33f, RenderSettings.FogEndDistance, 4);
    }

    [Fact]
    public void Colour_groups_set_the_main_colour_of_their_live_materials_while_overridden()
    {
        using var scene = new DayCycleScene();
        var shader = Shader.Find("Hidden/Pipeline/Bloom")!;
        Material a = new(shader), b = new(shader), gone = new(shader), untouched = new(shader);
        EngineObject.DestroyImmediate(gone);
        untouched.Color = Color.Green;
        var groups = new TimeLeapVolumeComponent.ColorChangeCollection();
        // The null and destroyed targets sit beside a live one, so the group must step over them
        // and still colour the live material.
        groups.collection.Add(Group(DayCycleScene.Gradient((0f, Color.Black), (0.5f, Dusk), (1f, Color.Black)), a, null, gone));
        groups.collection.Add(Group(DayCycleScene.Gradient((0f, Color.Red)), b));
        scene.DayCycle.colorChangeGroup.Value = groups;
        scene.DayCycle.colorChangeGroup.OverrideState = true;

        scene.Frame(30f);
        Assert.Equal((Dusk, Color.Red, Color.Green), (a.Color, b.Color, untouched.Color));

        scene.DayCycle.colorChangeGroup.OverrideState = false;
        // The clock is now at 45 seconds, fraction 0.75, where the gradient would be halfway back
        // to black. Keeping Dusk shows that the colour is neither updated nor restored once the
        // override is off.
        scene.Frame(15f);
        Assert.Equal(Dusk, a.Color);
    }

    [Fact]
    public void An_overridden_colour_group_parameter_without_a_collection_does_nothing()
    {
        using var scene = new DayCycleScene();
        // The parameter's value is null by default, so the pass meets an override with no
        // collection; the fog end written below shows that the rest of the pass still runs.
        scene.DayCycle.colorChangeGroup.OverrideState = true;
        scene.DayCycle.fogEnd.Value = DayCycleScene.Constant(12f);
        scene.DayCycle.fogEnd.OverrideState = true;

        scene.Frame();

        Assert.Equal(12f, RenderSettings.FogEndDistance, 4);
    }

    [Fact]
    public void A_camera_without_post_processing_changes_nothing()
    {
        using var scene = new DayCycleScene();
        scene.Camera.RenderPostProcessing = false;
        var sky = scene.UseSkybox(preset: -5f);
        var dayCycle = scene.DayCycle;
        // Everything is overridden and debug mode is off, so only the camera's missing
        // post-processing can hold the writes back.
        dayCycle.SetAllOverridesTo(true);
        dayCycle.DebugMode.Value = false;
        dayCycle.colorChangeGroup.Value = new TimeLeapVolumeComponent.ColorChangeCollection();
        var fog = (RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);

        scene.Frame(15f);

        Assert.False(scene.MainLight.UseColorTemperature);
        Assert.Equal((Color.White, 4f), (scene.MainLight.Color, scene.PointLight.Intensity));
        // The preset of -5 is a marker: had the pass run, at least the star trail mask and the
        // moon phase X would have been overwritten.
        Assert.All(DayCycleScene.SkyFloats, name => Assert.Equal(-5f, sky.GetFloat(name)));
        Assert.Equal(fog, (RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        Assert.Equal(new DayCycleScene.Blended(0f, true, true, 1f, true), scene.Seen());
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_when_no_gradient_is_blended()
    {
        using var scene = new DayCycleScene();
        scene.UseSkybox();
        var dayCycle = scene.DayCycle;
        // Only curves, the light's tilt and the colour groups are switched on; overriding a
        // gradient parameter would bring in gradient blending, which this test leaves out.
        foreach (var curve in dayCycle.Parameters.OfType<Engine.Volumes.AnimationCurveParameter>()) curve.OverrideState = true;
        dayCycle.mainLightRotateX.OverrideState = true;
        var groups = new TimeLeapVolumeComponent.ColorChangeCollection();
        groups.collection.Add(Group(new Gradient(), new Material(Shader.Find("Hidden/Pipeline/Bloom")!)));
        dayCycle.colorChangeGroup.Value = groups;
        dayCycle.colorChangeGroup.OverrideState = true;
        // The device's call log would itself allocate and spoil the count.
        scene.Device.RecordsCalls = false;
        // Warm-up frames let first-use work finish before the measurement. Render is called
        // without advancing the game, so the time of day stays the same.
        for (int i = 0; i < 5; i++) scene.Pipeline.Render();

        // This counter only grows and covers this thread alone, so a garbage collection cannot
        // hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) scene.Pipeline.Render();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Sets the gradient's value but not its override flag; the tests that expect colours switch on
    /// only the flag of colorChangeGroup.
    /// </summary>
    static TimeLeapVolumeComponent.ColorChange Group(Gradient colour, params Material?[] targets)
    {
        var group = new TimeLeapVolumeComponent.ColorChange();
        group.color.Value = colour;
        group.targetList.AddRange(targets);
        return group;
    }
}
