/*
 * Lets a volume hold and override the blur quality; overriding is off by default.
 */
using Engine.Volumes;

namespace RenderFeature;

[Serializable]
public sealed class TiltShiftBlurQualityLevelParameter(TiltShiftBlurQualityLevel value, bool overrideState = false)
    : EnumParameter<TiltShiftBlurQualityLevel>(value, overrideState);
