/*
 * Blends colours linearly without clamping the weight; a parameter made without a value starts
 * white.
 */
namespace Engine.Volumes;

[Serializable]
public class ColorParameter : VolumeParameter<Color>
{
    public ColorParameter() : base(Color.White) { }

    public ColorParameter(Color value, bool overrideState = false) : base(value, overrideState) { }

    public override void Interp(Color from, Color to, float t) => Value = Color.LerpUnclamped(from, to, t);
}
