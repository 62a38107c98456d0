/*
 * Checks the manager's bookkeeping: a record of native arrays for each handler, and an entry with
 * compute buffers for each mesh and material pair, shared between handlers. Registering adds a
 * handler's counts to the entries' totals, and disabling or destroying it takes them out again; an
 * entry goes when its last user leaves. The memory figures follow from the element sizes: 41 bytes
 * an instance in native arrays, 40 in compute buffers, plus 20 for each entry's arguments.
 */
using BRG;
using Engine;

namespace RenderFeature.Tests.BRG;

public sealed class RegistryTests : BrgWorld
{
    [Fact]
    public void Registering_again_replaces_the_record_and_counts_the_handler_once()
    {
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var handler = MakeHandler(MakeData((mesh, material, 10)));
        handler.ForceReinitialize();
        var first = Manager.RecordOf(handler)!;
        // Clearing the flags marks the old record: had its arrays been reused, the visibility
        // check below would find false values.
        first.visibility.AsSpan().Clear();

        handler.ForceReinitialize();

        var second = Manager.RecordOf(handler)!;
        Assert.NotSame(first, second);
        Assert.False(first.positions.IsCreated);
        Assert.All(second.visibility.AsSpan().ToArray(), Assert.True);
        Assert.Equal(10, Assert.Single(Manager.Totals).Value);
        // 10 instances at 41 bytes; a leftover first record would give 820.
        Assert.Equal(410, Manager.GetTotalNativeArrayMemoryUsage());
    }

    [Fact]
    public void Handlers_sharing_a_pair_share_one_entry_until_both_leave()
    {
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var a = MakeHandler(MakeData((mesh, material, 100)), "a");
        var b = MakeHandler(MakeData((mesh, material, 50)), "b");
        a.ForceReinitialize();
        b.ForceReinitialize();
        Assert.Equal(150, Assert.Single(Manager.Totals).Value);

        // Disabling takes out only this handler's 100 of the 150.
        a.Enabled = false;
        Assert.Equal(50, Assert.Single(Manager.Totals).Value);
        // The entry still describes the group that created it, although that handler has left; the
        // live count is in Totals.
        Assert.Equal(100, Assert.Single(Manager.Entries).instanceCount);

        // Destroying the object is the other way to leave, and as the last user it takes the entry
        // and its buffers along.
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Empty(Manager.Entries);
        Assert.Empty(Manager.Totals);
        Assert.Equal(0, Manager.GetTotalComputeBufferMemoryUsage());
    }

    [Fact]
    public void Handlers_whose_mesh_was_destroyed_while_registered_still_take_their_share_out_when_they_leave()
    {
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var data = MakeData((mesh, material, 100));
        var a = MakeHandler(data, "a");
        var b = MakeHandler(data, "b");
        a.ForceReinitialize();
        b.ForceReinitialize();
        // The mesh is part of what identifies the entry, so removal must still find the entry
        // after the mesh is gone. Otherwise the total would stay at 200.
        EngineObject.DestroyImmediate(mesh);

        a.Enabled = false;
        Assert.Equal(100, Assert.Single(Manager.Totals).Value);
        b.Enabled = false;

        Assert.Empty(Manager.Entries);
        Assert.Empty(Manager.Totals);
    }

    [Fact]
    public void Entry_keeps_the_first_group_and_only_an_equal_group_gets_a_share_of_its_buffers()
    {
        var (mesh, other, material) = (MakeMesh("shared"), MakeMesh("other"), MakeMaterial());
        var a = MakeHandler(MakeData((mesh, material, 100)), "a");
        // The second handler's shared group has 50 instances and comes after 200 others, so it
        // differs from the entry's group in both count and start index.
        var b = MakeHandler(MakeData((other, material, 200), (mesh, material, 50)), "b");
        a.ForceReinitialize();
        b.ForceReinitialize();

        var entry = Manager.Entries[0];
        Assert.Equal((100, 0), (entry.instanceCount, entry.startIndex));
        Assert.Equal(150, Manager.Totals[entry]);
        // The shared entry holds 150 instances: 1800 + 2400 + 1800 bytes, plus 20 of arguments.
        long shareOfA = (long)(100f / 150f * 1800f) * 2 + (long)(100f / 150f * 2400f) + (long)(100f / 150f * 20f);
        // Each buffer's share is truncated on its own: 1200 + 1200 + 1600 + 13 = 4013 bytes.
        Assert.Equal(shareOfA, a.GetComputeBufferMemoryUsage());
        // Only its own entry counts, 8020 bytes; its 50 instances in the shared entry earn it no
        // share.
        Assert.Equal(200 * 40 + 20, b.GetComputeBufferMemoryUsage());
        Assert.Equal(150 * 40 + 20 + 200 * 40 + 20, Manager.GetTotalComputeBufferMemoryUsage());
    }

