/*
 * Checks AnimationCurve values against results worked out by hand: times outside the keys under
 * each wrap mode, Hermite interpolation, and the rules for adding keys. Most curves have two keys,
 * so that one segment decides the result.
 */
namespace Engine.Tests.Math;

public sealed class AnimationCurveTests
{
    // Keys span 0 to 0.5 on the line v = 2t, so each value tells the time the wrap folded into the keys.
    [Theory]
    [InlineData(WrapMode.Loop, 0.75f, 0.5f)]
    [InlineData(WrapMode.PingPong, 0.75f, 0.5f)]
    [InlineData(WrapMode.Clamp, 0.75f, 1f)]
    [InlineData(WrapMode.Default, 0.75f, 1f)]
    [InlineData(WrapMode.ClampForever, 0.75f, 1f)]
    [InlineData(WrapMode.Loop, 0.9f, 0.8f)]
    [InlineData(WrapMode.PingPong, 0.9f, 0.2f)]
    [InlineData(WrapMode.Loop, 1.0f, 0f)]
    [InlineData(WrapMode.PingPong, 1.0f, 0f)]
    [InlineData(WrapMode.Clamp, 1.0f, 1f)]
    [InlineData(WrapMode.PingPong, 0.6f, 0.8f)]
    public void Post_wrap_modes_continue_the_curve(WrapMode mode, float time, float expected)
    {
        // At 0.9 the time is 0.4 past the last key: Loop reads 0.4 and gives 0.8, while PingPong
        // runs back from 0.5 to 0.1 and gives 0.2. At 1.0 both are back at time 0.
        var curve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(WrapMode.Loop, -0.1f, 0.8f)]
    [InlineData(WrapMode.PingPong, -0.1f, 0.2f)]
    [InlineData(WrapMode.Clamp, -0.1f, 0f)]
    public void Pre_wrap_modes_continue_the_curve_backwards(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        curve.PreWrapMode = mode;
        // With the other side clamped, only the pre-wrap mode can produce the looped values: -0.1
        // folds to 0.4 for Loop and to 0.1 for PingPong.
        curve.PostWrapMode = WrapMode.Clamp;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Hermite_segments_scale_tangents_by_the_segment_length()
    {
        var smooth = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        var bump = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 0, -1, 0));

        // Flat tangents give 3t² - 2t³, which is 0.1875 - 0.03125 at 0.25.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 6);
        // Halfway, the tangents 1 and -1 each add 0.125, and the segment length of 2 doubles the
        // sum to 0.5; unscaled it would be 0.25.
        Assert.Equal(0.5f, bump.Evaluate(1f), 6);
        Assert.Equal(1f, smooth.Evaluate(1f));
    }

    [Fact]
    public void Linear_with_equal_times_holds_one_key()
    {
        // A single key spans no time, so wrapping must not divide by the span; each mode tried
        // returns the key's value.
        var curve = AnimationCurve.Linear(0f, 1f, 0f, 1f);

        Assert.Equal([new Keyframe(0f, 1f)], curve.Keys);
        foreach (var mode in new[] { WrapMode.Default, WrapMode.Loop, WrapMode.PingPong })
        {
            curve.PostWrapMode = mode;
            Assert.Equal(1f, curve.Evaluate(0.7f));
        }
    }

    [Fact]
    public void Keys_stay_in_time_order_and_one_per_time()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3f));

        Assert.Equal(0, curve.AddKey(1f, 10f));
        // AddKey returns the index where the key lands, so the earlier time goes in at 0 and moves
        // the first key up. A time already taken returns -1 and leaves the old value of 10.
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        // The infinite outgoing tangent holds 3 through the whole segment; the new value starts
        // exactly at the next key's time.
        var curve = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, curve.Evaluate(0.99f));
        Assert.Equal(7f, curve.Evaluate(1f));
    }
}
