namespace Engine.Volumes;

/// <summary>Copies parameter values for a private settings copy: curves and gradients deeply, everything else as is.</summary>
static class VolumeValueCopy
{
    public static T Of<T>(T value) => value switch
    {
        AnimationCurve curve => (T)(object)CopyOf(curve),
        Gradient gradient => (T)(object)CopyOf(gradient),
        _ => value,
    };

    static AnimationCurve CopyOf(AnimationCurve curve) =>
        new(curve.Keys) { PreWrapMode = curve.PreWrapMode, PostWrapMode = curve.PostWrapMode };

    static Gradient CopyOf(Gradient gradient)
    {
        var copy = new Gradient { Mode = gradient.Mode };
        copy.SetKeys(gradient.ColorKeys, gradient.AlphaKeys);
        return copy;
    }
}
