using System.Text.Json;
using Engine.Rendering;

namespace Engine.Serialization.Converters;

/// <summary>
/// A texture: an image file path, <c>"textures/noise.png"</c> (the same file gives the same texture), the path with sampling
/// settings, <c>{"file": "textures/noise.png", "filter": "Point", "wrap": "Repeat"}</c>, or one colour,
/// <c>{"color": [1, 0.5, 0, 1]}</c>, a 1 × 1 texture. Filter Bilinear and wrap Clamp when left out.
/// Saved as its file; a texture made in code is saved only when it is 1 × 1.
/// </summary>
static class TextureConverter
{
    const string FileKey = "file";
    const string ColorKey = "color";
    const string FilterKey = "filter";
    const string WrapKey = "wrap";
    const FilterMode DefaultFilter = FilterMode.Bilinear;
    const TextureWrapMode DefaultWrap = TextureWrapMode.Clamp;
    static readonly string[] s_members = [FileKey, ColorKey, FilterKey, WrapKey];

    public static Texture2D Read(JsonElement json, ReadContext context)
    {
        // An asset file's texture is its own object: the file's name and cache entry must not reach a shared one.
        bool own = FormMembers.IsAssetFileRoot(context);
        if (json.ValueKind == JsonValueKind.String) return ReadFile(json.GetString()!, DefaultFilter, DefaultWrap, own, context);
        JsonMembers.RequireObject(json, context, $"an image file path, {{\"{FileKey}\": path, \"{FilterKey}\": \"Point\", \"{WrapKey}\": \"Repeat\"}} or {{\"{ColorKey}\": [r, g, b, a]}}");
        JsonMembers.CheckKeys(json, context, s_members);
        var filter = FormMembers.TryRead(json, FilterKey, context, out FilterMode f) ? f : DefaultFilter;
        var wrap = FormMembers.TryRead(json, WrapKey, context, out TextureWrapMode w) ? w : DefaultWrap;
        bool hasColor = FormMembers.TryRead(json, ColorKey, context, out Color color);
        var file = JsonMembers.OptionalString(json, FileKey, context);
        if (hasColor == file is not null) throw context.Error($"a texture has either \"{FileKey}\" or \"{ColorKey}\"");
        if (file is not null) return ReadFile(file, filter, wrap, own, context.Member(FileKey));
        var texture = new Texture2D(1, 1, "Color") { FilterMode = filter, WrapMode = wrap };
        texture.SetPixel(0, 0, color);
        AssetLoader.TrackInline(texture);
        return texture;
    }

    public static void Write(Utf8JsonWriter writer, Texture texture, WriteContext context)
    {
        if (texture is not Texture2D texture2D) throw context.Error($"texture '{texture.Name}' is a {texture.GetType().Name}, made at run time; it cannot be saved");
        bool defaultSampling = texture.FilterMode == DefaultFilter && texture.WrapMode == DefaultWrap;
        var file = ImageFiles.FileOf(texture2D);
        if (file is not null && defaultSampling && !FormMembers.IsAssetFileRoot(context))
        {
            writer.WriteStringValue(context.RelativePathTo(file));
            return;
        }
        if (file is null && (texture.Width, texture.Height) != (1, 1))
            throw context.Error($"texture '{texture.Name}' was made in code; only textures read from image files or of 1 × 1 pixel can be saved");
        writer.WriteStartObject();
        if (file is not null) writer.WriteString(FileKey, context.RelativePathTo(file));
        else context.Write(writer, ColorKey, texture2D.GetPixel(0, 0));
        if (texture.FilterMode != DefaultFilter) context.Write(writer, FilterKey, texture.FilterMode);
        if (texture.WrapMode != DefaultWrap) context.Write(writer, WrapKey, texture.WrapMode);
        writer.WriteEndObject();
    }

    static Texture2D ReadFile(string relativePath, FilterMode filter, TextureWrapMode wrap, bool own, ReadContext context)
    {
        var fullPath = context.ResolvePath(relativePath);
        if (!File.Exists(fullPath)) throw context.Error($"image file '{relativePath}' not found");
        try
        {
            return own ? ImageFiles.Read(fullPath, filter, wrap) : ImageFiles.Shared(fullPath, filter, wrap);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not SerializationException)
        {
            throw context.Error($"cannot read image file '{relativePath}': {e.Message}", e);
        }
    }
}
