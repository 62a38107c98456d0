/*
 * Checks that an indirect draw queued during the update reaches the cameras whose culling mask
 * includes its layer. A Submitter component queues the draw while the player loop runs, and the
 * pipeline renders the cameras afterwards. The test then looks at three places: the draw log per
 * camera, the static queue in Graphics, and the calls recorded by the device.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class IndirectDrawTests
{
    sealed class Submitter : Component
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public GraphicsBuffer Arguments = null!;
        public int DrawLayer;

        /// <summary>
        /// Queues one draw per update, so a draw has to be submitted again for the next frame.
        /// </summary>
        protected internal override void OnUpdate() =>
            Graphics.DrawMeshInstancedIndirect(Mesh, 0, Material, new Bounds(Vector3.Zero, new Vector3(5000)), Arguments, layer: DrawLayer);
    }

    [Fact]
    public void Queued_draw_is_drawn_by_every_camera_whose_mask_holds_its_layer_and_by_no_other()
    {
        using var scene = new PipelineScene();
        // Layer 2 is bit value 4: this mask is 5 and holds it, the next is 4 and holds it, the
        // last is 32 and does not.
        var both = scene.AddCamera("Both", Vector3.Zero, cullingMask: (1 << 0) | (1 << 2));
        var only = scene.AddCamera("Layer2", Vector3.Zero, cullingMask: 1 << 2);
        var other = scene.AddCamera("Other", Vector3.Zero, cullingMask: 1 << 5);
        var mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        var args = new GraphicsBuffer(GraphicsBuffer.Target.IndirectArguments, 1, IndirectDrawArguments.Size);
        args.SetData<IndirectDrawArguments>([new((uint)mesh.Indices.Length, 7, 0, 0, 0)]);
        // One element of 12 bytes for each of the 7 instances set in the arguments above.
        var positions = new GraphicsBuffer(GraphicsBuffer.Target.Structured, 7, 12);
        scene.Material.SetBuffer("_PositionBuffer", positions);
        var submitter = new SceneObject("Submitter").AddComponent<Submitter>();
        submitter.Mesh = mesh;
        submitter.Material = scene.Material;
        submitter.Arguments = args;
        submitter.DrawLayer = 2;

        scene.Frame();
        // The second frame shows that the queue is emptied: a draw left over from the first would
        // be drawn again, giving 1 + 2 = 3 per camera instead of 2.
        scene.Frame();

        int Indirect(Camera camera) => scene.DrawsOf(camera).Count(d => d.IndirectDraw is not null);
        Assert.Equal(2, Indirect(both));
        Assert.Equal(2, Indirect(only));
        Assert.Equal(0, Indirect(other));
        Assert.Empty(Graphics.QueuedIndirectDraws);

        var drawn = scene.Device.Calls.OfType<DrawIndirectCall>().ToList();
        // Two cameras times two frames.
        Assert.Equal(4, drawn.Count);
        var uploaded = new IndirectDrawArguments[1];
        // Reads the buffer back from the device, which shows that the values given to SetData were
        // uploaded before the draw.
        scene.Device.ReadBuffer<IndirectDrawArguments>(drawn[0].Draw.ArgumentBuffer, uploaded);
        Assert.Equal(7u, uploaded[0].InstanceCount);
        // Each draw binds its material first: the instance buffer reaches the draw's program.
        var program = drawn[0].Draw.Program;
        Assert.Contains(scene.Device.Calls, c => c is SetStorageBufferCall { BlockName: "_PositionBuffer" } bound && bound.Program == program);
        positions.Release();
    }
}