    [Fact]
    public void A_zero_count_group_makes_an_entry_without_buffers_that_errors_each_frame_and_draws_nothing()
    {
        // A camera is needed for the frames below to reach the drawing code.
        MakeMainCamera();
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var handler = MakeHandler(MakeData((mesh, material, 0)));
        handler.ForceReinitialize();
        Assert.Equal(0, Assert.Single(Manager.Totals).Value);
        Assert.Null(Manager.ArgsBuffer(0));
        // Drops messages from set-up, so the two errors expected below are one for each frame.
        Log.Clear();

        Frame();
        Frame();

        Assert.Equal(["[BRG] Invalid buffer index or null buffer encountered for RenderData.", "[BRG] Invalid buffer index or null buffer encountered for RenderData."], Errors);
        Assert.Empty(DrawsOf(mesh));

        // Destroys the component alone, not its object; the entry must go even though its total
        // was 0 all along.
        EngineObject.DestroyImmediate(handler);
        Assert.Empty(Manager.Entries);
    }

    [Fact]
    public void Invalid_handlers_are_refused_with_a_warning()
    {
        var noAsset = MakeHandler(null, "before");
        noAsset.SceneObject.Name = "empty"; // log lines name the object as it is called now
        noAsset.ForceReinitialize();
        Manager.RegisterHandler(null);

        Assert.Equal(["[BRG] Attempted to register invalid handler: empty", "[BRG] Attempted to register invalid handler: null"], Warnings);
        Assert.Null(Manager.RecordOf(noAsset));
    }

    [Fact]
    public void Registering_a_handler_whose_asset_is_not_expanded_is_refused_with_an_error_naming_both()
    {
        var handler = MakeHandler(new BRG_Data { Name = "raw" }, "before");
        handler.SceneObject.Name = "meadow";
        // Called directly, because registration checks the asset but does not expand it. The
        // counts read 0 of 0, so comparing them for equality would not be enough to refuse it.
        Manager.RegisterHandler(handler);

        Assert.Equal(["[BRG] Handler meadow: BRG_Data raw holds 0 instance records of 0; run BuildRuntimeData before registering"], Errors);
        Assert.Null(Manager.RecordOf(handler));
    }

    [Fact]
    public void A_group_without_material_is_reported_and_left_out_of_the_entries()
    {
        var handler = MakeHandler(MakeData((MakeMesh(), null, 3)), "before");
        handler.SceneObject.Name = "broken";
        handler.ForceReinitialize();

        Assert.Equal(["[BRG] Invalid RenderData in handler broken: Mesh or Material is null"], Errors);
        Assert.Empty(Manager.Entries);
        // Only the broken group is skipped; the handler keeps its record.
        Assert.NotNull(Manager.RecordOf(handler));
    }

    [Fact]
    public void A_one_instance_entry_gives_its_handler_all_of_its_buffers()
    {
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 1)));
        handler.ForceReinitialize();
        // Position, rotation and scale take 12, 16 and 12 bytes and the arguments 20; the share is
        // 1/1, so nothing is lost to truncation.
        Assert.Equal(12 + 16 + 12 + 20, handler.GetComputeBufferMemoryUsage());
    }

    [Fact]
    public void Native_array_memory_is_41_bytes_an_instance_and_0_for_an_unregistered_handler()
    {
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 1000)));
        // Having an asset is not enough: memory is counted from registration on.
        Assert.Equal(0, handler.GetNativeArrayMemoryUsage());
        handler.ForceReinitialize();
        // Each instance takes 12 + 16 + 12 bytes and one for its visibility flag.
        Assert.Equal(41_000, handler.GetNativeArrayMemoryUsage());
        Assert.Equal(41_000, Manager.GetTotalNativeArrayMemoryUsage());
    }
}
