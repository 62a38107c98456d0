/*
 * Checks how GradientColorParameter blends two gradients into one: which key times the result has,
 * in what order, and which colour each key gets. Most tests call Interp directly through Blend,
 * with From and To as inputs whose mixed colours are easy to work out by hand. The last one goes
 * through a whole DayCycleScene frame, where a volume's weight drives the blend and the result
 * reaches the main light.
 */
using Engine;
using GradientParameter = RenderFeature.TimeLeapVolumeComponent.GradientColorParameter;

namespace RenderFeature.Tests.DayCycle;

public sealed class GradientColorParameterTests
{
    static readonly Color Red = Color.Red, Blue = Color.Blue;
    static readonly Color Green = Color.Green, Grey = new(0.5f, 0.5f, 0.5f), Black = Color.Black;

    /// <summary>Red at 0 to blue at 1, fading out: alpha keys that the blend does not take.</summary>
    static Gradient From()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Red, 0f), new GradientColorKey(Blue, 1f)], [new GradientAlphaKey(0.2f, 0f), new GradientAlphaKey(0f, 1f)]);
        return gradient;
    }

    static Gradient To() => DayCycleScene.Gradient((0f, Green), (0.5f, Grey), (1f, Black));

    /// <summary>
    /// The parameter starts with a gradient of its own, separate from both inputs, and Interp
    /// leaves the result in its Value.
    /// </summary>
    static Gradient Blend(Gradient from, Gradient to, float t)
    {
        var parameter = new GradientParameter(new Gradient());
        parameter.Interp(from, to, t);
        return parameter.Value;
    }

    /// <summary>
    /// Worked for weight 0.5 at time 0: red with alpha 0.2 and opaque green give (0.5, 0.5, 0,
    /// 0.6). Weights 2 and -1 repeat the results of 1 and 0 because the weight is clamped.
    /// </summary>
    public static TheoryData<float, Color[]> Weights => new()
    {
        // Colours at the key times 0, 1 and 0.5 (from's times first, then to's new one), alpha blended too
        // (from fades out, to is opaque).
        { 1f, [Green, Black, Grey] },
        { 2f, [Green, Black, Grey] },
        { 0f, [Red with { A = 0.2f }, Blue with { A = 0f }, new Color(0.5f, 0f, 0.5f, 0.1f)] },
        { -1f, [Red with { A = 0.2f }, Blue with { A = 0f }, new Color(0.5f, 0f, 0.5f, 0.1f)] },
        { 0.5f, [new Color(0.5f, 0.5f, 0f, 0.6f), new Color(0f, 0f, 0.5f, 0.5f), new Color(0.5f, 0.25f, 0.5f, 0.55f)] },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Each_key_time_of_both_gradients_gets_the_colours_there_mixed_by_the_clamped_weight(float t, Color[] colours)
    {
        var blended = Blend(From(), To(), t);

        var keys = blended.ColorKeys;
        // The keys are not sorted by time, so code that reads ColorKeys must not assume rising
        // times.
        Assert.Equal([0f, 1f, 0.5f], keys.Select(k => k.Time));
        for (int i = 0; i < colours.Length; i++) DayCycleScene.AssertNear(colours[i], keys[i].Color);
        // The mixed alpha is kept only in the colour keys' A; the alpha keys stay at their
        // defaults, which is why the Evaluate checks below expect alpha 1.
        Assert.Equal(new Gradient().AlphaKeys, blended.AlphaKeys);
        // Evaluated by time, with the default alpha keys' full opacity.
        DayCycleScene.AssertNear(colours[2] with { A = 1f }, blended.Evaluate(0.5f));
        // 0.25 is halfway between the keys at 0 and 0.5, which sit at index 0 and 2.
        DayCycleScene.AssertNear(Color.LerpUnclamped(colours[0], colours[2], 0.5f) with { A = 1f }, blended.Evaluate(0.25f));
        DayCycleScene.AssertNear(Color.LerpUnclamped(colours[2], colours[1], 0.5f) with { A = 1f }, blended.Evaluate(0.75f));
    }

    [Fact]
    public void Ends_that_only_one_gradient_has_blend_with_the_other_gradients_end_colours()
    {
        // This gradient has no key at 0 or 1, so its first and last colours hold there: green at 0
        // and black at 1, the same mixes as in the 0.5 row above.
        var to = DayCycleScene.Gradient((0.25f, Green), (0.75f, Black));

        var blended = Blend(From(), to, 0.5f);

        Assert.Equal([0f, 1f, 0.25f, 0.75f], blended.ColorKeys.Select(k => k.Time));
        DayCycleScene.AssertNear(new Color(0.5f, 0.5f, 0f, 0.6f), blended.ColorKeys[0].Color);
        DayCycleScene.AssertNear(new Color(0f, 0f, 0.5f, 0.5f), blended.ColorKeys[1].Color);
    }

    [Fact]
    public void Key_times_past_the_gradient_limit_are_left_out()
    {
        // The key times are 1/16, 3/16 and so on up to 15/16, and those of the other gradient
        // start at 1/32. These fractions are exact in binary, so the times can be compared for
        // equality.
        var eight = new Gradient();
        eight.ColorKeys = [.. Enumerable.Range(0, 8).Select(i => new GradientColorKey(Red, (i + 0.5f) / 8f))];
        var other = new Gradient();
        other.ColorKeys = [.. Enumerable.Range(0, 8).Select(i => new GradientColorKey(Blue, (i + 0.25f) / 8f))];

        var blended = Blend(eight, other, 1f);

        Assert.Equal(Gradient.MaxKeys, blended.ColorKeys.Length);
        // Times 0 and 1 come first although neither gradient has a key there. That leaves six
        // places, filled from the first gradient in order, so its 13/16 and 15/16 and all times of
        // the second drop out.
        Assert.Equal([0f, 1f, 1f / 16f, 3f / 16f, 5f / 16f, 7f / 16f, 9f / 16f, 11f / 16f], blended.ColorKeys.Select(k => k.Time));
    }

    [Fact]
    public void Volumes_blend_gradients_by_their_weight_and_leave_the_authored_gradient_as_it_was()
    {
        using var scene = new DayCycleScene();
        // Half weight mixes the authored black evenly with the setting's default; the grey of 0.5
        // expected below fits a white default.
        scene.Volume.Weight = 0.5f;
        var authored = DayCycleScene.Gradient((0f, Black), (1f, Black));
        scene.DayCycle.mainLightColorOverTime.Value = authored;
        scene.DayCycle.mainLightColorOverTime.OverrideState = true;

        scene.Frame();

        DayCycleScene.AssertNear(Grey, scene.MainLight.Color);
        // The blend must write to a gradient of its own: if it reused the volume's, the authored
        // black keys would change here.
        Assert.Equal([new GradientColorKey(Black, 0f), new GradientColorKey(Black, 1f)], authored.ColorKeys);
    }
}
