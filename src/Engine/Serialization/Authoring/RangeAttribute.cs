namespace Engine;

/// <summary>Limits of the editor's input field for a number; nothing clamps the stored value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
