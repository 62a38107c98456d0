/*
 * Covers the data behind a handler: expanding stored groups into runtime arrays, refusing counts
 * and arrays that disagree, saving and loading, and working out a handler's offset.
 * BuildRuntimeData reads serializedData, where instances of all groups lie one after another, and
 * fills renderDataArray and instanceDataArray. ForceReinitialize runs that build before it
 * registers, so bad data never reaches the manager. The loader checks the same agreement but
 * reports it with file and field.
 */
using System.Numerics;
using BRG;
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace RenderFeature.Tests.BRG;

public sealed class InstanceDataTests : BrgWorld
{
    [Fact]
    public void Build_expands_groups_in_order_and_a_zero_count_group_shares_the_next_start()
    {
        var (a, b, m) = (MakeMesh("a"), MakeMesh("b"), MakeMaterial());
        var data = MakeData((a, m, 2), (b, m, 0), (a, m, 3));

        Assert.Equal(5, data.totalInstanceCount);
        // A start is the sum of the counts before it: 0, then 2, then 2 + 0 = 2. The empty group
        // keeps its place in the array, so indices still match the stored meshes.
        Assert.Equal([(2, 0), (0, 2), (3, 2)], data.renderDataArray!.Select(r => (r.instanceCount, r.startIndex)));
        Assert.Equal(Enumerable.Range(0, 5).Select(c => new Vector3(c, 0, 0)), data.instanceDataArray!.Select(i => i.position));
        Assert.Same(b, data.renderDataArray![1].mesh);
    }

    [Fact]
    public void Build_of_an_asset_without_groups_yields_empty_arrays()
    {
        var data = MakeData();
        Assert.Equal(0, data.totalInstanceCount);
        Assert.Empty(data.renderDataArray!);
        Assert.Empty(data.instanceDataArray!);
    }

    [Fact]
    public void Build_stops_at_the_first_unreadable_value_and_reinitialise_registers_nothing()
    {
        var data = MakeData((MakeMesh(), MakeMaterial(), 3));
        // Two scales for three instances: the third has none to read.
        data.serializedData.scales = [Vector3.One, Vector3.One];
        var handler = MakeHandler(data);

        // The exception passes through ForceReinitialize before anything is registered, so no
        // record or entry is left behind.
        var error = Assert.Throws<InvalidDataException>(handler.ForceReinitialize);
        Assert.Contains("scales", error.Message);
        Assert.Equal(3, data.totalInstanceCount);
        Assert.Null(Manager.RecordOf(handler));
        Assert.Empty(Manager.Entries);
    }

    /// <summary>
    /// The first count of the second case is already above the longest array .NET allows,
    /// 2147483591. In the third, 1000000000 would fit an array, but only 3 positions are stored, so
    /// reading would fail at index 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, -1 }, "serializedData.instanceCounts[1] is -1")]
    [InlineData(new[] { int.MaxValue, 1 }, "serializedData.instanceCounts[0] brings the instances to 2147483647, more than an array holds")]
    [InlineData(new[] { 1_000_000_000, 0 }, "serializedData.positions has 3 entries, entry 3 is needed")]
    public void Build_refuses_counts_that_are_negative_overflow_or_exceed_the_instances(int[] counts, string expected)
    {
        var data = MakeData((MakeMesh(), MakeMaterial(), 2), (MakeMesh(), MakeMaterial(), 1));
        // Kept to show that a refused build leaves the earlier instance array in place.
        var instances = data.instanceDataArray;
        data.serializedData.instanceCounts = counts;

        var error = Assert.Throws<InvalidDataException>(data.BuildRuntimeData);
        Assert.Contains(expected, error.Message);
        Assert.Same(instances, data.instanceDataArray);
    }

    /// <summary>
    /// Each row names the member to change, its new JSON text, or null to leave the member out, and
    /// the message expected after the path and asset name. In the row with 2147483590 and 2 the sum
    /// is 2147483592, one above the longest array, so the second count gets the blame and not the
    /// first.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenStoredData => new()
    {
        { "instanceCounts", "[2, -1]", "field 'serializedData.instanceCounts[1]': is -1; a group holds 0 or more instances" },
        { "instanceCounts", "[2147483647, 1]", "field 'serializedData.instanceCounts[0]': brings the instances to 2147483647, more than an array holds" },
        { "instanceCounts", "[2147483590, 2]", "field 'serializedData.instanceCounts[1]': brings the instances to 2147483592, more than an array holds" },
        { "instanceCounts", "[1000000000, 0]", "field 'serializedData.positions': holds 3 entries; 1000000000 expected, one per instance" },
        { "instanceCounts", "[2, 2]", "field 'serializedData.positions': holds 3 entries; 4 expected" },
        { "instanceCounts", "[3]", "field 'serializedData.instanceCounts': holds 1 entries; 2 expected, one per mesh" },
        { "instanceCounts", null, "field 'serializedData.instanceCounts': missing" },
        { "materials", "[null]", "field 'serializedData.materials': holds 1 entries; 2 expected, one per mesh" },
        { "meshes", null, "field 'serializedData.meshes': missing" },
        { "rotations", "[[0, 0, 0, 1]]", "field 'serializedData.rotations': holds 1 entries; 3 expected" },
        { "scales", null, "field 'serializedData.scales': missing; 3 entries expected" },
    };

