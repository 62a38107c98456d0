using System.Text.Json;

namespace Engine.Serialization.Converters;

/// <summary>Member look-ups shared by the converters' object forms.</summary>
static class FormMembers
{
    /// <summary>The member <paramref name="key"/>; an error naming it when the object lacks it.</summary>
    public static JsonElement Required(JsonElement json, string key, ReadContext context) =>
        JsonMembers.Optional(json, key) ?? throw context.Member(key).Error("missing");

    /// <summary>Reads the member <paramref name="key"/> as a <typeparamref name="T"/> when present.</summary>
    public static bool TryRead<T>(JsonElement json, string key, ReadContext context, out T value)
    {
        if (JsonMembers.Optional(json, key) is { } member)
        {
            value = context.Read<T>(member, key);
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>True when the value is read into an asset file's own fields, not into a field of another object.</summary>
    public static bool IsAssetFileRoot(ReadContext context) => context.Field.Length == 0;

    /// <inheritdoc cref="IsAssetFileRoot(ReadContext)"/>
    public static bool IsAssetFileRoot(WriteContext context) => context.Field.Length == 0;
}
