using Engine.Volumes;

namespace Engine.Pipeline.PostProcessing;

/// <summary>
/// The pipeline's bloom settings: pixels brighter than <see cref="Threshold"/> glow into their
/// surroundings. Off while <see cref="Intensity"/> is 0, the default.
/// </summary>
[VolumeComponentMenu("Post-processing/Bloom")]
public sealed class Bloom : VolumeComponent
{
    /// <summary>Brightness, in linear units, above which a pixel glows.</summary>
    public ClampedFloatParameter Threshold = new(0.9f, 0f, 100f);

    /// <summary>Strength of the glow added back onto the image.</summary>
    public ClampedFloatParameter Intensity = new(0f, 0f, 100f);

    /// <summary>How far the glow spreads, 0 (tight) to 1 (wide).</summary>
    public ClampedFloatParameter Scatter = new(0.7f, 0f, 1f);

    public ColorParameter Tint = new(Color.White);

    public override bool IsActive() => Intensity.Value > 0f;
}
