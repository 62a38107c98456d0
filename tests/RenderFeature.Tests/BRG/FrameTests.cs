/*
 * Exercises what registration and a player-loop frame do with instances: cull them, offset them,
 * pack the visible ones into buffers and queue indirect draws. Tests build a handler from data,
 * register it with ForceReinitialize, run Frame, then read buffers, arguments and draws back.
 * Groups with the same mesh and material share one entry, addressed by index, whose buffers hold
 * their visible instances in registration order. A record holds one handler's visibility flags and
 * offset. Unless a test sets positions, MakeData places instances at x = 0, 1, 2 and so on.
 */
using System.Numerics;
using BRG;
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.BRG;

public sealed class FrameTests : BrgWorld
{
    static Vector3[] PositionsOf(int entry, int count) => Read<Vector3>(Manager.PositionBuffer(entry)!, count);

    /// <summary>
    /// Copies only the first count elements, because a buffer that has grown may hold more than the
    /// last frame used. T must have the same layout as the buffer's elements: Vector3 for positions
    /// and scales, Quaternion for rotations.
    /// </summary>
    static T[] Read<T>(GraphicsBuffer buffer, int count) where T : unmanaged
    {
        var values = new T[count];
        buffer.GetData<T>(values);
        return values;
    }

    /// <summary>A culling handler of one group with an instance at each of <paramref name="positions"/>.</summary>
    BRG_Handler CullingHandler(Mesh mesh, Material material, params Vector3[] positions)
    {
        var data = MakeData((mesh, material, positions.Length));
        // Replaces the positions MakeData has already expanded. ForceReinitialize builds the
        // runtime data again, so the new ones count only once the handler is registered.
        data.serializedData.positions = positions;
        return MakeHandler(data, culling: true);
    }

