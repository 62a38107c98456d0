/*
 * Checks single volume parameters apart from any volume: their ranges, their override flag, and
 * how Interp stores a blend of two values by a weight t. Numbers and colours move gradually, while
 * other values switch over.
 */
using Engine.Volumes;

namespace Engine.Tests.Volumes;

public sealed class VolumeParameterTests
{
    [Fact]
    public void Clamped_parameters_keep_their_range_when_constructed_set_and_blended()
    {
        var f = new ClampedFloatParameter(12f, 0f, 8f);
        var i = new ClampedIntParameter(-3, 1, 8);
        // The constructor clamps as well as the setter: 12 drops to the maximum of 8, and -3 rises
        // to the minimum of 1.
        Assert.Equal(8f, f.Value);
        Assert.Equal(1, i.Value);

        f.Value = -1f;
        i.Value = 100;
        Assert.Equal(0f, f.Value);
        Assert.Equal(8, i.Value);

        // The full weight gives 20, which must still be cut to the maximum of 8.
        f.Interp(0f, 20f, 1f);
        Assert.Equal(8f, f.Value);
    }

    [Fact]
    public void A_range_with_min_above_max_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new ClampedFloatParameter(0f, 2f, 1f));
        Assert.Throws<ArgumentException>(() => new ClampedIntParameter(0, 2, 1));
    }

    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(4f, -4f, 0.5f, 0f)]
    public void Floats_lerp(float from, float to, float t, float expected)
    {
        var p = new FloatParameter();
        p.Interp(from, to, t);
        Assert.Equal(expected, p.Value);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 2.5 becomes 2 and 2.97 becomes 2. The negative case
    /// tells truncation from rounding down, as -2.97 becomes -2 and not -3.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.25f, 2)]
    [InlineData(0, 3, 0.99f, 2)]
    [InlineData(0, -3, 0.99f, -2)]
    public void Ints_lerp_and_truncate_toward_zero(int from, int to, float t, int expected)
    {
        var p = new IntParameter();
        p.Interp(from, to, t);
        Assert.Equal(expected, p.Value);
    }

    [Fact]
    public void Colours_lerp_every_channel()
    {
        var p = new ColorParameter();
        p.Interp(new Color(0, 0, 0, 0), new Color(1, 0.5f, 0.2f, 1), 0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.5f), p.Value);
    }

    /// <summary>
    /// Strings have no middle value, so there is no threshold at one half: a weight of 0.01 already
    /// gives the target, and only 0 keeps the start.
    /// </summary>
    [Theory]
    [InlineData(0f, "from")]
    [InlineData(0.01f, "to")]
    [InlineData(1f, "to")]
    public void Other_values_take_the_target_once_the_weight_is_above_zero(float t, string expected)
    {
        var p = new VolumeParameter<string>();
        p.Interp("from", "to", t);
        Assert.Equal(expected, p.Value);
    }

    [Fact]
    public void Every_parameter_starts_with_its_override_off()
    {
        foreach (var parameter in new GlowSettings().Parameters) Assert.False(parameter.OverrideState);
        Assert.False(new BoolParameter(true).OverrideState);
        // The flag can be switched on only by asking for it; giving a value, as in the line
        // before, does not do so.
        Assert.True(new BoolParameter(true, overrideState: true).OverrideState);
    }
}
