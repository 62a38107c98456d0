using Engine.Host;

namespace Game;

/// <summary>
/// Checks a screenshot path before the game runs, so that a path it cannot write stops it at once and not after the
/// last frame: an image file in a folder that exists and takes files, or that can be made.
/// </summary>
static class ScreenshotPathCheck
{
    /// <summary>What is wrong with <paramref name="path"/> as a screenshot file; null when it can be written.</summary>
    public static string? Fault(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!GameWindow.ScreenshotExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
            return $"needs the extension {string.Join(", ", GameWindow.ScreenshotExtensions.SkipLast(1))} or {GameWindow.ScreenshotExtensions[^1]}";
        // The missing folders are made when the screenshot is written; the nearest one that exists must take them.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"cannot be written: '{folder}' is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        return folder is null || TakesFiles(folder) ? null : $"cannot be written: folder '{folder}' does not take new files";
    }

    static bool TakesFiles(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, Path.GetRandomFileName()), FileMode.CreateNew, FileAccess.Write,
                FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
