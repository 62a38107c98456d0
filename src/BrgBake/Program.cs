/*
 * Works in two stages, each with its own try block and exit code. The first walks the arguments
 * and ends with 2 and the usage text when one is missing or malformed. The second resets the
 * player loop, loads the shaders, pairs a primitive mesh with a loaded material for each group,
 * bakes and saves, and ends with 1 if a step fails with a caught exception. Success prints a
 * summary and returns 0.
 */
using System.Globalization;
using BrgBake;
using Engine;
using Engine.Rendering;
using Engine.Serialization;

// Bakes instance data: brgbake OUT.asset.json --count N --seed S --area SIZE [--scale MIN:MAX] --shaders DIR --group PRIMITIVE=MATERIAL.asset.json [--group ...]
// Writes the BRG_Data asset and its binary sidecar (OUT.asset.bin) with the per-instance arrays. Material paths are
// relative to the output file's folder, as the asset stores them; the shaders the materials name are loaded from DIR first.
const string Usage = "usage: brgbake OUT.asset.json --count N --seed S --area SIZE [--scale MIN:MAX] --shaders DIR --group PRIMITIVE=MATERIAL.asset.json [--group ...]";

string? output = null;
string shaders = Path.Combine("src", "Game", "Content", "Shaders");
int count = 0, seed = 1;
float area = 100f, minScale = 0.6f, maxScale = 1.4f;
var groups = new List<(string Mesh, string Material)>();
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop's own i++ then steps past it. When nothing follows,
        // i stays put and the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--count": count = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--shaders": shaders = Value(); break;
            case "--scale":
                var limits = Value().Split(':', 2);
                if (limits.Length != 2) throw new ArgumentException($"--scale {limits[0]}: expected MIN:MAX");
                (minScale, maxScale) = (float.Parse(limits[0], CultureInfo.InvariantCulture), float.Parse(limits[1], CultureInfo.InvariantCulture));
                break;
            case "--area": area = float.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--group":
                // Splits at the first '=' only, so a material path may itself contain one.
                var pair = Value().Split('=', 2);
                if (pair.Length != 2) throw new ArgumentException($"--group {pair[0]}: expected PRIMITIVE=MATERIAL.asset.json");
                groups.Add((pair[0], pair[1]));
                break;
            default:
                if (output is not null || args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{args[i]}'");
                output = args[i];
                break;
        }
    }
    if (output is null || groups.Count == 0) throw new ArgumentException("an output file and at least one --group are needed");
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine($"brgbake: {e.Message}\n{Usage}");
    return 2;
}

try
{
    // The loop's scene state is null until Reset creates it.
    PlayerLoop.Reset();
    Shader.LoadDirectory(shaders);
    var outputDirectory = Path.GetDirectoryName(Path.GetFullPath(output))!;
    // ToList makes the lazy Select load each material here, once, before the bake starts.
    var scatterGroups = groups.Select(g => new ScatterGroup(
        Mesh.GetPrimitive(Primitive(g.Mesh)),
        AssetLoader.Load<Material>(Path.Combine(outputDirectory, g.Material)))).ToList();
    var data = InstanceScatter.Bake(JsonFileName(output), scatterGroups, count, area, seed, minScale, maxScale);
    AssetWriter.Save(data, output);
}
catch (Exception e) when (e is SerializationException or IOException or ArgumentException)
{
    Console.Error.WriteLine($"brgbake: {e.Message}");
    return 1;
}
Console.WriteLine($"brgbake: wrote {count:N0} instances in {groups.Count} groups to {output}");
return 0;

// TryParse also accepts numbers, even undefined ones, so IsDefined rejects those. The exception
// surfaces in the second stage and gives exit code 1.
static PrimitiveType Primitive(string name) =>
    Enum.TryParse<PrimitiveType>(name, ignoreCase: true, out var primitive) && Enum.IsDefined(primitive) ? primitive
        : throw new ArgumentException($"--group {name}=...: no primitive mesh has that name; use {string.Join(", ", Enum.GetNames<PrimitiveType>())}");

// Cuts at the first dot: out/rocks.asset.json gives rocks.
static string JsonFileName(string path) => Path.GetFileName(path).Split('.')[0];
