using System.Reflection;

namespace RenderFeature.Tests;

/// <summary>Reads and writes a component's fields by their stored names, as the scene loader does.</summary>
static class FieldAccess
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        Field(target.GetType(), field).SetValue(target, value);
        return target;
    }

    public static TValue Get<TValue>(this object target, string field) => (TValue)Field(target.GetType(), field).GetValue(target)!;

    /// <summary>A record made as stored settings make it, also when its construction is not public.</summary>
    public static T New<T>() where T : class => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    static FieldInfo Field(Type type, string name) =>
        type.GetField(name, Instance) ?? throw new MissingFieldException(type.Name, name);
}
