namespace Engine.Pipeline;

/// <summary>The lights of a camera: the main light's index into <see cref="VisibleLights"/> (-1 when none) and all visible lights.</summary>
public struct LightData
{
    public int MainLightIndex;
    public IReadOnlyList<VisibleLight> VisibleLights;
    /// <summary>Visible lights other than the main light, up to the shaders' limit.</summary>
    public int AdditionalLightsCount;
}
