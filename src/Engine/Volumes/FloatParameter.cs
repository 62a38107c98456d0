/*
 * Blends floats linearly: from 2 to 6 at weight 0.25 gives 3.
 */
namespace Engine.Volumes;

[Serializable]
public class FloatParameter : VolumeParameter<float>
{
    public FloatParameter() { }

    public FloatParameter(float value, bool overrideState = false) : base(value, overrideState) { }

    /// <summary>
    /// Assigns through the virtual Value, so ClampedFloatParameter also limits blended results.
    /// </summary>
    public override void Interp(float from, float to, float t) => Value = from + (to - from) * t;
}
