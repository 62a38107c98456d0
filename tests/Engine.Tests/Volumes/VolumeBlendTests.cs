/*
 * Checks how the volumes in a scene are blended into the components of a stack. A test adds
 * volumes with profiles to _scene, calls Blend, and reads the resulting GlowSettings. Blending
 * starts from the component defaults, with intensity at 1, and moves towards each eligible
 * volume's overridden values in ascending priority. Layer, enabled state, weight and, for local
 * volumes, distance decide whether and how strongly a volume counts. xUnit creates the class anew
 * for each case, so volumes are added to a fresh _scene.
 */
using System.Numerics;
using Engine.Volumes;

namespace Engine.Tests.Volumes;

public sealed class VolumeBlendTests
{
    readonly VolumeScene _scene = new();

    [Theory]
    // default 1, then the low priority volume's 6, then the high priority volume's 2: lerp(lerp(1, 6, wLow), 2, wHigh)
    [InlineData(1f, 1f, 2f)]
    [InlineData(1f, 0.5f, 4f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(0.5f, 0.5f, 2.75f)]
    [InlineData(0f, 0.25f, 1.25f)]
    public void Volumes_blend_in_ascending_priority_with_their_weights(float lowWeight, float highWeight, float expected)
    {
        // The high-priority volume is enabled first, so only sorting puts it last.
        _scene.AddVolume(VolumeScene.GlowProfile(2f, out _), priority: 10f, weight: highWeight);
        // For weights 0.5 and 0.5: from 1 half way to 6 is 3.5, then half way to 2 is 2.75.
        // Blending in the order of adding would give 3.75.
        _scene.AddVolume(VolumeScene.GlowProfile(6f, out _), priority: -1f, weight: lowWeight);

        var glow = _scene.Blend();

        Assert.Equal(expected, glow.intensity.Value, 5);
        Assert.True(glow.intensity.OverrideState);
    }

    [Fact]
    public void A_parameter_no_volume_overrides_keeps_its_default_and_its_flag_off()
    {
        var profile = VolumeScene.GlowProfile(5f, out var authored);
        // Values are set but OverrideState stays off for them, so neither the red tint nor the 9
        // steps may reach the stack.
        authored.tint.Value = Color.Red;
        authored.steps.Value = 9;
        _scene.AddVolume(profile);

        var glow = _scene.Blend();

        Assert.Equal(Color.White, glow.tint.Value);
        Assert.Equal(4, glow.steps.Value);
        Assert.False(glow.tint.OverrideState);
        Assert.False(glow.steps.OverrideState);
        Assert.Equal(5f, glow.intensity.Value);
    }

    [Fact]
    public void A_component_switched_off_is_left_out_of_the_blend()
    {
        _scene.AddVolume(VolumeScene.GlowProfile(3f, out _), priority: 0f);
        _scene.AddVolume(VolumeScene.GlowProfile(8f, out var inactive), priority: 1f);
        // Without this the component with the higher priority would win with 8.
        inactive.Active = false;

        var glow = _scene.Blend();

        Assert.Equal(3f, glow.intensity.Value);
    }

    [Fact]
    public void Disabled_volumes_and_volumes_on_layers_outside_the_mask_are_left_out()
    {
        var disabled = _scene.AddVolume(VolumeScene.GlowProfile(3f, out _));
        disabled.Enabled = false;
        _scene.AddVolume(VolumeScene.GlowProfile(7f, out _), layer: 8);

        // One volume is disabled and the other is on layer 8, outside this mask, so the default of
        // 1 remains.
        Assert.Equal(1f, _scene.Blend(layerMask: 1 << 0).intensity.Value);
        Assert.Equal(7f, _scene.Blend(layerMask: 1 << 8).intensity.Value);
    }

    [Fact]
    public void Every_update_starts_again_from_the_defaults()
    {
        _scene.AddVolume(VolumeScene.GlowProfile(3f, out _));
        var glow = _scene.Blend();
        // These writes go straight into the stack's own component. The next blend must undo them,
        // including the tint, which no volume overrides.
        glow.intensity.Value = 9f;
        glow.tint.Value = Color.Red;
        glow.tint.OverrideState = true;

        glow = _scene.Blend();

        Assert.Equal(3f, glow.intensity.Value);
        Assert.Equal(Color.White, glow.tint.Value);
        Assert.False(glow.tint.OverrideState);
    }

    [Theory]
    [InlineData(0.25f, true, TestQuality.High)]
    [InlineData(1f, true, TestQuality.High)]
    public void Bool_enum_and_curve_parameters_take_the_target_at_any_weight_above_zero(float weight, bool enabled, TestQuality quality)
    {
        // These types have nothing between two values, so even a weight of 0.25 switches to the
        // target completely.
        var profile = new VolumeProfile();
        var authored = profile.Add<GlowSettings>(overrides: true);
        authored.enabled.Value = enabled;
        authored.quality.Value = quality;
        authored.falloff.Value = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        _scene.AddVolume(profile, weight: weight);

        var glow = _scene.Blend();

        Assert.Equal(enabled, glow.enabled.Value);
        Assert.Equal(quality, glow.quality.Value);
        // The stack holds the very same curve object as the profile, not a copy, so editing it
        // through one is visible through the other.
        Assert.Same(authored.falloff.Value, glow.falloff.Value);
    }

    /// <summary>
    /// The box is one unit wide, reaching 0.5 from its centre. At x = 1.5 the distance is 1, half
    /// of the blend distance of 2, so the weight is 0.5 and the result 1 + 5 * 0.5 = 3.5. At x =
    /// 2.5 the distance equals the blend distance and the weight has dropped to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f)]        // inside the box
    [InlineData(1.5f, 2f, 1f + 5f * 0.5f)] // 1 unit outside, half way through the blend distance
    [InlineData(2.5f, 2f, 1f)]      // 2 units outside: beyond the blend distance
    [InlineData(0.75f, 0f, 1f)]     // outside, no blend distance
    public void A_local_volume_fades_with_the_distance_to_its_box(float x, float blendDistance, float expected)
    {
        var volume = _scene.AddVolume(VolumeScene.GlowProfile(6f, out _));
        volume.IsGlobal = false;
        volume.BlendDistance = blendDistance;
        // The box and the viewing point are both moved to z = 10, so the cases pass only if the
        // object's position is taken into account.
        volume.Transform.LocalPosition = new Vector3(0f, 0f, 10f);

        var glow = _scene.Blend(new Vector3(x, 0f, 10f));

        Assert.Equal(expected, glow.intensity.Value, 4);
    }

    [Fact]
    public void A_local_box_follows_the_scale_and_rotation_of_its_object()
    {
        var volume = _scene.AddVolume(VolumeScene.GlowProfile(6f, out _));
        volume.IsGlobal = false;
        volume.Transform.LocalScale = new Vector3(1f, 1f, 10f);
        // The scaled box reaches 5 units along its own Z axis, and the quarter turn lays that axis
        // along world X. So x = 4 is inside, while z = 4 lies beyond the 0.5 reach left in that
        // direction.
        volume.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        Assert.Equal(6f, _scene.Blend(new Vector3(4f, 0f, 0f)).intensity.Value);
        Assert.Equal(1f, _scene.Blend(new Vector3(0f, 0f, 4f)).intensity.Value);
    }

    [Fact]
    public void Stack_components_are_defaults_for_types_no_volume_holds()
    {
        var derived = _scene.Stack.GetComponent<DerivedSettings>();

        // Repeated requests give the same instance, so a caller may keep the reference.
        Assert.Same(derived, _scene.Stack.GetComponent<DerivedSettings>());
        Assert.Equal(1f, derived.first.Value);
        Assert.Equal("three", derived.Third);
    }
}
