namespace Bench.Frame;

/// <summary>The game's content folder in the source tree, found upwards from the benchmark's own folder.</summary>
static class SourceContent
{
    public static string Directory { get; } = Find();

    static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "src", "Game", "Content");
            if (System.IO.Directory.Exists(content)) return content;
        }
        throw new DirectoryNotFoundException($"No src/Game/Content above {AppContext.BaseDirectory}");
    }
}
