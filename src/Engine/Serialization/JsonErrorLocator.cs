/*
 * Replays the JSON token by token while keeping a stack of the containers not yet closed. When the
 * reader throws, the stack is the path to the break, and Describe turns it into a subject, such as
 * an object and its component, and a field path. JsonFile calls it with the bytes that failed to
 * parse, or with those before the first invalid UTF-8 byte.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Reads malformed JSON up to where it breaks and tells in which scene object, component or asset field that is,
/// from the containers open at that point.
/// </summary>
static class JsonErrorLocator
{
    /// <summary>
    /// One open object or array. Count, for arrays, is the index of the next element; Property, for
    /// objects, is the last property name read, and it stays set after its value ends.
    /// </summary>
    sealed class Container(bool isArray, string? key, string? arrayKey)
    {
        public bool IsArray { get; } = isArray;
        /// <summary>The property name or "[i]" under which the container sits in its parent.</summary>
        public string? Key { get; } = key;
        /// <summary>For an element of an array: the array's own key, e.g. "objects".</summary>
        public string? ArrayKey { get; } = arrayKey;
        public int Count;
        public string? Property;
        public string? Name;
        public string? Type;
    }

    public readonly record struct Location(string? Subject, string? Field);

    public static Location Locate(ReadOnlySpan<byte> json, JsonReaderOptions options)
    {
        var open = new List<Container>();
        var reader = new Utf8JsonReader(json, options);
        // The exception is the normal way out: malformed or cut-off text makes Read throw, and
        // what is still open at that moment is the answer.
        try
        {
            while (reader.Read())
            {
                var top = open.Count > 0 ? open[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        top!.Property = reader.GetString();
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // The third element of "objects" gets the key "[2]" and the array key
                        // "objects". Elements that are plain values advance Count below, so
                        // indexes stay right in mixed arrays.
                        string? key = top is null ? null : top.IsArray ? $"[{top.Count++}]" : top.Property;
                        open.Add(new Container(reader.TokenType == JsonTokenType.StartArray, key, top?.IsArray == true ? top.Key : null));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        break;
                    default:
                        if (top is null) break;
                        if (top.IsArray) top.Count++;
                        else if (reader.TokenType == JsonTokenType.String && top.Property == FileKeys.Name) top.Name = reader.GetString();
                        else if (reader.TokenType == JsonTokenType.String && top.Property == FileKeys.Type) top.Type = reader.GetString();
                        break;
                }
            }
        }
        catch (JsonException) { }
        return Describe(open);
    }

    /// <summary>
    /// A break inside the color array of {"objects": [{"name": "Lamp", "components": [{"type":
    /// "Light", "fields": {"color": [1, gives the subject "object 'Lamp' component 'Light'" and the
    /// field "color". A name or type that comes after the break is not known yet, so the index
    /// stands in for it.
    /// </summary>
    static Location Describe(List<Container> open)
    {
        var subject = new List<string>();
        int fieldsStart = -1;
        for (int i = 0; i < open.Count; i++)
        {
            var c = open[i];
            if (c.ArrayKey == FileKeys.Objects) subject.Add($"object '{c.Name ?? c.Key}'");
            else if (c.ArrayKey == FileKeys.Components) subject.Add($"component '{c.Type ?? c.Key}'");
            // Only the outermost "fields" starts the path; one nested deeper is part of it.
            if (c.Key == FileKeys.Fields && fieldsStart < 0) fieldsStart = i;
        }
        var field = "";
        if (fieldsStart >= 0)
            for (int i = fieldsStart + 1; i < open.Count; i++) field = Join(field, open[i].Key);
        // An object open at the break adds its last property name, even when no "fields" container
        // is open.
        if (open.Count > 0 && !open[^1].IsArray) field = Join(field, open[^1].Property);
        return new Location(subject.Count > 0 ? string.Join(" ", subject) : null, field.Length > 0 ? field : null);
    }

    /// <summary>
    /// An index attaches without a dot: "groups", "[2]" and "name" join to "groups[2].name".
    /// </summary>
    static string Join(string path, string? key) =>
        key is null ? path : path.Length == 0 || key.StartsWith('[') ? path + key : $"{path}.{key}";
}
