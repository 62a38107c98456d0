/*
 * Lists a component's parameters by reflection, reading the field values per instance from a field
 * list cached per type. Cloning, resetting and blending pair the parameters of two components by
 * index, so they rely on this order being the same for every instance of a type.
 */
using System.Reflection;

namespace Engine.Volumes;

/// <summary>Finds a volume component's parameter fields, once per type.</summary>
static class VolumeParameterFields
{
    static readonly Dictionary<Type, FieldInfo[]> s_fieldsByType = [];

    public static VolumeParameter[] Read(VolumeComponent component)
    {
        var fields = FieldsOf(component.GetType());
        var parameters = new VolumeParameter[fields.Length];
        // A null field throws here, naming the field, rather than leaving a gap in the list.
        for (int i = 0; i < fields.Length; i++)
            parameters[i] = fields[i].GetValue(component) as VolumeParameter
                ?? throw new InvalidOperationException(
                    $"volume component '{component.GetType().FullName}': parameter field '{fields[i].Name}' is unset");
        return parameters;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        // The lock covers both lookup and fill, since Dictionary does not support concurrent
        // writes.
        lock (s_fieldsByType)
        {
            if (s_fieldsByType.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            Collect(type, fields);
            var result = fields.ToArray();
            s_fieldsByType[type] = result;
            return result;
        }
    }

    static void Collect(Type type, List<FieldInfo> fields)
    {
        // Recursing first puts base class fields ahead; DeclaredOnly then keeps inherited fields
        // from being listed twice.
        if (type.BaseType is { } baseType && baseType != typeof(VolumeComponent)) Collect(baseType, fields);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var field in type.GetFields(flags))
            if (typeof(VolumeParameter).IsAssignableFrom(field.FieldType)) fields.Add(field);
    }
}
