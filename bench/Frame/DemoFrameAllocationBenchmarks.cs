using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Rendering;
using Engine.Volumes;

namespace Bench.Frame;

/// <summary>
/// Managed allocation of the whole demo's steady frame as the game runs it (player loop, pipeline, present, UI and gizmo
/// overlays) at 1280 x 720 on the OpenGL device under Xvfb: 100 frames measured after 30 of warm-up. Beside it the main
/// camera's volume blending alone, which makes a new gradient for each gradient parameter it blends: the frame should
/// allocate exactly what the blending does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 10)]
public class DemoFrameAllocationBenchmarks
{
    GameDemoFrame _demo = null!;
    VolumeStack _stack = null!;
    Camera _camera = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _demo = new GameDemoFrame(1280, 720);
        _demo.RunFrame();
        _camera = Camera.Main ?? throw new InvalidOperationException("the demo scene has no main camera");
        _stack = VolumeManager.Instance.CreateStack();
    }

    [GlobalCleanup]
    public void CleanUp() => _demo.Dispose();

    [Benchmark]
    public void DemoFrame() => _demo.RunFrame();

    [Benchmark]
    public void VolumeBlend() => VolumeManager.Instance.Update(_stack, _camera.Transform.Position, _camera.VolumeLayerMask);
}
