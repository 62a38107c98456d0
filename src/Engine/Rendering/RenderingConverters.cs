using System.Numerics;
using System.Text.Json;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// How scene and asset files write rendering objects:
/// a mesh as a primitive name (<c>"Cube"</c>: the shared built-in mesh); a shader by name (<c>"Standard/Lit"</c>);
/// a material as <c>{"shader": "Standard/Lit", "name": "Stone", "color": [r, g, b, a], "queue": 2000,
/// "floats": {"_X": 1}, "colors": {"_Y": [r, g, b]}, "vectors": {"_Z": [x, y, z, w]}, "keywords": ["_K"]}</c>,
/// inline or as the fields of a material asset file.
/// </summary>
static class RenderingConverters
{
    static readonly HashSet<string> s_materialKeys = ["shader", "name", "color", "queue", "floats", "colors", "vectors", "keywords"];

    [StartupHook]
    static void Register()
    {
        ValueConverters.Register(ReadMesh);
        ValueConverters.Register(ReadShader);
        ValueConverters.Register(ReadMaterial);
    }

    static Mesh ReadMesh(JsonElement json, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.String || !Enum.TryParse<PrimitiveType>(json.GetString(), out var type))
            throw context.Error($"expected a primitive mesh name ({string.Join(", ", Enum.GetNames<PrimitiveType>())}), got {json}");
        return Mesh.GetPrimitive(type);
    }

    static Shader ReadShader(JsonElement json, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.String) throw context.Error($"expected a shader name, got {json}");
        var name = json.GetString()!;
        return Shader.Find(name) ?? throw context.Error($"no shader named '{name}' is loaded");
    }

    static Material ReadMaterial(JsonElement json, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object) throw context.Error($"expected a material object with a \"shader\", got {json.ValueKind}");
        foreach (var member in json.EnumerateObject())
            if (!s_materialKeys.Contains(member.Name))
                throw context.Error($"unknown material key '{member.Name}'; expected one of {string.Join(", ", s_materialKeys)}");
        if (!json.TryGetProperty("shader", out var shaderJson)) throw context.Error("a material needs a \"shader\"");
        var material = new Material(context.Read<Shader>(shaderJson, "shader"));
        if (json.TryGetProperty("name", out var name)) material.Name = name.GetString() ?? material.Name;
        if (json.TryGetProperty("color", out var color)) material.Color = context.Read<Color>(color, "color");
        if (json.TryGetProperty("queue", out var queue)) material.RenderQueue = context.Read<int>(queue, "queue");
        ForEach(json, "floats", (id, value, key) => material.SetFloat(id, context.Read<float>(value, key)));
        ForEach(json, "colors", (id, value, key) => material.SetColor(id, context.Read<Color>(value, key)));
        ForEach(json, "vectors", (id, value, key) => material.SetVector(id, context.Read<Vector4>(value, key)));
        if (json.TryGetProperty("keywords", out var keywords))
            foreach (var keyword in context.Read<string[]>(keywords, "keywords")) material.EnableKeyword(keyword);
        return material;
    }

    static void ForEach(JsonElement json, string group, Action<int, JsonElement, string> set)
    {
        if (!json.TryGetProperty(group, out var values)) return;
        foreach (var member in values.EnumerateObject()) set(Shader.PropertyToID(member.Name), member.Value, $"{group}.{member.Name}");
    }
}
