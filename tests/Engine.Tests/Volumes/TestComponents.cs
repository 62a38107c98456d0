/*
 * Volume components used as test data by the volume tests. Their defaults, field order and type
 * names are repeated in expected values and in JSON text, so changing any of them means changing
 * those tests as well.
 */
using Engine.Volumes;

namespace Engine.Tests.Volumes;

public enum TestQuality { Low, Medium, High }

[VolumeComponentMenu("Test/Glow")]
public sealed class GlowSettings : VolumeComponent
{
    public ClampedFloatParameter intensity = new(1f, 0f, 10f);
    public ColorParameter tint = new(Color.White);
    public BoolParameter enabled = new(false);
    public EnumParameter<TestQuality> quality = new(TestQuality.Low);
    public ClampedIntParameter steps = new(4, 1, 16);
    public AnimationCurveParameter falloff = new(AnimationCurve.Linear(0f, 1f, 1f, 1f));
    public string notAParameter = "plain";

    public override bool IsActive() => intensity.Value > 0f;
}

public class BaseSettings : VolumeComponent
{
    public FloatParameter first = new(1f);
}

public sealed class DerivedSettings : BaseSettings
{
    public IntParameter second = new(2);
    /// <summary>
    /// Private, to show that parameters are collected from non-public fields too.
    /// </summary>
    private readonly VolumeParameter<string> _third = new("three");

    public string Third => _third.Value;
}
