namespace Engine.Volumes;

/// <summary>A float kept within [<see cref="Min"/>, <see cref="Max"/>] whenever it is set or blended.</summary>
[Serializable]
public class ClampedFloatParameter : FloatParameter
{
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false)
        : base(value, overrideState)
    {
        if (min > max) throw new ArgumentException($"clamped float parameter: min {min} is above max {max}");
        Min = min;
        Max = max;
        Value = value;
    }

    public float Min { get; }
    public float Max { get; }

    public override float Value
    {
        get => Math.Clamp(base.Value, Min, Max);
        set => base.Value = Math.Clamp(value, Min, Max);
    }
}
