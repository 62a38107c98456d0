namespace Engine.Volumes;

/// <summary>An animation curve; blends by taking the target once the weight is above 0.</summary>
[Serializable]
public class AnimationCurveParameter : VolumeParameter<AnimationCurve>
{
    public AnimationCurveParameter() : base(new AnimationCurve()) { }

    public AnimationCurveParameter(AnimationCurve value, bool overrideState = false) : base(value, overrideState) { }
}
