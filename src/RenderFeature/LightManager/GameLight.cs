using Engine;
using Engine.Rendering;

namespace RenderFeature;

/// <summary>Records its light's authored intensity and keeps the light registered while enabled, in edit mode too.</summary>
[RunInEditMode]
[RequireComponent(typeof(Light))]
public sealed class GameLight : Component
{
    [NonSerialized] Light? light;

    public float intensity;

    public float Intensity => intensity;

    protected override void OnCreate()
    {
        light = GetComponent<Light>();
        if (light.IsAlive()) intensity = light!.Intensity;
    }

    protected override void OnEnable()
    {
        var registry = LightManagerFeature.Instance;
        if (registry.IsAlive() && light.IsAlive()) registry!.RegisterLight(light!);
    }

    // The light may already be destroyed with its object; its entry still has to go.
    protected override void OnDisable()
    {
        var registry = LightManagerFeature.Instance;
        if (registry.IsAlive() && light is not null) registry!.UnregisterLight(light);
    }
}
