/*
 * Lets a volume hold and override the downsampling mode; a new parameter does not override unless
 * told to.
 */
using Engine.Volumes;

namespace RenderFeature;

[Serializable]
public sealed class TiltShiftBlurDownsampleModeParameter(TiltShiftBlurDownsampleMode value, bool overrideState = false)
    : EnumParameter<TiltShiftBlurDownsampleMode>(value, overrideState);
