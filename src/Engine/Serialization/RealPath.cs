namespace Engine.Serialization;

/// <summary>Where a path leads: every symbolic link on it followed, as the file system does when the path is opened.</summary>
static class RealPath
{
    /// <summary>Links followed before the path counts as a loop, as on Linux.</summary>
    const int MaxLinks = 40;

    /// <summary>
    /// The absolute path <paramref name="fullPath"/> with each link replaced by its target and "." and ".." applied after
    /// the links before them, as the file system applies them. Parts that do not exist are kept as they are.
    /// </summary>
    public static string Of(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var current = root;
        var pending = new Stack<string>();
        PushParts(fullPath[root.Length..], pending);
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"more than {MaxLinks} symbolic links lead on from one another");
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? "";
                target = target[current.Length..];
            }
            PushParts(target, pending);
        }
        return current;
    }

    /// <summary>Pushes the parts so that the first is popped first.</summary>
    static void PushParts(string path, Stack<string> pending)
    {
        var parts = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    /// <summary>The target of the link at <paramref name="path"/>; null when it is no link or does not exist.</summary>
    static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
