/*
 * Checks what VolumeComponent offers to its subclasses: the list of parameters gathered from their
 * fields, the default answers of its switches, and the menu path attribute. GlowSettings and
 * DerivedSettings serve as the examples.
 */
using System.Reflection;
using Engine.Volumes;

namespace Engine.Tests.Volumes;

public sealed class VolumeComponentTests
{
    [Fact]
    public void Parameters_are_the_parameter_fields_in_declaration_order_base_class_first()
    {
        var derived = new DerivedSettings();
        var glow = new GlowSettings();

        Assert.Equal<object>([derived.first, derived.second], derived.Parameters.Take(2));
        // The third entry is the private _third, which cannot be named here, so it is checked by
        // count.
        Assert.Equal(3, derived.Parameters.Count);
        // The plain string field notAParameter is missing because only parameter fields are
        // gathered.
        Assert.Equal<object>([glow.intensity, glow.tint, glow.enabled, glow.quality, glow.steps, glow.falloff], glow.Parameters);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void The_is_active_test_can_depend_on_a_parameter(float intensity, bool expected)
    {
        var glow = new GlowSettings();
        glow.intensity.Value = intensity;
        Assert.Equal(expected, glow.IsActive());
    }

    [Fact]
    public void Components_are_active_not_tile_compatible_and_carry_their_menu_path()
    {
        var settings = new DerivedSettings();

        Assert.True(settings.Active);
        // DerivedSettings does not override IsActive, so this is the base class's answer.
        Assert.True(settings.IsActive());
        Assert.False(settings.IsTileCompatible());
        Assert.Equal("Test/Glow", typeof(GlowSettings).GetCustomAttribute<VolumeComponentMenuAttribute>()!.Menu);
    }
}
