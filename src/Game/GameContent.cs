namespace Game;

/// <summary>Where the game finds its content: shaders, pipeline settings and scenes.</summary>
static class GameContent
{
    /// <summary>The content folder beside the game.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The pipeline settings of a content folder; the file also marks a folder as one.</summary>
    public static string SettingsFile(string contentFolder) => Path.Combine(contentFolder, "Settings", "pipeline.asset.json");

    public static string ShadersFolder(string contentFolder) => Path.Combine(contentFolder, "Shaders");

    /// <summary>
    /// The folder whose files a scene may reference: the nearest folder above it laid out as a content folder, so that
    /// the shipped scenes keep their "../Settings" references wherever the content is copied; else the scene's own folder.
    /// </summary>
    public static string RootOfScene(string scenePath)
    {
        var sceneFolder = Path.GetDirectoryName(Path.GetFullPath(scenePath))!;
        for (var folder = sceneFolder; folder is not null; folder = Path.GetDirectoryName(folder))
            if (File.Exists(SettingsFile(folder))) return folder;
        return sceneFolder;
    }
}
