namespace Engine;

/// <summary>
/// The process-wide random source, shared by every user: one sequence, so draws of one user shift the
/// draws of the others. Seed it with <see cref="InitState"/> for repeatable tests. Main thread only.
/// </summary>
public static class GlobalRandom
{
    const float OneOver2Pow24 = 1f / (1 << 24);

    static uint s_x, s_y, s_z, s_w;

    static GlobalRandom() => InitState(Environment.TickCount);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words of the xorshift state (none may be zero all together).
        s_x = (uint)seed;
        s_y = s_x * 1812433253u + 1;
        s_z = s_y * 1812433253u + 1;
        s_w = s_z * 1812433253u + 1;
    }

    /// <summary>A uniform float32 in [0, 1], both bounds included.</summary>
    public static float Value => NextBits(0, 1 << 24) * OneOver2Pow24;

    /// <summary>A uniform float32 between <paramref name="min"/> and <paramref name="max"/>, both bounds included.</summary>
    public static float Range(float min, float max)
    {
        float value = Value;
        if (value >= 1f) return max;
        // Rounding of the product must not step past either bound.
        return Math.Clamp(min + (max - min) * value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>An integer in [min, max] from the top bits of the next draw; max - min must stay below 2^32.</summary>
    static uint NextBits(uint min, uint max) => min + (uint)(((ulong)Next() * (max - min + 1)) >> 32);

    static uint Next()
    {
        uint t = s_x ^ (s_x << 11);
        s_x = s_y;
        s_y = s_z;
        s_z = s_w;
        s_w = s_w ^ (s_w >> 19) ^ t ^ (t >> 8);
        return s_w;
    }
}
