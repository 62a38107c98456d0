using System.Reflection;

namespace Engine;

/// <summary>Marks a static parameterless method that runs once before the first scene of a game loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute;

static class StartupHooks
{
    static List<MethodInfo>? s_hooks;

    public static void Run()
    {
        s_hooks ??= Find();
        foreach (var hook in s_hooks) hook.Invoke(null, null);
    }

    static List<MethodInfo> Find()
    {
        var hooks = new List<MethodInfo>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetParameters().Length == 0 && m.IsDefined(typeof(StartupHookAttribute)))
                        hooks.Add(m);
        }
        return hooks;
    }
}
