/*
 * Saves assets with AssetWriter, reads them back with AssetLoader and compares the two. The first
 * test sends a baked asset with large arrays, a reference and an embedded asset through JSON and a
 * binary sidecar. The second reads and writes a type through a converter registered with
 * ValueConverters. The files live in a TempFiles folder that each test instance owns and disposes
 * of.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.Tests.Serialization.Fixtures;

namespace Engine.Tests.Serialization;

public sealed class AssetRoundTripTests : IDisposable
{
    readonly TempFiles _files = new();

    public AssetRoundTripTests() => PlayerLoop.Reset();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Baked_asset_round_trips_with_large_arrays_in_a_sidecar()
    {
        var settings = new SettingsFixture { level = 4 };
        // Saved first, so that the reference in the baked asset has a file to point to.
        AssetWriter.Save(settings, _files.PathOf("shared/settings.asset.json"));
        const int count = 100;
        var baked = new BakedFixture { Name = "Trees", total = count };
        baked.data = new BakedGroups
        {
            settings = [settings, null],
            counts = [60, 40],
            positions = Enumerable.Range(0, count).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray(),
            rotations = Enumerable.Range(0, count).Select(i => Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0, 0)).ToArray(),
            weights = Enumerable.Range(0, count).Select(i => i / 3f).ToList(),
            few = [float.NaN, 1e-7f, float.PositiveInfinity],
            moods = [Mood.Wild, (Mood)7],
            pose = Matrix4x4.CreateTranslation(1, 2, 3),
            embedded = new SettingsFixture { Name = "Embedded", glow = 0.125f },
        };
        var path = _files.PathOf("baked/trees.asset.json");
        AssetWriter.Save(baked, path);

        var json = File.ReadAllText(path);
        Assert.True(File.Exists(_files.PathOf("baked/trees.asset.bin")));
        Assert.Contains("\"sidecar\": \"trees.asset.bin\"", json);
        Assert.Contains("\"asset\": \"../shared/settings.asset.json\"", json);
        // The three-element array stays in the JSON. Line endings are evened out, so the check
        // does not depend on the platform.
        Assert.Contains("\"few\": [\n", json.ReplaceLineEndings("\n"));

        // Without this the load could return objects already held in memory and never read the
        // files.
        AssetLoader.ClearCache();
        // The reference climbs from baked/ to shared/, so the content root is the folder above
        // both.
        var loaded = AssetLoader.Load<BakedFixture>(path, _files.Root);

        Assert.NotSame(baked, loaded);
        Assert.Equal(("Trees", count), (loaded.Name, loaded.total));
        Assert.Equal(baked.data.counts, loaded.data.counts);
        Assert.Equal(baked.data.positions, loaded.data.positions);
        Assert.Equal(baked.data.rotations, loaded.data.rotations);
        Assert.Equal(baked.data.weights, loaded.data.weights);
        // NaN equals itself under float.Equals, so a plain comparison works for this list too.
        Assert.Equal(baked.data.few, loaded.data.few);
        Assert.Equal(baked.data.moods, loaded.data.moods);
        Assert.Equal(baked.data.pose, loaded.data.pose);
        Assert.Equal(("Embedded", 0.125f), (loaded.data.embedded!.Name, loaded.data.embedded.glow));
        // Loading the file by itself gives the same instance, so references and direct loads share
        // one cached object.
        Assert.Same(AssetLoader.Load<SettingsFixture>(_files.PathOf("shared/settings.asset.json")), loaded.data.settings[0]);
        Assert.Equal(4, loaded.data.settings[0]!.level);
        Assert.Null(loaded.data.settings[1]);
    }

    [Fact]
    public void Registered_converter_reads_and_writes_its_type_by_exact_type()
    {
        // The file holds whole grams and the object kilograms: 2500 reads as 2.5 and is written
        // back as 2500. The converter serves the elements of an array as well as a single field.
        ValueConverters.Register<TargetWeight>(
            (json, context) => new TargetWeight(context.Read<int>(json, "grams") / 1000f),
            (writer, value, _) => writer.WriteNumberValue((int)(value.Kilograms * 1000)));
        var path = _files.Write("weights.asset.json", """{ "type": "WeightsFixture", "fields": { "heaviest": 2500, "all": [500, 1500] } }""");

        var weights = AssetLoader.Load<WeightsFixture>(path);
        Assert.Equal(2.5f, weights.heaviest.Kilograms);
        Assert.Equal([0.5f, 1.5f], weights.all.Select(w => w.Kilograms));

        AssetWriter.Save(weights, path);
        Assert.Contains("\"heaviest\": 2500", File.ReadAllText(path));
    }
}
