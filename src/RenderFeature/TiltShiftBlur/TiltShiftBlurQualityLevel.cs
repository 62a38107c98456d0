namespace RenderFeature;

/// <summary>Blur quality; the value is the shader pass of every blur iteration.</summary>
public enum TiltShiftBlurQualityLevel
{
    High_Quality = 0,
    Normal_Quality = 1,
}
