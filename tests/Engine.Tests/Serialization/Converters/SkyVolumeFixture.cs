using Engine.Volumes;

namespace Engine.Tests.Serialization.Converters;

/// <summary>A volume component whose parameters hold values that converters store: a curve, an enum, a bool.</summary>
public sealed class SkyVolumeFixture : VolumeComponent
{
    public AnimationCurveParameter brightness = new(AnimationCurve.Linear(0, 1, 1, 1));
    public EnumParameter<WrapMode> cycle = new(WrapMode.Clamp);
    public BoolParameter stars = new(false);
}
