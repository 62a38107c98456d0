namespace Engine.Volumes;

/// <summary>An int kept within [<see cref="Min"/>, <see cref="Max"/>] whenever it is set or blended.</summary>
[Serializable]
public class ClampedIntParameter : IntParameter
{
    public ClampedIntParameter(int value, int min, int max, bool overrideState = false)
        : base(value, overrideState)
    {
        if (min > max) throw new ArgumentException($"clamped int parameter: min {min} is above max {max}");
        Min = min;
        Max = max;
        Value = value;
    }

    public int Min { get; }
    public int Max { get; }

    public override int Value
    {
        get => Math.Clamp(base.Value, Min, Max);
        set => base.Value = Math.Clamp(value, Min, Max);
    }
}
