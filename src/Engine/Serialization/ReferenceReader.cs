/*
 * Turns a JSON value into the engine object a field of a given type should hold. Read picks the
 * form from the value's shape and hands it to a reader below, a converter or AssetFactory. Scene
 * ids resolve through context.Scene, so they need a context that carries one, while asset paths go
 * through LoadReferencedAsset, which other code can also call with a bare path. Bad input ends in
 * an exception built by the ReadContext, which knows the location.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Values of engine object fields: <c>null</c>, <c>{"ref": "id"}</c> (a scene object or component of the scene being loaded),
/// <c>{"asset": "relative/path.asset.json"}</c>, a value for the type's converter, or an asset written in place,
/// <c>{"type": "TypeName", "name": "...", "fields": {...}}</c>.
/// </summary>
static class ReferenceReader
{
    public static EngineObject? Read(Type type, JsonElement json, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind == JsonValueKind.Object)
        {
            // The two reference keys are tested before the converter, so {"ref": "world"} is a
            // reference even for a type that has a converter.
            if (json.TryGetProperty(FileKeys.Reference, out var id)) return ReadSceneReference(type, json, id, context);
            if (json.TryGetProperty(FileKeys.Asset, out var path)) return ReadAssetReference(type, json, path, context);
        }
        // A type with a converter does not reach CreateInline, even if its object has a type key.
        if (ValueConverters.Find(type) is { } converter) return (EngineObject?)converter.Read(json, context);
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty(FileKeys.Type, out _))
            return AssetFactory.CreateInline(type, json, context);
        throw context.Error($"expected null, {{\"{FileKeys.Reference}\": id}}, {{\"{FileKeys.Asset}\": path}} or " +
                            $"{{\"{FileKeys.Type}\": name, \"{FileKeys.Fields}\": {{...}}}}, got {JsonNumbers.Describe(json)}");
    }

    static EngineObject ReadSceneReference(Type type, JsonElement json, JsonElement id, ReadContext context)
    {
        RequireOnly(FileKeys.Reference, json, context);
        if (id.ValueKind != JsonValueKind.String) throw context.Error($"expected an id string, got {JsonNumbers.Describe(id)}");
        if (context.Scene is null) throw context.Error($"an asset file cannot reference scene object '{id.GetString()}'");
        return context.Scene.Resolve(id.GetString()!, type, context);
    }

    static EngineObject ReadAssetReference(Type type, JsonElement json, JsonElement path, ReadContext context)
    {
        RequireOnly(FileKeys.Asset, json, context);
        if (path.ValueKind != JsonValueKind.String) throw context.Error($"expected an asset path, got {JsonNumbers.Describe(path)}");
        return LoadReferencedAsset(type, path.GetString()!, context);
    }

    public static EngineObject LoadReferencedAsset(Type type, string relativePath, ReadContext context)
    {
        var fullPath = context.ResolvePath(relativePath);
        if (!File.Exists(fullPath)) throw context.Error($"asset file '{relativePath}' not found");
        var asset = AssetLoader.LoadAny(fullPath, context.Tree);
        // The file is loaded by path alone, so its type is known only now; an instance of a
        // subclass of the field's type passes.
        if (!type.IsInstanceOfType(asset))
            throw context.Error($"asset '{relativePath}' is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }

    static void RequireOnly(string key, JsonElement json, ReadContext context)
    {
        // {"ref": "world", "x": 1} fails at x, so a stray or misspelled member is reported instead
        // of ignored.
        foreach (var member in json.EnumerateObject())
            if (member.Name != key) throw context.Member(member.Name).Error($"unexpected beside \"{key}\"");
    }
}
