namespace Engine.Serialization;

/// <summary>
/// Loads asset files: <c>{"type": "TypeName", "name": "...", "fields": {...}}</c>. Assets are cached by full path,
/// so every reference to one file gives one object. A load that fails leaves nothing cached, and
/// destroys what it made, including the assets that the failed file referenced. The files it references must lie in
/// the content folder given, or else in the folder of the file loaded (see <see cref="ContentTree"/>).
/// </summary>
public static class AssetLoader
{
    static readonly Dictionary<string, EngineObject> s_byPath = new(StringComparer.Ordinal);
    static readonly Dictionary<EngineObject, string> s_pathOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>What the outermost load in progress has made so far; null when none runs.</summary>
    static List<EngineObject>? s_madeByLoad;

    public static T Load<T>(string path, string? contentRoot = null) where T : EngineObject => (T)Load(path, typeof(T), contentRoot);

    public static EngineObject Load(string path, Type expected, string? contentRoot = null)
    {
        var fullPath = Path.GetFullPath(path);
        var tree = ContentTree.Of(fullPath, contentRoot);
        var asset = Atomically(() => LoadAny(fullPath, tree));
        if (!expected.IsInstanceOfType(asset))
            throw new SerializationException(fullPath, $"asset '{asset.Name}'", null, $"is a {asset.GetType().Name}, not a {expected.Name}");
        return asset;
    }

    /// <summary>The file an asset was loaded from or saved to; null for assets made in code.</summary>
    public static string? PathOf(EngineObject asset) => s_pathOf.GetValueOrDefault(asset);

    /// <summary>Forgets every cached asset; the next load reads the files again. Runs when a new game starts.</summary>
    [StartupHook]
    public static void ClearCache()
    {
        s_byPath.Clear();
        s_pathOf.Clear();
    }

    internal static EngineObject LoadAny(string fullPath, ContentTree tree)
    {
        if (s_byPath.TryGetValue(fullPath, out var cached) && cached.IsAlive()) return cached;
        return AssetFactory.ReadFile(fullPath, tree, asset =>
        {
            Remember(fullPath, asset);
            s_madeByLoad?.Add(asset);
        });
    }

    /// <summary>An asset read in place inside another file: not cached, but destroyed when the load fails.</summary>
    internal static void TrackInline(EngineObject asset) => s_madeByLoad?.Add(asset);

    internal static void Remember(string fullPath, EngineObject asset)
    {
        if (s_byPath.Remove(fullPath, out var previous)) s_pathOf.Remove(previous);
        s_byPath[fullPath] = asset;
        s_pathOf[asset] = fullPath;
    }

    /// <summary>Runs <paramref name="load"/>; when it throws, forgets and destroys every asset it made.</summary>
    internal static T Atomically<T>(Func<T> load)
    {
        if (s_madeByLoad is not null) return load();
        var made = s_madeByLoad = [];
        try
        {
            return load();
        }
        catch
        {
            foreach (var asset in made)
            {
                if (s_pathOf.Remove(asset, out var path)) s_byPath.Remove(path);
                EngineObject.DestroyImmediate(asset);
            }
            throw;
        }
        finally
        {
            s_madeByLoad = null;
        }
    }
}
