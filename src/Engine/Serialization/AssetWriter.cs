/*
 * Writes the type, name and fields that AssetFactory reads back. The JSON is built in memory while
 * the sidecar builder collects large arrays; only then are the sidecar and the JSON file written,
 * and the asset is remembered under its full path last.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Saves an asset to an asset file. Numeric arrays of <see cref="DefaultSidecarMinCount"/> elements or more go to a
/// binary sidecar beside it ("trees.asset.json" gets "trees.asset.bin"). The saved asset becomes the cached asset of that file.
/// </summary>
public static class AssetWriter
{
    public const int DefaultSidecarMinCount = 64;

    public static void Save(EngineObject asset, string path, int sidecarMinCount = DefaultSidecarMinCount)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var fullPath = Path.GetFullPath(path);
        var sidecar = new SidecarBuilder(SidecarNameFor(fullPath), sidecarMinCount);
        var context = new WriteContext(fullPath, $"asset '{asset.Name}'", sidecar);
        var type = asset.GetType();
        if (!TypeRegistry.IsAssetType(type)) throw context.Error($"a {type.Name} is not an asset");

        // Nothing touches the disk until all fields are written, so a converter that throws leaves
        // the existing files as they were.
        using var json = new MemoryStream();
        // The inner scope disposes the writer, which flushes its buffered text into the stream
        // before ToArray reads it.
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString(FileKeys.Type, TypeRegistry.NameOf(type));
            writer.WriteString(FileKeys.Name, asset.Name);
            writer.WritePropertyName(FileKeys.Fields);
            if (ValueConverters.Find(type) is { } converter) converter.Write(writer, asset, context);
            else ValueWriter.WriteFields(writer, asset, context);
            writer.WriteEndObject();
        }

        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var sidecarPath = Path.Combine(Path.GetDirectoryName(fullPath)!, sidecar.FileName);
        // With no large arrays, a sidecar left by an earlier save is deleted; File.Delete accepts
        // a missing file.
        if (!sidecar.IsEmpty) sidecar.Save(sidecarPath);
        else File.Delete(sidecarPath);
        File.WriteAllBytes(fullPath, json.ToArray());
        AssetLoader.Remember(fullPath, asset);
    }

    static string SidecarNameFor(string fullPath)
    {
        var name = Path.GetFileName(fullPath);
        // Only a final ".json" is cut, in any case; a name without it keeps its whole text, so
        // "trees.asset" gives "trees.asset.bin".
        return (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^".json".Length] : name) + ".bin";
    }
}
