using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Serialization;
using Engine.Tests.Shared;

namespace Bench.Serialization;

/// <summary>
/// Loads a scene file of many objects, then unloads it: one parent chain as deep as the scene is large, or every object
/// at the root. The time per object must stay flat from 10,000 to 100,000 objects: loading, activation and unloading
/// are linear in the number of objects, however deep they sit.
/// </summary>
public class LargeSceneLoadBenchmarks
{
    string _path = null!;

    [Params(10_000, 30_000, 100_000)]
    public int Objects;

    [Params(true, false)]
    public bool Chain;

    /// <summary>With a component on every object, which the player loop creates, enables, disables and destroys.</summary>
    [Params(false, true)]
    public bool Components;

    [GlobalSetup]
    public void SetUp()
    {
        PlayerLoop.Reset();
        _path = Path.Combine(Directory.CreateTempSubdirectory("bench-scene-").FullName, "large.scene.json");
        File.WriteAllText(_path, LargeScene.Text(Objects, Chain, Components ? "Engine.UI.Canvas" : null, onEveryObject: true));
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(Path.GetDirectoryName(_path)!, recursive: true);

    [Benchmark]
    public void LoadAndUnload() => SceneManager.UnloadScene(SceneLoader.Load(_path));
}
