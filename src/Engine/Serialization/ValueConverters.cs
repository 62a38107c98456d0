using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// The extension point for stored types that are not plain fields: a converter reads a type's values from
/// JSON (and optionally writes them), and is found by the exact type of the field or asset.
/// A converter for an engine object type also serves asset files of that type: it receives their "fields" object.
/// Registering a type again replaces its converter.
/// </summary>
public static class ValueConverters
{
    static readonly ConcurrentDictionary<Type, ValueConverter> s_converters = new();

    static ValueConverters()
    {
        BuiltInConverters.RegisterAll();
        Converters.EngineTypeConverters.RegisterAll();
    }

    public static void Register<T>(Func<JsonElement, ReadContext, T> read, Action<Utf8JsonWriter, T, WriteContext>? write = null)
    {
        ArgumentNullException.ThrowIfNull(read);
        s_converters[typeof(T)] = new ValueConverter(
            typeof(T),
            (json, context) => read(json, context),
            write is null ? null : (writer, value, context) => write(writer, (T)value!, context));
    }

    public static bool IsRegistered(Type type) => s_converters.ContainsKey(type);

    internal static ValueConverter? Find(Type type) => s_converters.TryGetValue(type, out var converter) ? converter : null;
}
