/*
 * Checks that rendering a busy scene stops allocating managed memory once it has warmed up. The
 * scene combines two cameras, twenty cubes, two lights, fog, a skybox, an indirect draw and a pass
 * that records many kinds of command. Ten frames run unmeasured, then the thread's allocation
 * counter is compared across a hundred more. The frames call the pipeline directly, so the player
 * loop's update is not part of the figure.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Engine.Tests.Pipeline;

public sealed class SteadyStateAllocationTests(ITestOutputHelper output)
{
    static readonly int s_tempId = Shader.PropertyToID("_SteadyTemp");
    static readonly int s_valueId = Shader.PropertyToID("_SteadyValue");
    static readonly int s_matricesId = Shader.PropertyToID("_SteadyMatrices");

    sealed class BusyPass : RenderPass
    {
        public Material Material = null!;
        /// <summary>
        /// Made once with the pass; creating it in Execute would itself count as an allocation per
        /// frame.
        /// </summary>
        readonly Matrix4x4[] _matrices = new Matrix4x4[5];

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            var cmd = CommandBufferPool.Get("Busy");
            cmd.BeginSample("Busy");
            cmd.GetTemporaryRT(s_tempId, data.CameraData.CameraTargetDescriptor);
            cmd.Blit(data.CameraData.ColorTarget, s_tempId, Material);
            cmd.Blit(s_tempId, data.CameraData.ColorTarget);
            cmd.SetGlobalFloat(s_valueId, 1f);
            cmd.SetGlobalMatrixArray(s_matricesId, _matrices);
            cmd.SetKeyword("_BUSY", true);
            cmd.ReleaseTemporaryRT(s_tempId);
            cmd.EndSample("Busy");
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }

    [Fact]
    public void Steady_state_frame_allocates_no_managed_memory()
    {
        var feature = new OnePassFeature<BusyPass>(new());
        using var scene = new PipelineScene(feature);
        feature.Pass.Material = scene.Material;
        // Recording calls and logging commands would store new entries every frame, so both are
        // switched off before the first frame.
        scene.Device.RecordsCalls = false;
        scene.Pipeline.Context.LogsCommands = false;
        scene.AddCamera("Main", new Vector3(0, 1, -10)).RenderPostProcessing = true;
        scene.AddCamera("Second", new Vector3(0, 1, -10), depth: 1).ClearFlags = CameraClearFlags.Depth;
        // Fills a grid of five columns by four rows: cube 7 lands at x = 2, z = 1.
        for (int i = 0; i < 20; i++) scene.AddCube($"Cube {i}", new Vector3(i % 5, 0, i / 5));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Spot;
        RenderSettings.Fog = true;
        RenderSettings.Skybox = scene.Material;
        var args = new GraphicsBuffer(GraphicsBuffer.Target.IndirectArguments, 1, IndirectDrawArguments.Size);
        var mesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        // Called directly and never turned into a delegate, so the variables it captures need no
        // heap object.
        void Frame()
        {
            Graphics.DrawMeshInstancedIndirect(mesh, 0, scene.Material, new Bounds(Vector3.Zero, new Vector3(5000)), args);
            scene.Pipeline.Render();
        }
        // Lets first-use costs, such as filling pools and growing lists, fall outside the
        // measurement.
        for (int i = 0; i < 10; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        // Taken before the message below is built, because formatting that string allocates. The
        // counter covers the current thread, not work done on others.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"Managed bytes allocated over 100 pipeline frames: {allocated}");
        Assert.Equal(0, allocated);
    }
}
