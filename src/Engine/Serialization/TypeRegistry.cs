using System.Reflection;

namespace Engine.Serialization;

/// <summary>
/// Finds the engine object types that files name, by simple name ("Mover"), full name ("Game.Mover")
/// or nested name ("Outer.Inner" or "Outer+Inner"), among every loaded assembly that builds on the engine.
/// </summary>
static class TypeRegistry
{
    static readonly object s_lock = new();
    static Dictionary<string, List<Type>>? s_byName;
    static bool s_referencesLoaded;

    static TypeRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (s_lock) s_byName = null; };

    /// <summary>The one concrete component type named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such type, or several; the message says which.</exception>
    public static Type FindComponent(string name) => Find(name, "component", typeof(Component).IsAssignableFrom);

    /// <summary>The one concrete asset type (an engine object that is neither a scene object nor a component) named <paramref name="name"/>.</summary>
    public static Type FindAsset(string name) => Find(name, "asset", IsAssetType);

    public static bool IsAssetType(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject);

    /// <summary>The name under which files store <paramref name="type"/>.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    static Type Find(string name, string kind, Func<Type, bool> accept)
    {
        var matches = Matches(name, accept);
        if (matches.Count == 0 && LoadReferencedAssemblies()) matches = Matches(name, accept);
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw new KeyNotFoundException($"no {kind} type named '{name}'"),
            _ => throw new KeyNotFoundException($"'{name}' names several {kind} types: " + string.Join(", ", matches.Select(t => t.FullName))),
        };
    }

    static List<Type> Matches(string name, Func<Type, bool> accept)
    {
        lock (s_lock)
        {
            s_byName ??= BuildIndex();
            return s_byName.TryGetValue(name, out var candidates) ? candidates.Where(accept).ToList() : [];
        }
    }

    static Dictionary<string, List<Type>> BuildIndex()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !BuildsOnEngine(assembly)) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(EngineObject).IsAssignableFrom(type)) continue;
                var fullName = type.FullName!;
                foreach (var key in new[] { type.Name, fullName, fullName.Replace('+', '.') }.Distinct())
                {
                    if (!index.TryGetValue(key, out var list)) index[key] = list = [];
                    if (!list.Contains(type)) list.Add(type);
                }
            }
        }
        return index;
    }

    static bool BuildsOnEngine(Assembly assembly)
    {
        var engine = typeof(EngineObject).Assembly;
        return assembly == engine || assembly.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>
    /// Assemblies load when first used, so a component's assembly may not be loaded yet when a scene names it:
    /// loads, once, every assembly that the loaded ones reference and that builds on the engine.
    /// </summary>
    static bool LoadReferencedAssemblies()
    {
        lock (s_lock)
        {
            if (s_referencesLoaded) return false;
            s_referencesLoaded = true;
        }
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name!));
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && BuildsOnEngine(a)));
        bool loadedAny = false;
        while (pending.Count > 0)
            foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
            {
                if (!seen.Add(reference.Name!)) continue;
                Assembly loaded;
                try { loaded = Assembly.Load(reference); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
                if (!BuildsOnEngine(loaded)) continue;
                loadedAny = true;
                pending.Enqueue(loaded);
            }
        return loadedAny;
    }
}
