using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

/// <summary>
/// Registry of the scene's lights: the main directional light and the spot and point lights with their
/// <see cref="GameLight"/>. A render feature only so that every renderer build publishes it; it adds no pass.
/// </summary>
public sealed class LightManagerFeature : Engine.Pipeline.RenderFeature
{
    public static LightManagerFeature? Instance { get; private set; }

    Light? mainLight;
    readonly Dictionary<Light, GameLight?> addLights = [];

    public Light? MainLight => mainLight;

    /// <summary>The registered spot and point lights: the registry's own dictionary, not a copy.</summary>
    public Dictionary<Light, GameLight?> AdditionalLightses => addLights;

    public override void Create()
    {
        Instance = this;
        addLights.Clear();
    }

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData) { }

    public void RegisterLight(Light light)
    {
        switch (light.Type)
        {
            case LightType.Spot or LightType.Point:
                addLights.TryAdd(light, light.GetComponent<GameLight>());
                break;
            case LightType.Directional:
                mainLight = light;
                break;
        }
    }

    /// <summary>Removes a spot or point light; the main light stays registered.</summary>
    public void UnregisterLight(Light light)
    {
        if (light.Type is LightType.Spot or LightType.Point) addLights.Remove(light);
    }
}
