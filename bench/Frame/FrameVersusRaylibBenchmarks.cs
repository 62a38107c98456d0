using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
namespace Bench.Frame;

/// <summary>
/// Whole frames on this machine's OpenGL (run under Xvfb), each ended by a glFinish: the seeded 200,000-cube field
/// through raylib's DrawMeshInstanced (the baseline), the same field through the game's instanced renderer, and the
/// whole demo at 1280 x 720. The Ratio column gives each frame against raylib's. Every case runs in its own process,
/// which opens its own window.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class FrameVersusRaylibBenchmarks
{
    RaylibCubeFieldFrame? _raylib;
    GameCubeFieldFrame? _field;
    GameDemoFrame? _demo;

    [GlobalSetup(Target = nameof(RaylibCubeField))]
    public void OpenRaylib() => _raylib = new RaylibCubeFieldFrame();

    [GlobalSetup(Target = nameof(GameCubeField))]
    public void OpenField() => _field = new GameCubeFieldFrame();

    [GlobalSetup(Target = nameof(GameDemo))]
    public void OpenDemo() => _demo = new GameDemoFrame(CubeField.Width, CubeField.Height);

    [GlobalCleanup]
    public void Close()
    {
        _raylib?.Dispose();
        _field?.Dispose();
        _demo?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RaylibCubeField() => _raylib!.RunFrame();

    [Benchmark]
    public void GameCubeField() => _field!.RunFrame();

    [Benchmark]
    public void GameDemo() => _demo!.RunFrame();
}