    [Fact]
    public void Each_entry_gets_one_indirect_draw_of_its_visible_instances_in_registry_order_at_each_offset()
    {
        MakeMainCamera();
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var first = MakeHandler(MakeData((mesh, material, 2)), "first");
        first.Transform.Position = new Vector3(0, 100, 0);
        var hidden = MakeHandler(MakeData((mesh, material, 4)), "hidden");
        var last = MakeHandler(MakeData((mesh, material, 3)), "last");
        last.Transform.Position = new Vector3(0, 0, 50);
        first.ForceReinitialize();
        hidden.ForceReinitialize();
        // Disabling takes the handler out of the manager, so the next line registers it again by
        // hand. It then sits between first and last in the registry but must add none of its 4
        // instances.
        hidden.Enabled = false;
        Manager.RegisterHandler(hidden);
        last.ForceReinitialize();

        Frame();

        var draw = Assert.Single(Graphics.QueuedIndirectDraws);
        Assert.Equal((mesh, 0, material, 0, (Camera?)null), (draw.Mesh, draw.SubMeshIndex, draw.Material, draw.Layer, draw.Camera));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(5000)), draw.Bounds);
        Assert.Equal((ShadowCastingMode.On, true, LightProbeUsage.BlendProbes, 0), (draw.CastShadows, draw.ReceiveShadows, draw.LightProbeUsage, draw.ArgumentsOffset));
        Assert.Same(Manager.ArgsBuffer(0), draw.Arguments);
        var subMesh = mesh.GetSubMesh(0);
        // The five arguments of an indexed indirect draw: indices per instance, instance count,
        // first index, base vertex and first instance. The count is 2 from first plus 3 from last.
        Assert.Equal([(uint)subMesh.IndexCount, 5u, (uint)subMesh.IndexStart, (uint)subMesh.BaseVertex, 0u], ArgsOf(0));
        // Instance positions plus the handler's offset: two from first at y = 100, then three from
        // last at z = 50, with no gap for the hidden handler.
        Assert.Equal([new(0, 100, 0), new(1, 100, 0), new(0, 0, 50), new(1, 0, 50), new(2, 0, 50)], PositionsOf(0, 5));
        Assert.Same(Manager.PositionBuffer(0), material.GetBuffer("_PositionBuffer"));
        Assert.Empty(Errors); // the player loop logs what a frame step throws
    }

    [Fact]
    public void Culling_uses_the_override_camera_for_its_handler_and_the_main_camera_for_others()
    {
        MakeMainCamera();
        var behind = MakeCamera(Vector3.Zero, "behind");
        // Half a turn about Y makes this camera look along -Z, so it sees the instance at z = -20
        // and not the one at z = 20.
        behind.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        BRG_Handler Handler(string name)
        {
            var data = MakeData((mesh, material, 2));
            data.serializedData.positions = [new Vector3(0, 0, 20), new Vector3(0, 0, -20)];
            return MakeHandler(data, name, culling: true);
        }
        var overridden = Handler("overridden");
        overridden.useCameraOverride = true;
        overridden.cameraOverride = behind;
        var plain = Handler("plain");
        overridden.ForceReinitialize();
        plain.ForceReinitialize();

        Frame();

        Assert.Equal([false, true], Manager.RecordOf(overridden)!.visibility.AsSpan().ToArray());
        Assert.Equal([true, false], Manager.RecordOf(plain)!.visibility.AsSpan().ToArray());
        // Both handlers share one entry, so one visible instance from each gives 2. The overridden
        // handler registered first, so its z = -20 comes first in the buffer.
        Assert.Equal(2u, ArgsOf(0)[1]);
        Assert.Equal([new(0, 0, -20), new(0, 0, 20)], PositionsOf(0, 2));
    }

    [Fact]
    public void Without_a_main_camera_every_frame_warns_and_draws_nothing()
    {
        var mesh = MakeMesh();
        MakeHandler(MakeData((mesh, MakeMaterial(), 3))).ForceReinitialize();

        // Two frames show that the warning repeats per frame and is not given just once.
        Frame();
        Frame();

        Assert.Equal(["[BRG] No main camera found!", "[BRG] No main camera found!"], Warnings);
        Assert.Empty(Graphics.QueuedIndirectDraws);
    }

    [Fact]
    public void Entry_with_no_visible_instance_is_still_drawn_with_count_0_and_keeps_its_buffer_contents()
    {
        MakeMainCamera();
        var mesh = MakeMesh();
        var handler = MakeHandler(MakeData((mesh, MakeMaterial(), 2)), culling: true);
        handler.ForceReinitialize();
        handler.Transform.Position = new Vector3(0, 0, 10);
        // Makes each frame take over the transform's position. Without it the offset would stay as
        // it was at registration, and neither move in this test would be seen.
        handler._needUpdatePos = true;
        Frame();
        var before = PositionsOf(0, 2);

        // Puts both instances behind the camera, so the visible count drops to 0.
        handler.Transform.Position = new Vector3(0, 0, -500);
        Frame();

        Assert.Equal(0u, ArgsOf(0)[1]);
        Assert.Single(DrawsOf(mesh));
        // With nothing visible the positions are not uploaded, so the buffer still holds the
        // previous frame's values. The count of 0 in the arguments is what keeps them from being
        // drawn.
        Assert.Equal(before, PositionsOf(0, 2));
        // Shows that the first frame did write the moved position, so the comparison above is not
        // between two untouched buffers.
        Assert.Equal(new Vector3(0, 0, 10), before[0]);
    }

    [Fact]
    public void Buffers_grow_to_exactly_the_visible_count_and_do_not_shrink()
    {
        MakeMainCamera();
        var (p, q, material) = (MakeMesh("p"), MakeMesh("q"), MakeMaterial());
        var data = MakeData((p, material, 2), (q, material, 2));
        var handler = MakeHandler(data);
        handler.ForceReinitialize();
        Assert.Equal(2, Manager.PositionBuffer(0)!.Count);

        // The asset now names p for all four instances, without registering again.
        data.serializedData.meshes = [p, p];
        // Changes the groups but not the registered entries. The next frame finds 2 + 2 = 4
        // visible instances for p, more than its buffers of 2 hold, so they are replaced and the
        // material must be bound to the new ones.
        data.BuildRuntimeData();
        Frame();

        Assert.Equal(4, Manager.PositionBuffer(0)!.Count);
        Assert.Same(Manager.PositionBuffer(0), material.GetBuffer("_PositionBuffer"));
        Assert.Same(Manager.RotationBuffer(0), material.GetBuffer("_RotationBuffer"));
        Assert.Same(Manager.ScaleBuffer(0), material.GetBuffer("_ScaleBuffer"));
        Assert.Equal(4u, ArgsOf(0)[1]);

        data.serializedData.meshes = [p, q];
        data.BuildRuntimeData();
        Frame();
        // Capacity stays at 4 while the arguments say 2; the buffer's size is therefore no guide
        // to how many instances are drawn.
        Assert.Equal(4, Manager.PositionBuffer(0)!.Count);
        Assert.Equal(2u, ArgsOf(0)[1]);
    }

    [Fact]
    public void Offset_is_refreshed_each_frame_only_when_the_handler_asks_for_it()
    {
        MakeMainCamera();
        var fixedOffset = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 1)), "fixed");
        var following = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 1)), "following");
        following._needUpdatePos = true;
        fixedOffset.ForceReinitialize();
        following.ForceReinitialize();

        Frame();
        // The flag is set on the handler and on its record, and only where the offset is refreshed
        // per frame.
        Assert.True(following.hasInitializedPosition && Manager.RecordOf(following)!.hasInitializedPosition);
        Assert.False(fixedOffset.hasInitializedPosition);

        fixedOffset.Transform.Position = following.Transform.Position = new Vector3(1, 2, 3);
        Frame();

        // The fixed handler moved too, but its record keeps the offset taken at registration, when
        // it stood at the origin.
        Assert.Equal(Vector3.Zero, Manager.RecordOf(fixedOffset)!.moveOffset);
        Assert.Equal(new Vector3(1, 2, 3), Manager.RecordOf(following)!.moveOffset);
        // Entry 1 belongs to the handler registered second. Its single instance lies at the
        // origin, so the uploaded position equals the offset.
        Assert.Equal(new Vector3(1, 2, 3), PositionsOf(1, 1)[0]);
    }

    [Fact]
    public void Rotations_and_scales_of_the_visible_instances_are_packed_uploaded_and_bound()
    {
        MakeMainCamera();
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        // The middle instance lies behind the camera, so what is packed must skip index 1 and
        // close the gap.
        var handler = CullingHandler(mesh, material, new(0, 0, 10), new(0, 0, -50), new(0, 0, 20));
        var rotations = new[] { Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), Quaternion.CreateFromYawPitchRoll(0, 1f, 0), Quaternion.CreateFromYawPitchRoll(0, 0, 2f) };
        handler.brgData!.serializedData.rotations = rotations;
        handler.brgData.serializedData.scales = [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)];
        handler.ForceReinitialize();

        Frame();

        // Instances 0 and 2 land in places 0 and 1. Rotations and scales have to be packed in the
        // same order as positions, or an instance would be drawn with another one's values.
        Assert.Equal([rotations[0], rotations[2]], Read<Quaternion>(Manager.RotationBuffer(0)!, 2));
        Assert.Equal([new(1, 2, 3), new(7, 8, 9)], Read<Vector3>(Manager.ScaleBuffer(0)!, 2));
        Assert.Same(Manager.RotationBuffer(0), material.GetBuffer("_RotationBuffer"));
        Assert.Same(Manager.ScaleBuffer(0), material.GetBuffer("_ScaleBuffer"));
        // Elements are tightly packed floats: four for a rotation make 16 bytes, three for a scale
        // make 12.
        Assert.Equal((16, 12), (Manager.RotationBuffer(0)!.Stride, Manager.ScaleBuffer(0)!.Stride));
    }

    [Fact]
    public void Registration_uploads_at_once_without_waiting_for_a_frame()
    {
        // There is no camera and no Frame call here, so the contents checked below can only come
        // from registration.
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        MakeHandler(MakeData((mesh, material, 3))).ForceReinitialize();

        Assert.Equal(3u, ArgsOf(0)[1]);
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], PositionsOf(0, 3));
    }

    [Fact]
    public void Rebuilds_and_growth_release_the_buffers_they_replace()
    {
        MakeMainCamera();
        // The checks below are differences from this count, so buffers alive before the test do
        // not matter.
        int live = GraphicsBuffer.LiveCount;
        var (p, q, material) = (MakeMesh("p"), MakeMesh("q"), MakeMaterial());
        var data = MakeData((p, material, 2), (q, material, 2));
        var a = MakeHandler(data, "a");
        a.ForceReinitialize();
        // An entry owns four buffers, for arguments, positions, rotations and scales; two entries
        // make 8.
        Assert.Equal(live + 8, GraphicsBuffer.LiveCount);

        var b = MakeHandler(MakeData((MakeMesh("r"), material, 1)), "b");
        b.ForceReinitialize();
        // The third entry brings the total to 3 x 4 = 12. A buffer replaced without being released
        // would push the count higher.
        Assert.Equal(live + 12, GraphicsBuffer.LiveCount);

        // The asset names p for all four instances: p's slot grows, its old four buffers go.
        data.serializedData.meshes = [p, p];
        data.BuildRuntimeData();
        Frame();
        Assert.Equal(4, Manager.PositionBuffer(0)!.Count);
        Assert.Equal(live + 12, GraphicsBuffer.LiveCount);

        data.serializedData.meshes = [p, q]; // as registered, so that leaving takes out both groups
        data.BuildRuntimeData();
        // Leaving the manager releases the buffers of an entry no other handler uses: b's four go
        // first, then a's eight.
        b.Enabled = false;
        Assert.Equal(live + 8, GraphicsBuffer.LiveCount);
        a.Enabled = false;
        Assert.Equal(live, GraphicsBuffer.LiveCount);
    }

    [Fact]
    public void A_slot_that_holds_exactly_the_visible_count_keeps_its_buffers()
    {
        MakeMainCamera();
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 3)));
        handler.ForceReinitialize();
        // Three instances in buffers of 3 need no growth. Comparing references catches a
        // reallocation that matching counts would hide.
        var (args, positions) = (Manager.ArgsBuffer(0), Manager.PositionBuffer(0));

        Frame();

        Assert.Same(args, Manager.ArgsBuffer(0));
        Assert.Same(positions, Manager.PositionBuffer(0));
    }

    /// <summary>
    /// One axis per case, so a change test that overlooks x, y or z fails in exactly one of them.
    /// The first case moves the handler from (1, 2, 3) to (5, 2, 3).
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 0f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(0f, 0f, 4f)]
    public void A_handler_moved_along_one_axis_takes_its_new_offset(float x, float y, float z)
    {
        MakeMainCamera();
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 1)));
        handler._needUpdatePos = true;
        handler.ForceReinitialize();
        handler.Transform.Position = new Vector3(1, 2, 3);
        Frame();

        handler.Transform.Position += new Vector3(x, y, z);
        Frame();

        Assert.Equal(new Vector3(1 + x, 2 + y, 3 + z), Manager.RecordOf(handler)!.moveOffset);
        Assert.Equal(new Vector3(1 + x, 2 + y, 3 + z), PositionsOf(0, 1)[0]);
    }

    [Fact]
    public void Switching_culling_off_after_culled_frames_draws_every_instance_again()
    {
        MakeMainCamera();
        var handler = CullingHandler(MakeMesh(), MakeMaterial(), new(0, 0, 10), new(0, 0, -50));
        handler.ForceReinitialize();
        Frame();
        Frame();
        Assert.Equal(1u, ArgsOf(0)[1]);

        handler.enableFrustumCulling = false;
        Frame();

        // The culled frames left false for the second instance. Switching culling off has to set
        // it back to true, not merely stop updating the flags.
        Assert.Equal([true, true], Manager.RecordOf(handler)!.visibility.AsSpan().ToArray());
        Assert.Equal(2u, ArgsOf(0)[1]);
    }

    [Fact]
    public void Culling_reads_the_camera_frustum_and_not_a_culling_matrix_set_on_it()
    {
        var camera = MakeMainCamera();
        // A culling box that holds only what lies behind the camera.
        var behind = MakeCamera(Vector3.Zero, "behind");
        behind.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // View times projection of the turned camera. If culling used this matrix, the result
        // would be the reverse, false then true.
        camera.CullingMatrix = behind.WorldToCameraMatrix * behind.ProjectionMatrix;
        var handler = CullingHandler(MakeMesh(), MakeMaterial(), new(0, 0, 10), new(0, 0, -50));
        handler.ForceReinitialize();

        Frame();

        Assert.Equal([true, false], Manager.RecordOf(handler)!.visibility.AsSpan().ToArray());
    }

    [Fact]
    public void The_main_camera_is_kept_until_an_active_scene_change_takes_the_one_of_that_moment()
    {
        var first = MakeMainCamera();
        var handler = CullingHandler(MakeMesh(), MakeMaterial(), new(0, 0, 10), new(0, 0, -50));
        handler.ForceReinitialize();
        Frame();
        Assert.Equal([true, false], Manager.RecordOf(handler)!.visibility.AsSpan().ToArray());

        first.IsMainCamera = false;
        var turned = MakeMainCamera(name: "turned");
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The former main camera has lost its mark but still exists, so culling keeps using it and
        // the turned one has no effect yet.
        Frame();
        Assert.Equal([true, false], Manager.RecordOf(handler)!.visibility.AsSpan().ToArray()); // the cached camera, while it lives

        // After the active scene changes, the turned camera is the one marked as main. It looks
        // along -Z, so the flags swap and only the instance at z = -50 is visible.
        SceneManager.SetActiveScene(SceneManager.CreateScene("next"));
        Frame();

        Assert.Equal([false, true], Manager.RecordOf(handler)!.visibility.AsSpan().ToArray());
    }
}
