/*
 * Checks the shared GlobalRandom and the separate PseudoRandom generators by seeding them and
 * comparing the draws. GlobalRandom is static, so a test that depends on its sequence calls
 * InitState first.
 */
namespace Engine.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void Global_draws_stay_within_both_bounds_and_repeat_after_the_same_seed()
    {
        GlobalRandom.InitState(42);
        var first = Enumerable.Range(0, 10_000).Select(_ => GlobalRandom.Range(0.8f, 1.2f)).ToArray();
        GlobalRandom.InitState(42);
        var again = Enumerable.Range(0, 10_000).Select(_ => GlobalRandom.Range(0.8f, 1.2f)).ToArray();

        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, 0.8f, 1.2f));
        // Staying in range is not enough: the draws must also come within 0.01 of both ends, so a
        // source bunched in the middle fails.
        Assert.True(first.Min() < 0.81f && first.Max() > 1.19f);
        Assert.True(first.Distinct().Count() > 9_000);
    }

    [Fact]
    public void Global_source_is_one_sequence_for_every_user()
    {
        GlobalRandom.InitState(7);
        float a = GlobalRandom.Value;
        float b = GlobalRandom.Value;
        GlobalRandom.InitState(7);
        // A Range call uses up one draw just as Value does, so it takes the place of a and the
        // next Value equals b.
        _ = GlobalRandom.Range(-5f, 5f);

        Assert.Equal(b, GlobalRandom.Value);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Range_with_equal_bounds_gives_that_bound()
    {
        Assert.Equal(3f, GlobalRandom.Range(3f, 3f));
        // Bounds given in the wrong order are accepted and still enclose the result.
        Assert.InRange(GlobalRandom.Range(2f, -2f), -2f, 2f);
    }

    [Fact]
    public void Seeded_generator_repeats_its_doubles_in_the_half_open_unit_range()
    {
        var a = new PseudoRandom(123);
        var b = new PseudoRandom(123);
        var draws = Enumerable.Range(0, 1000).Select(_ => a.NextDouble()).ToArray();

        Assert.Equal(draws, Enumerable.Range(0, 1000).Select(_ => b.NextDouble()));
        Assert.All(draws, d => Assert.True(d >= 0 && d < 1));
        Assert.NotEqual(draws[0], new PseudoRandom(124).NextDouble());
    }
}
