/*
 * Writes values as JSON, choosing the form by the declared type in an order that matches
 * ValueReader. Write is the entry for single values and WriteFields for whole objects; they call
 * each other for nested records, and arrays send each element back through Write. Engine objects
 * become a path, a converter's output or an inline object. The WriteContext carries the field path
 * for errors, the sidecar for arrays and the set of inline assets in progress.
 */
using System.Collections;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Writes stored values in the form <see cref="ValueReader"/> reads them.</summary>
static class ValueWriter
{
    public static void Write(Utf8JsonWriter writer, Type type, object? value, WriteContext context)
    {
        // References and converters come before the null test because both handle null themselves.
        // Ulong has its own case because Convert.ToInt64 would overflow above long.MaxValue.
        if (typeof(EngineObject).IsAssignableFrom(type)) WriteReference(writer, (EngineObject?)value, context);
        else if (ValueConverters.Find(type) is { } converter) converter.Write(writer, value, context);
        else if (value is null) writer.WriteNullValue();
        else if (type == typeof(string)) writer.WriteStringValue((string)value);
        else if (type == typeof(bool)) writer.WriteBooleanValue((bool)value);
        else if (type.IsEnum) WriteEnum(writer, type, value);
        else if (type == typeof(float)) JsonNumbers.WriteFloat(writer, (float)value);
        else if (type == typeof(double)) JsonNumbers.WriteDouble(writer, (double)value);
        else if (type == typeof(ulong)) writer.WriteNumberValue((ulong)value);
        else if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint)) writer.WriteNumberValue(Convert.ToInt64(value));
        else if (type.IsArray && type.GetArrayRank() == 1) WriteArray(writer, (Array)value, context);
        else if (ValueReader.IsList(type)) WriteArray(writer, ToArray((IList)value, type.GetGenericArguments()[0]), context);
        else if (ValueReader.IsRecord(type)) WriteFields(writer, value, context);
        else throw context.Error($"a {type.Name} cannot be stored: it is not [Serializable] and has no registered converter");
    }

    /// <summary>Writes the stored fields of <paramref name="target"/> as one JSON object.</summary>
    public static void WriteFields(Utf8JsonWriter writer, object target, WriteContext context)
    {
        writer.WriteStartObject();
        foreach (var field in StoredFields.Of(target.GetType()))
        {
            writer.WritePropertyName(field.Name);
            Write(writer, field.Type, field.Field.GetValue(target), context.Member(field.Name));
        }
        writer.WriteEndObject();
    }

    static void WriteEnum(Utf8JsonWriter writer, Type type, object value)
    {
        // A value without a name is stored as its number: with members 1 and 2, the combination 3
        // is written as 3, which ReadEnum accepts.
        if (Enum.IsDefined(type, value)) writer.WriteStringValue(value.ToString());
        else writer.WriteNumberValue(Convert.ToInt64(value));
    }

    static void WriteArray(Utf8JsonWriter writer, Array array, WriteContext context)
    {
        // When the sidecar takes the array, Append gets the writer in place of the JSON array
        // below.
        if (context.Sidecar.Takes(array))
        {
            context.Sidecar.Append(writer, array);
            return;
        }
        var elementType = array.GetType().GetElementType()!;
        writer.WriteStartArray();
        for (int i = 0; i < array.Length; i++) Write(writer, elementType, array.GetValue(i), context.Element(i));
        writer.WriteEndArray();
    }

    static Array ToArray(IList list, Type elementType)
    {
        // The copy has the list's element type, which WriteArray reads back from the array to
        // choose how elements are written.
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>
    /// An asset with a file becomes <c>{"asset": path}</c>, relative to the file being written; other assets are written
    /// through their type's converter, or in place with their type, name and fields. Scene objects cannot be written.
    /// </summary>
    static void WriteReference(Utf8JsonWriter writer, EngineObject? value, WriteContext context)
    {
        // Covers null as well as an object no longer alive; the code below relies on value being
        // non-null.
        if (!value.IsAlive())
        {
            writer.WriteNullValue();
            return;
        }
        // From here the runtime type counts, so a field declared as a base class stores the actual
        // asset type.
        var type = value!.GetType();
        if (!TypeRegistry.IsAssetType(type)) throw context.Error($"an asset file cannot reference scene object '{value.Name}'");
        if (AssetLoader.PathOf(value) is { } path)
        {
            writer.WriteStartObject();
            writer.WriteString(FileKeys.Asset, context.RelativePathTo(path));
            writer.WriteEndObject();
        }
        else if (ValueConverters.Find(type) is { } converter) converter.Write(writer, value, context);
        else WriteInline(writer, value, context);
    }

    static void WriteInline(Utf8JsonWriter writer, EngineObject asset, WriteContext context)
    {
        // Fails when the asset is already open further up, as in A holding B holding A. EndInline
        // takes it out again, so one asset can appear in two sibling fields, written out in full
        // each time.
        if (!context.BeginInline(asset)) throw context.Error($"asset '{asset.Name}' contains itself; save it to a file of its own to reference it");
        writer.WriteStartObject();
        writer.WriteString(FileKeys.Type, TypeRegistry.NameOf(asset.GetType()));
        writer.WriteString(FileKeys.Name, asset.Name);
        writer.WritePropertyName(FileKeys.Fields);
        WriteFields(writer, asset, context);
        writer.WriteEndObject();
        context.EndInline(asset);
    }
}
