/*
 * Pairs a type with the delegates that read and write its JSON values, and reports a failed read
 * as an error of the context.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Reads and writes the values of one type, registered with <see cref="ValueConverters"/>.</summary>
sealed class ValueConverter(Type type, Func<JsonElement, ReadContext, object?> read, Action<Utf8JsonWriter, object?, WriteContext>? write)
{
    public Type Type { get; } = type;

    public object? Read(JsonElement json, ReadContext context)
    {
        // A SerializationException passes unchanged, keeping the location of the nested value that
        // raised it; other exceptions are wrapped with this context.
        try { return read(json, context); }
        catch (SerializationException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw context.Error($"cannot read a {Type.Name}: {e.Message}", e);
        }
    }

    public void Write(Utf8JsonWriter writer, object? value, WriteContext context)
    {
        if (write is null) throw context.Error($"values of type '{Type.Name}' can be read but not written");
        write(writer, value, context);
    }
}
