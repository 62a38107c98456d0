/*
 * Blends ints through float arithmetic, so the value moves in whole steps: 0 to 5 at weight 0.5
 * gives 2.
 */
namespace Engine.Volumes;

[Serializable]
public class IntParameter : VolumeParameter<int>
{
    public IntParameter() { }

    public IntParameter(int value, bool overrideState = false) : base(value, overrideState) { }

    /// <summary>Interpolates and truncates toward zero.</summary>
    public override void Interp(int from, int to, float t) => Value = (int)(from + (to - from) * t);
}
