namespace Engine.Rendering;

/// <summary>Global shader values and keywords; a new game starts with none.</summary>
static class ShaderGlobals
{
    public static ShaderPropertySheet Properties { get; } = new();

    public static ShaderKeywordSet Keywords { get; } = new();

    [StartupHook]
    static void StartNewGame()
    {
        Properties.Clear();
        Keywords.Clear();
    }
}
