using Engine.Volumes;

namespace RenderFeature;

public sealed class TiltShiftBlurQualityLevelParameter(TiltShiftBlurQualityLevel value, bool overrideState = false)
    : EnumParameter<TiltShiftBlurQualityLevel>(value, overrideState);