    [Theory]
    [MemberData(nameof(BrokenStoredData))]
    public void Asset_whose_counts_and_arrays_disagree_fails_to_load_naming_its_file_and_field(string member, string? value, string expected)
    {
        // A consistent asset: two groups, 2 + 1 = 3 instances and three entries in each instance
        // array. A row alters one member, so the reported error can only come from that change.
        var members = new Dictionary<string, string>
        {
            ["meshes"] = "[\"Cube\", \"Sphere\"]",
            ["materials"] = "[null, null]",
            ["instanceCounts"] = "[2, 1]",
            ["positions"] = "[[0, 0, 0], [1, 0, 0], [2, 0, 0]]",
            ["scales"] = "[[1, 1, 1], [1, 1, 1], [1, 1, 1]]",
            ["rotations"] = "[[0, 0, 0, 1], [0, 0, 0, 1], [0, 0, 0, 1]]",
        };
        if (value is null) members.Remove(member);
        else members[member] = value;
        // Values go in as raw JSON text, which is why the rows carry their own brackets.
        var fields = string.Join(", ", members.Select(m => $"\"{m.Key}\": {m.Value}"));
        var path = Path.Combine(Directory.CreateTempSubdirectory("brg-asset-").FullName, "copy.asset.json");
        // Saved under another file name than its stored name: the error names the file that was read.
        File.WriteAllText(path, $$"""{ "type": "BRG.BRG_Data", "name": "MeadowCulled", "fields": { "serializedData": { {{fields}} } } }""");
        try
        {
            var error = Assert.Throws<SerializationException>(() => AssetLoader.Load<BRG_Data>(path));
            // The message has to start with the path that was read, followed by the name stored
            // inside the file, which differs from the file name here.
            Assert.StartsWith($"{path}: asset 'MeadowCulled' {expected}", error.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Render_data_is_equal_over_all_four_fields_and_missing_objects_are_equal()
    {
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var value = new RenderData { mesh = mesh, material = material, instanceCount = 4, startIndex = 8 };

        Assert.Equal(value, value with { });
        Assert.Equal(value.GetHashCode(), (value with { }).GetHashCode());
        Assert.NotEqual(value, value with { instanceCount = 5 });
        Assert.NotEqual(value, value with { startIndex = 0 });
        Assert.NotEqual(value, value with { mesh = MakeMesh() });
        Assert.NotEqual(value, value with { mesh = null }); // missing equals missing only
        // A destroyed object counts as missing, so the value now equals one whose mesh is null.
        // Its hash code has to follow, since equal values must have equal hashes to work as keys.
        EngineObject.DestroyImmediate(mesh);
        Assert.Equal(value, value with { mesh = null });
        Assert.Equal(value.GetHashCode(), (value with { mesh = null }).GetHashCode());
        EngineObject.DestroyImmediate(material);
        Assert.Equal((value with { mesh = null, material = null }).GetHashCode(), value.GetHashCode());
    }

    [Fact]
    public void Reinitialise_of_a_disabled_or_inactive_handler_does_nothing()
    {
        var disabled = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 2)));
        // Two ways of being off: the component itself is disabled here, while below it is the
        // scene object that is inactive.
        disabled.Enabled = false;
        var inactive = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 2)));
        inactive.SceneObject.SetActive(false);

        disabled.ForceReinitialize();
        inactive.ForceReinitialize();

        Assert.Null(Manager.RecordOf(disabled));
        Assert.Null(Manager.RecordOf(inactive));
        // The call returns quietly, with no warning or error logged.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Total_offset_is_the_authored_offset_plus_the_world_position()
    {
        var handler = MakeHandler(null);
        handler.Transform.Position = new Vector3(1, 2, 3);
        handler._moveOffset = new Vector3(10, 20, 30);
        Assert.Equal(new Vector3(11, 22, 33), handler.GetTotalOffset());
    }

    [Fact]
    public void Under_a_canvas_a_rectangle_anchors_at_its_bottom_left_corner_and_a_plain_transform_at_its_position()
    {
        var canvas = new SceneObject("canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("rect", rectTransform: true);
        rect.Transform.SetParent(canvas.Transform, false);
        var onRect = rect.AddComponent<BRG_Handler>();
        onRect._moveOffset = new Vector3(0, 0, 7);
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(canvas.Transform, false);
        // Set after parenting, so this is the final world position whatever the canvas's own
        // transform is.
        plain.Transform.Position = new Vector3(3, 4, 5);
        var onPlain = plain.AddComponent<BRG_Handler>();

        // Filled with the rectangle's four world corners; index 0 is the bottom left one.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)rect.Transform).GetWorldCorners(corners);

        Assert.Equal(corners[0] + new Vector3(0, 0, 7), onRect.GetTotalOffset());
        // Guards the first check: if corner and position were the same point, it could not tell
        // which of them the offset was built from.
        Assert.NotEqual(rect.Transform.Position, corners[0]);
        Assert.Equal(new Vector3(3, 4, 5), onPlain.GetTotalOffset());
    }

    [Fact]
    public void Asset_keeps_its_instances_in_a_binary_sidecar_and_reads_back_the_same()
    {
        var material = MakeMaterial("stone");
        // Built-in meshes resolve to the same object after loading, which the reference check at
        // the end relies on.
        var data = MakeData((Mesh.GetPrimitive(PrimitiveType.Cube), material, 70), (Mesh.GetPrimitive(PrimitiveType.Sphere), material, 30));
        // Gives one instance a real turn, so the comparison also shows that rotation values
        // survive the round trip.
        data.serializedData.rotations![5] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        data.BuildRuntimeData();
        var directory = Directory.CreateTempSubdirectory("brg-asset-").FullName;
        var path = Path.Combine(directory, "field.asset.json");
        try
        {
            AssetWriter.Save(data, path);
            // Without this, Load could hand back a cached object and the file would not be tested.
            AssetLoader.ClearCache();
            var loaded = AssetLoader.Load<BRG_Data>(path);
            // Only the total and serializedData are stored fields, so the runtime arrays are built
            // again before they are compared.
            loaded.BuildRuntimeData();

            Assert.True(File.Exists(Path.Combine(directory, "field.asset.bin")));
            Assert.Equal(100, loaded.totalInstanceCount);
            Assert.Equal(data.instanceDataArray, loaded.instanceDataArray);
            Assert.Equal([70, 30], loaded.renderDataArray!.Select(r => r.instanceCount));
            Assert.Same(Mesh.GetPrimitive(PrimitiveType.Sphere), loaded.renderDataArray![1].mesh);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Collection_structs_share_the_asset_arrays()
    {
        var asset = new BRG_CollectionAsset { targetMesh = MakeMesh(), positions = [Vector3.One], rotations = [Quaternion.Identity], scales = [Vector3.One] };
        // Two places for one asset: the second shows that places beyond the given assets stay at
        // their default.
        var collections = new BRG_Collection[2];

        BRG_Collection.BRGAssetsToStructs([asset], collections);

        // The struct refers to the asset's own array, so a write through either one shows in the
        // other.
        Assert.Same(asset.positions, collections[0].positions);
        Assert.Same(asset.targetMesh, collections[0].targetMesh);
        Assert.Null(collections[1].positions);
    }

    [Fact]
    public void Stored_formats_keep_their_field_order_and_handler_defaults()
    {
        // The lists are compared in order, so adding, renaming or moving a stored field fails
        // here.
        Assert.Equal(["totalInstanceCount", "serializedData"], StoredFields.NamesOf(typeof(BRG_Data)));
        Assert.Equal(["meshes", "materials", "prefabs", "instanceCounts", "positions", "scales", "rotations"],
            StoredFields.NamesOf(typeof(BRG_Data.SerializedData)));
        // Name and Enabled are filtered out, leaving the handler's remaining stored fields.
        Assert.Equal(["brgData", "enableFrustumCulling", "useCameraOverride", "cameraOverride", "_minInstancesPerBatch",
            "showFrustumDebug", "visibleInstanceColor", "culledInstanceColor", "debugInstanceSize", "_needUpdatePos",
            "_moveOffset", "hasInitializedPosition"], StoredFields.NamesOf(typeof(BRG_Handler)).Where(n => n != "Name" && n != "Enabled"));
        var handler = MakeHandler(null);
        Assert.Equal((64, 0.5f), (handler._minInstancesPerBatch, handler.debugInstanceSize));
        Assert.Equal((new Color(0, 1, 0, 0.3f), new Color(1, 0, 0, 0.3f)), (handler.visibleInstanceColor, handler.culledInstanceColor));
    }
}
