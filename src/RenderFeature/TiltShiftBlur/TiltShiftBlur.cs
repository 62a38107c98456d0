/*
 * Holds the values that TiltShiftBlurPass reads from the camera's volume stack each time it
 * executes. The pass packs radius, focus height, strength and ratio into one shader vector, and
 * uses quality and iteration count to choose and repeat the blur draw. GetDownsampleRatio turns
 * the mode into a divisor, which the pass may raise on mobile devices.
 */
using Engine;
using Engine.Volumes;

namespace RenderFeature;

/// <summary>Volume settings of the tilt-shift blur: a sharp band at the focus height, blurred above and below.</summary>
[VolumeComponentMenu("CustomPostprocess/Blur/TiltShiftBlur")]
public sealed class TiltShiftBlur : VolumeComponent
{
    [Header("Quality Settings")]
    public TiltShiftBlurQualityLevelParameter QualityLevel = new(TiltShiftBlurQualityLevel.High_Quality);

    [Header("Downsample Settings")]
    [Tooltip("下采样模式，用于控制RT尺寸以优化移动设备性能")]
    public TiltShiftBlurDownsampleModeParameter DownsampleMode = new(TiltShiftBlurDownsampleMode.Half);

    /// <summary>
    /// The lower bound of 1 keeps the blur buffers from being larger than the image.
    /// </summary>
    [Tooltip("自定义下采样比例，仅在Custom模式下生效")]
    public ClampedFloatParameter CustomDownsampleRatio = new(2f, 1f, 8f);

    /// <summary>
    /// The default radius of 0 leaves the effect off until a volume raises it.
    /// </summary>
    [Header("Blur Settings")]
    public ClampedFloatParameter BlurRadius = new(0f, 0f, 0.5f);

    public ClampedFloatParameter BlurStrength = new(0.01f, 0f, 0.01f);

    /// <summary>
    /// At least one iteration is needed, since the first one fills the buffer that is composited.
    /// </summary>
    [Header("Performance Settings")]
    public ClampedIntParameter Iteration = new(2, 1, 8);

    [Header("Focus Settings")]
    public ClampedFloatParameter FocusHeight = new(0.5f, 0f, 1f);

    public override bool IsActive() => BlurRadius.Value > 0f;

    public override bool IsTileCompatible() => false;

    /// <summary>The authored downsampling ratio, before any device rule.</summary>
    public float GetDownsampleRatio() => DownsampleMode.Value switch
    {
        TiltShiftBlurDownsampleMode.None => 1f,
        TiltShiftBlurDownsampleMode.Half => 2f,
        TiltShiftBlurDownsampleMode.Quarter => 4f,
        TiltShiftBlurDownsampleMode.Eighth => 8f,
        TiltShiftBlurDownsampleMode.Custom => CustomDownsampleRatio.Value,
        _ => 2f,
    };
}
