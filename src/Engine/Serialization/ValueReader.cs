/*
 * Converts JSON to a value of a requested type by trying a fixed sequence of cases in Read.
 * Arrays, lists and records recurse: elements go back through Read, while a record's members are
 * filled by FieldBinder. Each level passes a narrower context, so an error names the element it
 * arose in. IsList and IsRecord are shared with ValueWriter, which keeps both sides agreed on what
 * can be stored.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Turns a JSON value into a value of a stored field's type.</summary>
static class ValueReader
{
    /// <param name="current">The field's value now: a nested record is read into it, so fields the file leaves out keep their values.</param>
    public static object? Read(Type type, JsonElement json, object? current, ReadContext context)
    {
        // The order matters. Engine objects are read as references even when their type has a
        // converter, and a converter comes before the built-in handling, so it can override an
        // enum or a [Serializable] struct.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReferenceReader.Read(type, json, context);
        if (ValueConverters.Find(type) is { } converter) return converter.Read(json, context);
        if (type == typeof(string)) return ReadString(json, context);
        if (type == typeof(bool)) return ReadBool(json, context);
        if (type.IsEnum) return ReadEnum(type, json, context);
        if (type == typeof(float)) return JsonNumbers.ReadFloat(json, context);
        if (type == typeof(double)) return JsonNumbers.ReadDouble(json, context);
        // Bool, float and double are primitives too and must be handled before this test, which
        // leaves the integer types. Char and the native-sized integers fall through to the error
        // below.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint))
            return JsonNumbers.ReadInteger(type, json, context);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(type.GetElementType()!, json, context);
        if (IsList(type)) return ReadList(type, json, context);
        if (IsRecord(type)) return ReadRecord(type, json, current, context);
        throw context.Error($"a {type.Name} cannot be stored: it is not [Serializable] and has no registered converter");
    }

    internal static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A class or struct marked <see cref="SerializableAttribute"/>, stored field by field.</summary>
    internal static bool IsRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && !type.IsPrimitive && !type.IsEnum
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type);

    static string? ReadString(JsonElement json, ReadContext context) => json.ValueKind switch
    {
        JsonValueKind.String => json.GetString(),
        JsonValueKind.Null => null,
        _ => throw context.Error($"expected a string, got {JsonNumbers.Describe(json)}"),
    };

    static bool ReadBool(JsonElement json, ReadContext context) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw context.Error($"expected true or false, got {JsonNumbers.Describe(json)}"),
    };

    /// <summary>An enum by its number or its name.</summary>
    static object ReadEnum(Type type, JsonElement json, ReadContext context)
    {
        // A number need not match a named member, so a combination of flags that ValueWriter
        // stored as a number can be read back.
        if (json.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(type, JsonNumbers.ReadInteger(Enum.GetUnderlyingType(type), json, context));
        // TryParse also accepts digits in a string, so IsDefined rejects "7" when no member has
        // that value. The comma lets combinations through: with Read = 1 and Write = 2, "Read,
        // Write" parses to 3, which has no name of its own.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var value)
            && (Enum.IsDefined(type, value) || json.GetString()!.Contains(',')))
            return value;
        throw context.Error($"expected a number or one of {string.Join(", ", Enum.GetNames(type))}, got {JsonNumbers.Describe(json)}");
    }

    static Array ReadArray(Type elementType, JsonElement json, ReadContext context)
    {
        // Null becomes an empty array, and through ReadList an empty list, so a null collection
        // does not survive a write and a read.
        if (json.ValueKind == JsonValueKind.Null) return Array.CreateInstance(elementType, 0);
        if (json.ValueKind == JsonValueKind.Object && SidecarArrays.Holds(elementType))
            return SidecarArrays.Read(elementType, json, context);
        if (json.ValueKind != JsonValueKind.Array)
            throw context.Error(SidecarArrays.Holds(elementType)
                ? $"expected an array or a sidecar reference {{\"sidecar\": file, \"offset\": bytes, \"count\": n}}, got {JsonNumbers.Describe(json)}"
                : $"expected an array, got {JsonNumbers.Describe(json)}");
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Elements get no current value, so records in an array are built anew and members the
            // file omits take the record's defaults.
            array.SetValue(Read(elementType, item, null, context.Element(i)), i);
            i++;
        }
        return array;
    }

    static IList ReadList(Type listType, JsonElement json, ReadContext context)
    {
        // Going through an array gives lists the same null and sidecar handling as arrays.
        var items = ReadArray(listType.GetGenericArguments()[0], json, context);
        // The length is passed as the list's capacity; the list starts empty and Add fills it
        // without regrowing.
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    static object? ReadRecord(Type type, JsonElement json, object? current, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        // An existing class instance is changed in place. A struct arrives boxed and Bind fills
        // the box, so the caller must store the returned object for the change to take effect.
        var record = current ?? NewRecord(type);
        FieldBinder.Bind(record, json, context);
        return record;
    }

    /// <summary>A record with the defaults its constructor sets, or with zeroed fields when it has no parameterless constructor.</summary>
    internal static object NewRecord(Type type)
    {
        // Value types are tested first because GetConstructor finds no parameterless constructor
        // on a struct that declares none, though it can still be created.
        if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return Activator.CreateInstance(type, nonPublic: true)!;
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
