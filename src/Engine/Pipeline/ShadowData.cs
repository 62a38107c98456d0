using System.Numerics;

namespace Engine.Pipeline;

/// <summary>The main light's shadow settings for a camera, from the pipeline settings.</summary>
public struct ShadowData
{
    public bool SupportsMainLightShadows;
    public int MainLightShadowmapWidth;
    public int MainLightShadowmapHeight;
    public int MainLightShadowCascadesCount;
    /// <summary>Split ratios of the cascades, padded with 1.</summary>
    public Vector3 MainLightShadowCascadesSplit;
    public float MainLightShadowCascadeBorder;
    public bool SupportsSoftShadows;
    /// <summary>How far from the camera shadows reach: the camera's maximum shadow distance.</summary>
    public float MaxShadowDistance;
}
