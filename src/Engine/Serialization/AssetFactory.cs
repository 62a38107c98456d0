/*
 * Turns JSON into an asset, either from a whole file (ReadFile) or from an object nested in
 * another file (CreateInline). Both check the keys, resolve the type name and end in Create, which
 * uses the type's converter if there is one and otherwise constructs the object and binds its
 * fields. AssetLoader supplies the callback that caches a file's asset, and is told of inline
 * assets so that a failed load can destroy them.
 */
using System.Reflection;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Makes an asset of a named type from its fields: through the type's converter, or by setting its stored fields.</summary>
static class AssetFactory
{
    static readonly string[] s_keys = [FileKeys.Type, FileKeys.Name, FileKeys.Fields];

    /// <summary>An asset written in place of a reference: <c>{"type": "TypeName", "name": "...", "fields": {...}}</c>.</summary>
    public static EngineObject CreateInline(Type fieldType, JsonElement json, ReadContext context)
    {
        JsonMembers.CheckKeys(json, context, s_keys);
        var type = ResolveType(json, context);
        // Checked before anything is made, so a mismatch is reported at the type member and leaves
        // no object behind.
        if (!fieldType.IsAssignableFrom(type)) throw context.Member(FileKeys.Type).Error($"a {type.Name} is not a {fieldType.Name}");
        var name = JsonMembers.OptionalString(json, FileKeys.Name, context) ?? type.Name;
        var asset = Create(type, name, json, context, onCreated: null);
        AssetLoader.TrackInline(asset);
        return asset;
    }

    /// <summary>Reads an asset file. <paramref name="onCreated"/> sees the asset before its fields are set, so that references back to the file resolve to it.</summary>
    public static EngineObject ReadFile(string fullPath, ContentTree tree, Action<EngineObject> onCreated)
    {
        var defaultName = JsonFile.BaseName(fullPath, ".asset");
        using var document = JsonFile.Parse(fullPath, $"asset '{defaultName}'");
        var root = document.RootElement;
        // Errors found before the name is read use the file's base name; after that a second
        // context uses the stored name.
        var fileContext = new ReadContext(fullPath, $"asset '{defaultName}'", scene: null, tree);
        JsonMembers.RequireObject(root, fileContext, $"an asset: {{\"{FileKeys.Type}\": name, \"{FileKeys.Fields}\": {{...}}}}");
        JsonMembers.CheckKeys(root, fileContext, s_keys);
        var name = JsonMembers.OptionalString(root, FileKeys.Name, fileContext) ?? defaultName;
        var context = new ReadContext(fullPath, $"asset '{name}'", scene: null, tree);
        return Create(ResolveType(root, context), name, root, context, onCreated);
    }

    static Type ResolveType(JsonElement json, ReadContext context)
    {
        var typeName = JsonMembers.RequiredString(json, FileKeys.Type, context);
        // An unknown type name becomes an error that points at the type member of the file.
        try { return TypeRegistry.FindAsset(typeName); }
        catch (KeyNotFoundException e) { throw context.Member(FileKeys.Type).Error(e.Message); }
    }

    static EngineObject Create(Type type, string name, JsonElement json, ReadContext context, Action<EngineObject>? onCreated)
    {
        var fields = JsonMembers.Optional(json, FileKeys.Fields);
        if (ValueConverters.Find(type) is { } converter)
        {
            // Missing fields are read as an empty object, so the converter runs either way; a
            // result that is null or no EngineObject is an error.
            var made = converter.Read(fields ?? JsonFile.EmptyObject, context) as EngineObject
                ?? throw context.Error($"the {type.Name} converter made no {type.Name}");
            made.Name = name;
            // A converter returns its object only once the fields are read, so here the callback
            // comes after them.
            onCreated?.Invoke(made);
            return made;
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw context.Member(FileKeys.Type).Error($"'{type.Name}' has no parameterless constructor and no registered converter");
        var asset = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = name;
        // Must come before Bind: if file A refers to B and B back to A, loading B finds A already
        // cached instead of reading A again.
        onCreated?.Invoke(asset);
        if (fields is { } values) FieldBinder.Bind(asset, values, context);
        // Runs after binding so the check sees the stored values, and also when the file has no
        // fields.
        if (asset is IStoredDataCheck check) check.CheckStoredData(context);
        return asset;
    }
}
