using System.Text.Json;
using Engine.Rendering;

namespace Engine.Serialization.Converters;

/// <summary>A shader by the name it is registered under, <c>"Hidden/CustomVignette"</c>; it must be loaded before the file is read.</summary>
static class ShaderConverter
{
    public static Shader Read(JsonElement json, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.String) throw context.Error($"expected a shader name, got {JsonNumbers.Describe(json)}");
        var name = json.GetString()!;
        return Shader.Find(name) ?? throw context.Error($"no shader named '{name}' is loaded");
    }

    public static void Write(Utf8JsonWriter writer, Shader shader, WriteContext context) => writer.WriteStringValue(shader.Name);
}
