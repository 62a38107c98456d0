/*
 * Checks how Gradient stores its keys and evaluates them. Colour and alpha have separate key
 * lists, and evaluation reads each list by time whatever order it was given in, so most tests pass
 * keys out of order and compare with blends worked out by hand.
 */
namespace Engine.Tests.Math;

public sealed class GradientTests
{
    /// <summary>
    /// The colour keys are given last time first, so evaluating in list order would fail. Alpha
    /// reaches 1 at time 0.5 while colour runs on to 1, which tells the two lists apart.
    /// </summary>
    static Gradient RedToBlueFadingIn(GradientMode mode)
    {
        var gradient = new Gradient { Mode = mode };
        gradient.SetKeys(
            [new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.5f)]);
        return gradient;
    }

    /// <summary>
    /// Blend at 0.25 is a quarter of the way to blue but halfway up in alpha. Fixed takes the first
    /// key at or after the time, so 0.25 already gives blue and alpha 1, and only time 0 gives red.
    /// Times outside the keys hold the nearest end.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0.25f, 0.75f, 0.25f, 0.5f)]
    [InlineData(GradientMode.Blend, 0.8f, 0.2f, 0.8f, 1f)]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 1f, 1f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 1f, 1f)]
    [InlineData(GradientMode.Fixed, 0.5f, 0f, 1f, 1f)]
    [InlineData(GradientMode.Fixed, 0.75f, 0f, 1f, 1f)]
    public void Evaluate_blends_or_holds_colour_and_alpha_separately(GradientMode mode, float time, float red, float blue, float alpha)
    {
        var c = RedToBlueFadingIn(mode).Evaluate(time);

        Assert.Equal(red, c.R, 5);
        Assert.Equal(0f, c.G);
        Assert.Equal(blue, c.B, 5);
        Assert.Equal(alpha, c.A, 5);
    }

    [Fact]
    public void Keys_keep_their_given_order_while_evaluation_reads_them_by_time()
    {
        var gradient = RedToBlueFadingIn(GradientMode.Blend);
        // Assigning colours leaves the alpha keys alone. Sorted by time, 0.25 lies halfway from
        // red to green and 0.75 halfway from green to blue.
        gradient.ColorKeys = [new(Color.Blue, 1f), new(Color.Green, 0.5f), new(Color.Red, 0f)];

        Assert.Equal([1f, 0.5f, 0f], gradient.ColorKeys.Select(k => k.Time));
        Assert.Equal([0f, 0.5f], gradient.AlphaKeys.Select(k => k.Time));
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), gradient.Evaluate(0.25f));
        Assert.Equal(new Color(0f, 0.5f, 0.5f, 1f), gradient.Evaluate(0.75f));
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_with_two_keys_of_each_kind()
    {
        var gradient = new Gradient();

        Assert.Equal(GradientMode.Blend, gradient.Mode);
        Assert.Equal([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)], gradient.ColorKeys);
        Assert.Equal([new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)], gradient.AlphaKeys);
        // Both ends are equal, so any time between them must give exact white.
        Assert.Equal(Color.White, gradient.Evaluate(0.37f));
    }

    [Fact]
    public void More_than_eight_keys_are_refused_and_the_gradient_keeps_its_keys()
    {
        var gradient = new Gradient();
        var nine = Enumerable.Range(0, 9).Select(i => new GradientColorKey(Color.Red, i / 8f)).ToArray();

        // A refused SetKeys changes nothing: the alpha key passed with the nine colours is valid,
        // yet the gradient still evaluates to its default white.
        var error = Assert.Throws<ArgumentException>(() => gradient.SetKeys(nine, [new GradientAlphaKey(1f, 0f)]));
        Assert.Contains("9", error.Message);
        Assert.Equal(Color.White, gradient.Evaluate(0.5f));
        // Eight is still allowed, so the limit includes it.
        gradient.ColorKeys = nine[..8];
        Assert.Equal(8, gradient.ColorKeys.Length);
    }

    [Fact]
    public void Evaluation_reads_keys_at_one_time_in_their_given_order()
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(Color.Red, 0.5f), new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Green, 0.5f), new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(0.2f, 1f), new GradientAlphaKey(0.4f, 0f), new GradientAlphaKey(0.6f, 0f)]);

        // By time: white, red, green, blue; alpha 0.4, 0.6, 0.2. Red ends the first colour segment, green starts the second; alpha 0.6 starts its last.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), gradient.Evaluate(0.25f));
        // Three quarters along, alpha is 0.6 - 0.75 x 0.4 = 0.3. Sorting must be stable: if red
        // and green changed places at 0.5, this sample would blend red with blue.
        Assert.Equal(new Color(0f, 0.5f, 0.5f, 0.3f), gradient.Evaluate(0.75f));
    }
}
