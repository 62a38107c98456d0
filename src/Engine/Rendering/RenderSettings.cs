namespace Engine.Rendering;

/// <summary>The scene-wide fog, ambient light and skybox; a new game starts with the defaults.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public static FogMode FogMode { get; set; } = FogMode.Linear;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    public static float FogDensity { get; set; } = 0.01f;

    /// <summary>Light added to every lit surface from all around.</summary>
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public static Material? Skybox { get; set; }

    [StartupHook]
    static void StartNewGame()
    {
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogMode = FogMode.Linear;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        FogDensity = 0.01f;
        AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        Skybox = null;
    }
}
