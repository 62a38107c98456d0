/*
 * Chooses the blur buffers' divisor; TiltShiftBlur.GetDownsampleRatio maps the members to 1, 2, 4,
 * 8 or the custom ratio.
 */
namespace RenderFeature;

public enum TiltShiftBlurDownsampleMode
{
    None = 0,
    Half = 1,
    Quarter = 2,
    Eighth = 3,
    Custom = 4,
}
