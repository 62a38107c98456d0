namespace Engine;

/// <summary>A generator of its own, seeded by an int32: the same seed gives the same sequence on every run.</summary>
public sealed class PseudoRandom(int seed)
{
    readonly Random _random = new(seed);

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();
}
