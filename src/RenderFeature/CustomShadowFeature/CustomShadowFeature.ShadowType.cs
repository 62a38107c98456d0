namespace RenderFeature;

public sealed partial class CustomShadowFeature
{
    /// <summary>How lit shaders filter the main light's shadow map.</summary>
    public enum ShadowType
    {
        NoShadow = 0,
        Default = 1,
        PCF = 2,
        PCSS = 3,
    }
}
