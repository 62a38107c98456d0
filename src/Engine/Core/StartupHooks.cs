using System.Reflection;

namespace Engine;

/// <summary>
/// Finds and runs the <see cref="StartupHookAttribute"/> methods. Assemblies are scanned when first seen, so an
/// assembly loaded after an earlier game started still has its hooks run by the next game.
/// </summary>
static class StartupHooks
{
    static readonly Dictionary<Assembly, MethodInfo[]> s_hooksByAssembly = [];
    static readonly string s_engineName = typeof(StartupHooks).Assembly.GetName().Name!;

    public static void Run()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!s_hooksByAssembly.TryGetValue(assembly, out var hooks))
                s_hooksByAssembly[assembly] = hooks = Find(assembly);
            foreach (var hook in hooks) hook.Invoke(null, null);
        }
    }

    static MethodInfo[] Find(Assembly assembly)
    {
        // Only the engine and assemblies built on it can mark hooks; this skips the framework's many types.
        if (assembly.IsDynamic || !(assembly == typeof(StartupHooks).Assembly || assembly.GetReferencedAssemblies().Any(a => a.Name == s_engineName)))
            return [];
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
        var hooks = new List<MethodInfo>();
        foreach (var type in types)
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(StartupHookAttribute)))
                {
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        throw new InvalidOperationException($"start-up hook '{type.FullName}.{m.Name}' in '{assembly.GetName().Name}' must take no parameters");
                    hooks.Add(m);
                }
        return [.. hooks];
    }
}
