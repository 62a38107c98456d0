/*
 * Reads and writes a Material as JSON. Read needs the shader first, builds the material from it,
 * then applies the optional members and the property groups through one generic ReadGroup, whose
 * type argument decides how the values are parsed. Write goes the other way: it sorts the
 * material's properties by kind into ordered dictionaries and puts out the groups that are not
 * empty. An asset file's own material is written without a name, one inside another object with
 * it.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Serialization.Converters;

/// <summary>
/// A material, in place or as the fields of a material asset file:
/// <c>{"shader": "Standard/Lit", "color": [1, 1, 1], "renderQueue": "Transparent", "keywords": ["_GLOW"],
/// "floats": {"_Glossiness": 0.5}, "ints": {...}, "vectors": {"_Params": [x, y, z, w]}, "colors": {...},
/// "textures": {"_MainTex": "textures/noise.png"}}</c>. Only "shader" is required; "name" names a material written in place.
/// Colours are stored as vectors, so a written material lists them under "vectors".
/// </summary>
static class MaterialConverter
{
    const string NameKey = "name";
    const string ShaderKey = "shader";
    const string ColorKey = "color";
    const string RenderQueueKey = "renderQueue";
    const string KeywordsKey = "keywords";
    const string FloatsKey = "floats";
    const string IntsKey = "ints";
    const string VectorsKey = "vectors";
    const string ColorsKey = "colors";
    const string TexturesKey = "textures";
    /// <summary>
    /// Write keeps this vector out of the "vectors" group, because the colour already goes out
    /// under "color".
    /// </summary>
    const string MainColorProperty = "_Color";
    static readonly string[] s_members =
        [NameKey, ShaderKey, ColorKey, RenderQueueKey, KeywordsKey, FloatsKey, IntsKey, VectorsKey, ColorsKey, TexturesKey];

    public static Material Read(JsonElement json, ReadContext context)
    {
        JsonMembers.RequireObject(json, context, $"a material: {{\"{ShaderKey}\": name, ...}}");
        JsonMembers.CheckKeys(json, context, s_members);
        // A missing member fails in Required and one that reads as null fails here, so the
        // constructor below gets a real shader.
        var shader = context.Read<Shader?>(FormMembers.Required(json, ShaderKey, context), ShaderKey)
            ?? throw context.Member(ShaderKey).Error("a material needs a shader");
        var material = new Material(shader);
        // The optional members change the new material only when present; otherwise it keeps what
        // the constructor gave it.
        if (JsonMembers.OptionalString(json, NameKey, context) is { } name) material.Name = name;
        if (FormMembers.TryRead(json, ColorKey, context, out Color color)) material.Color = color;
        if (JsonMembers.Optional(json, RenderQueueKey) is { } queue) material.RenderQueue = ReadRenderQueue(queue, context.Member(RenderQueueKey));
        if (FormMembers.TryRead(json, KeywordsKey, context, out string?[] keywords)) EnableKeywords(material, keywords, context.Member(KeywordsKey));
        // The groups are applied after "color" and in this order, which matters when a property is
        // listed twice: a name in both "vectors" and "colors" ends with the value from "colors".
        ReadGroup<float>(json, FloatsKey, context, material.SetFloat);
        ReadGroup<int>(json, IntsKey, context, material.SetInt);
        ReadGroup<Vector4>(json, VectorsKey, context, material.SetVector);
        ReadGroup<Color>(json, ColorsKey, context, material.SetColor);
        ReadGroup<Texture?>(json, TexturesKey, context, material.SetTexture);
        // Comes last, so only a material whose members were all read without an error is handed to
        // the loader.
        AssetLoader.TrackInline(material);
        return material;
    }

    public static void Write(Utf8JsonWriter writer, Material material, WriteContext context)
    {
        // Sorted by ordinal name, so the text does not depend on the order in which the material
        // lists its properties or on the culture.
        var floats = new SortedDictionary<string, float>(StringComparer.Ordinal);
        var ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var vectors = new SortedDictionary<string, Vector4>(StringComparer.Ordinal);
        var textures = new SortedDictionary<string, Texture?>(StringComparer.Ordinal);
        // This pass runs before the first write, so a property of a kind that cannot be stored
        // throws before any part of this material is in the output.
        foreach (var (id, value) in material.Properties)
        {
            var property = ShaderPropertyNames.ToName(id);
            switch (value.Kind)
            {
                case ShaderPropertyKind.Float: floats[property] = value.Float; break;
                case ShaderPropertyKind.Int: ints[property] = value.Int; break;
                // The guard lets every vector but the main colour through. The bare Vector case
                // after it skips that one on purpose; without it the main colour would fall to the
                // default case and throw.
                case ShaderPropertyKind.Vector when property != MainColorProperty: vectors[property] = value.Vector; break;
                case ShaderPropertyKind.Vector: break;
                case ShaderPropertyKind.Texture: textures[property] = value.Texture; break;
                default: throw context.Error($"property '{property}' holds a {value.Kind} value, which material files do not store");
            }
        }

        writer.WriteStartObject();
        if (!FormMembers.IsAssetFileRoot(context)) writer.WriteString(NameKey, material.Name);
        context.Write(writer, ShaderKey, material.Shader);
        context.Write(writer, ColorKey, material.Color);
        // Written only when it differs from the shader's queue. Read leaves the queue alone when
        // the member is missing, so such a material goes on with the queue its constructor set.
        if (material.RenderQueue != material.Shader.RenderQueue) writer.WriteNumber(RenderQueueKey, material.RenderQueue);
        // Sorted for the same stable output as the property groups.
        if (material.Keywords.Enabled.Count > 0)
            context.Write(writer, KeywordsKey, material.Keywords.Enabled.Order(StringComparer.Ordinal).ToArray());
        WriteGroup(writer, FloatsKey, floats, context);
        WriteGroup(writer, IntsKey, ints, context);
        WriteGroup(writer, VectorsKey, vectors, context);
        WriteGroup(writer, TexturesKey, textures, context);
        writer.WriteEndObject();
    }

    /// <summary>A queue number or one of the queue names (Background, Geometry, AlphaTest, Transparent, Overlay).</summary>
    static int ReadRenderQueue(JsonElement json, ReadContext context)
    {
        // A number is taken as it is, as long as it fits an int; only strings are looked up as
        // queue names.
        if (json.ValueKind == JsonValueKind.Number) return (int)JsonNumbers.ReadInteger(typeof(int), json, context);
        if (json.ValueKind == JsonValueKind.String && RenderQueue.TryParse(json.GetString()!, out int queue)) return queue;
        throw context.Error($"expected a queue number or one of Background, Geometry, AlphaTest, Transparent, Overlay, got {JsonNumbers.Describe(json)}");
    }

    /// <summary>
    /// The entries are nullable because a JSON list can contain null. A null or empty entry fails
    /// with its own index, and a keyword listed twice is simply enabled again.
    /// </summary>
    static void EnableKeywords(Material material, string?[] keywords, ReadContext context)
    {
        for (int i = 0; i < keywords.Length; i++)
        {
            if (string.IsNullOrEmpty(keywords[i])) throw context.Element(i).Error("expected a keyword");
            material.EnableKeyword(keywords[i]!);
        }
    }

    /// <summary>Reads <c>{"propertyName": value, ...}</c> under <paramref name="group"/> and sets each value.</summary>
    static void ReadGroup<T>(JsonElement json, string group, ReadContext context, Action<string, T> set)
    {
        // A missing group sets nothing, which is why WriteGroup can leave out an empty one. T
        // decides what the same text means: under "colors" [1, 0, 0] gets alpha 1, while "vectors"
        // reads its values as Vector4.
        if (JsonMembers.Optional(json, group) is not { } members) return;
        var groupContext = context.Member(group);
        JsonMembers.RequireObject(members, groupContext, "an object of shader property names and values");
        foreach (var member in members.EnumerateObject())
        {
            // The error is placed on the group, as an empty name gives no member to point at.
            if (member.Name.Length == 0) throw groupContext.Error("a shader property name is empty");
            set(member.Name, groupContext.Read<T>(member.Value, member.Name));
        }
    }

    static void WriteGroup<T>(Utf8JsonWriter writer, string group, SortedDictionary<string, T> values, WriteContext context)
    {
        if (values.Count == 0) return;
        // Values are written through the group's context, so an error in one of them carries the
        // group as well as the property.
        var groupContext = context.Member(group);
        writer.WriteStartObject(group);
        foreach (var (property, value) in values) groupContext.Write(writer, property, value);
        writer.WriteEndObject();
    }
}
