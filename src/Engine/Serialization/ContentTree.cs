namespace Engine.Serialization;

/// <summary>
/// The folder that the files of one load, and every file they reference (assets, sidecars, images, additive scenes),
/// must lie in. A reference is checked where it leads once symbolic links are followed, so neither "..", an absolute
/// path nor a link out of the folder gets past it.
/// </summary>
public sealed class ContentTree
{
    static readonly StringComparison s_pathComparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? StringComparison.OrdinalIgnoreCase
        : StringComparison.Ordinal;

    readonly string _realRoot;
    readonly string _realPrefix;

    public ContentTree(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _realRoot = Path.TrimEndingDirectorySeparator(RealPath.Of(Root));
        _realPrefix = Path.EndsInDirectorySeparator(_realRoot) ? _realRoot : _realRoot + Path.DirectorySeparatorChar;
    }

    /// <summary>The folder as given, made absolute.</summary>
    public string Root { get; }

    /// <summary>
    /// The tree of the file a load starts from: the folder <paramref name="root"/>, which must hold the file, or else the
    /// folder the file lies in.
    /// </summary>
    internal static ContentTree Of(string fullPath, string? root)
    {
        if (root is null) return new ContentTree(Path.GetDirectoryName(fullPath) ?? fullPath);
        var tree = new ContentTree(root);
        if (!tree.Contains(fullPath)) throw new SerializationException(fullPath, null, null, $"the file lies outside the content folder '{tree.Root}'");
        return tree;
    }

    /// <summary>Whether <paramref name="fullPath"/>, with its links followed, lies inside the tree.</summary>
    public bool Contains(string fullPath)
    {
        var real = RealPath.Of(fullPath);
        return real.Equals(_realRoot, s_pathComparison) || real.StartsWith(_realPrefix, s_pathComparison);
    }
}
