namespace Engine;

/// <summary>
/// A colour over time in [0, 1] from colour keys and alpha keys, at most 8 of each, evaluated separately.
/// A new gradient is white and opaque: colour keys white at 0 and 1, alpha keys 1 at 0 and 1.
/// Keys are kept in the order they were given; evaluation reads them in time order.
/// </summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];
    GradientColorKey[] _colorKeysByTime = [new(Color.White, 0f), new(Color.White, 1f)];
    GradientAlphaKey[] _alphaKeysByTime = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in the order they were given.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => [.. _colorKeys];
        set => (_colorKeys, _colorKeysByTime) = Checked(value, k => k.Time, "colour");
    }

    /// <summary>A copy of the alpha keys in the order they were given.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => [.. _alphaKeys];
        set => (_alphaKeys, _alphaKeysByTime) = Checked(value, k => k.Time, "alpha");
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        var colors = Checked(colorKeys, k => k.Time, "colour");
        (_alphaKeys, _alphaKeysByTime) = Checked(alphaKeys, k => k.Time, "alpha");
        (_colorKeys, _colorKeysByTime) = colors;
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        int c = Segment(_colorKeysByTime, time, k => k.Time, out float colorBlend);
        int a = Segment(_alphaKeysByTime, time, k => k.Time, out float alphaBlend);
        var color = Color.LerpUnclamped(_colorKeysByTime[Math.Max(c - 1, 0)].Color, _colorKeysByTime[c].Color, colorBlend);
        var alphaFrom = _alphaKeysByTime[Math.Max(a - 1, 0)].Alpha;
        float alpha = alphaFrom + (_alphaKeysByTime[a].Alpha - alphaFrom) * alphaBlend;
        return color with { A = alpha };
    }

    /// <summary>
    /// The index of the first key at or after <paramref name="time"/> (the last key past the end) and how far
    /// the time lies from the key before it towards that key; 1 in fixed mode, where that key's value holds.
    /// </summary>
    int Segment<T>(T[] keys, float time, Func<T, float> timeOf, out float blend)
    {
        int i = 0;
        while (i < keys.Length - 1 && timeOf(keys[i]) < time) i++;
        float end = timeOf(keys[i]);
        float start = i == 0 ? end : timeOf(keys[i - 1]);
        blend = Mode == GradientMode.Fixed || end <= start || time >= end ? 1f : (time - start) / (end - start);
        return i;
    }

    /// <summary>A copy of the keys as given and one in time order.</summary>
    static (T[] Given, T[] ByTime) Checked<T>(T[] keys, Func<T, float> timeOf, string kind)
    {
        if (keys.Length is 0 or > MaxKeys)
            throw new ArgumentException($"a gradient holds 1 to {MaxKeys} {kind} keys, not {keys.Length}", nameof(keys));
        return ([.. keys], ByTime(keys, timeOf));
    }

    // A stable insertion sort into a copy (keys at equal times keep their given order), without the sorter objects of a
    // general sort: blending volumes makes new gradients every frame.
    static T[] ByTime<T>(T[] keys, Func<T, float> timeOf)
    {
        var sorted = new T[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            int j = i;
            for (; j > 0 && timeOf(sorted[j - 1]).CompareTo(timeOf(keys[i])) > 0; j--) sorted[j] = sorted[j - 1];
            sorted[j] = keys[i];
        }
        return sorted;
    }
}
