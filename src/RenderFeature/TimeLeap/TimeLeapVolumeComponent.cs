using Engine;
using Engine.Volumes;

namespace RenderFeature;

/// <summary>
/// Day-cycle settings over one day: the main light's tilt, colour and colour temperature, the scale of the spot and
/// point lights, the skybox values, the fog, the bloom strength and colour groups, each as a curve or gradient
/// evaluated at the day fraction. <see cref="TimeLeapRenderFeature"/> applies the camera's blended settings.
/// </summary>
[VolumeComponentMenu("CustomPostprocess/TimeLeap/TimeLeapVolumeComponent")]
public sealed partial class TimeLeapVolumeComponent : VolumeComponent
{
    const float DayLong = 120f;
    const int monthLong = 7;

    public BoolParameter DebugMode = new(false);

    public ClampedFloatParameter currentTime = new(0f, 0f, DayLong);

    public float dayPercent;

    public string? clock;

    public ClampedIntParameter day = new(0, 0, monthLong);

    [Header("MainLight")]
    public ClampedFloatParameter mainLightRotateX = new(0f, 0f, 360f);

    public GradientColorParameter mainLightColorOverTime = new(new Gradient());

    public AnimationCurveParameter mainLightColorTemperature = new(FlatCurve());

    [Header("AdditionalLight")]
    public AnimationCurveParameter additionalLightIntensityScale = new(FlatCurve());

    [Header("Skybox")]
    public MaterialParameter skyBoxMat = new(null);

    public AnimationCurveParameter starTrailMask = new(FlatCurve());

    public AnimationCurveParameter topDownOffset = new(FlatCurve());

    public AnimationCurveParameter starSize = new(FlatCurve());

    public AnimationCurveParameter moonPosX = new(FlatCurve());

    public AnimationCurveParameter moonPhaseX = new(FlatCurve());

    public AnimationCurveParameter moonPhaseY = new(FlatCurve());

    [Header("Fog")]
    public GradientColorParameter fogColor = new(new Gradient());

    public AnimationCurveParameter fogStart = new(FlatCurve());

    public AnimationCurveParameter fogEnd = new(FlatCurve());

    [Header("Bloom")]
    public AnimationCurveParameter bloomIntensity = new(FlatCurve());

    [Header("ColorChangeCollection")]
    public ColorChangeParameter colorChangeGroup = new();

    public override bool IsActive() => true;

    public override bool IsTileCompatible() => false;

    /// <summary>The default of every curve: 1 from time 0 to time 1.</summary>
    static AnimationCurve FlatCurve() => AnimationCurve.Linear(0f, 1f, 1f, 1f);
}
