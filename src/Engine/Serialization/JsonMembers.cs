/*
 * Checks the shape of an object and fetches its string members, raising errors through the context
 * of the key concerned. Call RequireObject first: the other methods enumerate or look up
 * properties, which throws a plain InvalidOperationException on a JSON value that is not an
 * object.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Reads the fixed keys of the file formats' own objects, rejecting keys it does not know.</summary>
static class JsonMembers
{
    public static void RequireObject(JsonElement json, ReadContext context, string what)
    {
        if (json.ValueKind != JsonValueKind.Object) throw context.Error($"expected {what}, got {JsonNumbers.Describe(json)}");
    }

    public static void CheckKeys(JsonElement json, ReadContext context, IReadOnlyCollection<string> allowed)
    {
        // Repeated keys pass this check; a later lookup returns the last of them.
        foreach (var member in json.EnumerateObject())
            if (!allowed.Contains(member.Name))
                throw context.Member(member.Name).Error($"unknown key; expected one of {string.Join(", ", allowed)}");
    }

    /// <summary>
    /// Null means the key is absent. A key present with a JSON null gives an element, which the
    /// string readers then reject.
    /// </summary>
    public static JsonElement? Optional(JsonElement json, string key) => json.TryGetProperty(key, out var value) ? value : null;

    public static string? OptionalString(JsonElement json, string key, ReadContext context) =>
        Optional(json, key) is { } value ? ReadString(value, context.Member(key)) : null;

    public static string RequiredString(JsonElement json, string key, ReadContext context) =>
        Optional(json, key) is { } value ? ReadString(value, context.Member(key)) : throw context.Member(key).Error("missing");

    static string ReadString(JsonElement value, ReadContext context) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw context.Error($"expected a string, got {JsonNumbers.Describe(value)}");
}
