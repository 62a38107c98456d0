using System.Reflection;

namespace Engine;

/// <summary>Marks a static parameterless method that runs once before the first scene of a game loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute;

static class StartupHooks
{
    // Per assembly, so that assemblies loaded after the first game started are searched too.
    static readonly Dictionary<Assembly, List<MethodInfo>> s_hooks = [];

    public static void Run()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            if (!s_hooks.TryGetValue(assembly, out var hooks)) s_hooks[assembly] = hooks = Find(assembly);
            foreach (var hook in hooks) hook.Invoke(null, null);
        }
    }

    static List<MethodInfo> Find(Assembly assembly)
    {
        var hooks = new List<MethodInfo>();
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && m.IsDefined(typeof(StartupHookAttribute)))
                    hooks.Add(m);
        return hooks;
    }
}
