using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;

namespace Bench.Pipeline;

/// <summary>
/// One pipeline frame on the recording device (calls not recorded): two cameras over 500 lit cubes with a sun, a spot
/// light and fog. Measures the CPU cost of culling, pass ordering, sorting and binding; allocations must stay at 0.
/// </summary>
[MemoryDiagnoser]
public class PipelineFrameBenchmarks
{
    const string ShaderSource = """
        shader Bench/Lit
        pass Forward
        tags LightMode=LitForward
        keywords FOG_LINEAR
        [vertex]
        void main() { gl_Position = vec4(0.0); }
        [end]
        [fragment]
        void main() { }
        [end]
        """;

    RenderPipeline _pipeline = null!;

    [GlobalSetup]
    public void SetUp()
    {
        PlayerLoop.Reset();
        var device = new RecordingDevice { RecordsCalls = false };
        var material = new Material(Shader.FromSource(ShaderSource, "bench.shader"));
        for (int i = 0; i < 500; i++)
        {
            var cube = new SceneObject($"Cube {i}");
            cube.Transform.Position = new Vector3(i % 25 - 12, 0, i / 25);
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
            renderer.SharedMaterial = material;
        }
        foreach (var depth in new[] { 0f, 1f })
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 5, -10);
            camera.Depth = depth;
        }
        new SceneObject("Sun").AddComponent<Light>().Type = LightType.Directional;
        new SceneObject("Spot").AddComponent<Light>().Type = LightType.Spot;
        RenderSettings.Fog = true;
        _pipeline = new RenderPipeline(new RenderPipelineSettings(), device);
        _pipeline.Render();
    }

    [GlobalCleanup]
    public void CleanUp() => _pipeline.Dispose();

    [Benchmark]
    public void RenderFrame() => _pipeline.Render();
}
