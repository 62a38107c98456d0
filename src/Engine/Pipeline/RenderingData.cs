namespace Engine.Pipeline;

/// <summary>Everything a pass knows about the camera being rendered; passed by reference.</summary>
public struct RenderingData
{
    public CameraData CameraData;
    public LightData LightData;
    public ShadowData ShadowData;
    public CullResults CullResults;
}
