using System.Text.Json;
using Engine.Rendering;

namespace Engine.Serialization.Converters;

/// <summary>
/// The stored forms of engine types that are not plain stored fields. Registered by <see cref="ValueConverters"/>
/// when it is first used, so they are in place before any file is read or written.
/// </summary>
static class EngineTypeConverters
{
    public static void RegisterAll()
    {
        RegisterNullable(AnimationCurveConverter.Read, AnimationCurveConverter.Write);
        RegisterNullable(GradientConverter.Read, GradientConverter.Write);
        ValueConverters.Register(ShaderConverter.Read, ShaderConverter.Write);
        ValueConverters.Register(MaterialConverter.Read, MaterialConverter.Write);
        ValueConverters.Register(MeshConverter.Read, MeshConverter.Write);
        ValueConverters.Register<Texture>(TextureConverter.Read, TextureConverter.Write);
        ValueConverters.Register<Texture2D>(TextureConverter.Read, TextureConverter.Write);
        ValueConverters.Register<RenderTexture>(
            (_, context) => throw context.Error("render textures are made at run time; a file cannot give one"),
            (_, texture, context) => throw context.Error($"render texture '{texture.Name}' is made at run time; it cannot be saved"));
    }

    /// <summary>Plain classes (not engine objects, whose null the loader handles) read and write null themselves.</summary>
    static void RegisterNullable<T>(Func<JsonElement, ReadContext, T> read, Action<Utf8JsonWriter, T, WriteContext> write) where T : class =>
        ValueConverters.Register<T?>(
            (json, context) => json.ValueKind == JsonValueKind.Null ? null : read(json, context),
            (writer, value, context) =>
            {
                if (value is null) writer.WriteNullValue();
                else write(writer, value, context);
            });
}
