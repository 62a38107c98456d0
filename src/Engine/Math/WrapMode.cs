namespace Engine;

/// <summary>How an animation curve continues outside its keyframes; the numbers are the stored ones.</summary>
public enum WrapMode
{
    /// <summary>The nearest keyframe's value holds.</summary>
    Default = 0,

    /// <summary>The nearest keyframe's value holds.</summary>
    Clamp = 1,

    /// <summary>The curve repeats.</summary>
    Loop = 2,

    /// <summary>The curve runs backwards, then forwards again, alternately.</summary>
    PingPong = 4,

    /// <summary>The nearest keyframe's value holds.</summary>
    ClampForever = 8,
}
