/*
 * Holds serialized scene values and copies them one way into the static RenderSettings in
 * OnEnable. Later edits to these properties reach RenderSettings only when OnEnable runs again,
 * and if several such components are enabled, the last one wins.
 */
namespace Engine.Rendering;

/// <summary>A scene's fog, ambient light and skybox, put into <see cref="RenderSettings"/> when enabled.</summary>
[RunInEditMode]
public sealed class SceneRenderSettings : Component
{
    [field: SerializeField]
    public bool Fog { get; set; }

    [field: SerializeField]
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    [field: SerializeField]
    public FogMode FogMode { get; set; } = FogMode.Linear;

    [field: SerializeField]
    public float FogStartDistance { get; set; }

    [field: SerializeField]
    public float FogEndDistance { get; set; } = 300f;

    [field: SerializeField]
    public float FogDensity { get; set; } = 0.01f;

    [field: SerializeField]
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    [field: SerializeField]
    public Material? Skybox { get; set; }

    protected internal override void OnEnable()
    {
        // The defaults equal those set by RenderSettings.StartNewGame, so an untouched component
        // leaves a new game's settings unchanged.
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogStartDistance = FogStartDistance;
        RenderSettings.FogEndDistance = FogEndDistance;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.AmbientLight = AmbientLight;
        // Null is copied too, clearing any skybox set earlier.
        RenderSettings.Skybox = Skybox;
    }
}
