using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Serialization;

/// <summary>
/// The stored format of a type: its public instance fields and the fields marked <see cref="SerializeFieldAttribute"/>,
/// minus <see cref="NonSerializedAttribute"/>, readonly and delegate fields, in declaration order with base class fields first.
/// </summary>
public static class StoredFields
{
    const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, StoredField[]> s_cache = new();

    public static IReadOnlyList<StoredField> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    /// <summary>The stored field names of <paramref name="type"/> in their stored order.</summary>
    public static IReadOnlyList<string> NamesOf(Type type) => Of(type).Select(f => f.Name).ToArray();

    internal static StoredField? Find(Type type, string name)
    {
        foreach (var field in Of(type))
            if (field.Name == name) return field;
        return null;
    }

    static StoredField[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        var result = new List<StoredField>();
        foreach (var t in chain)
            result.AddRange(t.GetFields(DeclaredInstance)
                .Where(IsStored)
                .OrderBy(f => f.MetadataToken)
                .Select(f => new StoredField(StoredName(f), f)));
        return result.ToArray();
    }

    static bool IsStored(FieldInfo field) =>
        (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false))
        && !field.IsInitOnly
        && !field.IsLiteral
        && !field.IsDefined(typeof(NonSerializedAttribute), false)
        && !typeof(Delegate).IsAssignableFrom(field.FieldType);

    /// <summary>An auto-property's backing field is stored under the property's name.</summary>
    static string StoredName(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            return name[1..name.IndexOf('>')];
        return name;
    }
}
