using BRG;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;

namespace Game.Tests;

public sealed class DemoSceneLeakTests : IDisposable
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");
    readonly string _content;

    public DemoSceneLeakTests()
    {
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(Content, "Shaders"));
        _content = ContentWithSmallMeadows();
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Loading_and_unloading_the_demo_scene_for_1000_frames_leaves_only_what_the_pipeline_keeps()
    {
        // The scene and settings name the game's and the system's types; their assemblies must be loaded for the loader to find them.
        Assert.NotNull(typeof(FreeFlyCamera).Assembly);
        Assert.NotNull(typeof(RenderFeature.LightManagerFeature).Assembly);
        var device = new RecordingDevice { RecordsCalls = false, WindowSize = (320, 180) };
        var settings = AssetLoader.Load<RenderPipelineSettings>(Path.Combine(_content, "Settings", "pipeline.asset.json"));
        using var pipeline = new RenderPipeline(settings, device);
        var scenePath = Path.Combine(_content, "Scenes", "demo.scene.json");
        void Frame()
        {
            PlayerLoop.Current.RunFrame(1f / 60f);
            pipeline.Render();
        }

        SceneLoader.Load(scenePath);
        for (int i = 0; i < 5; i++) Frame();
        Assert.NotEmpty(Renderer.AllRenderers);
        int kept = device.LiveResourceCount;

        for (int i = 0; i < 1000; i++)
        {
            SceneLoader.Load(scenePath);
            Frame();
        }
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.UnloadScene(scene);
        for (int i = 0; i <= RenderTargetPool.FramesKept; i++) pipeline.Render();

        Assert.True(device.LiveResourceCount <= kept,
            $"{device.LiveResourceCount} live GPU resources after 1000 loads, {kept} before:\n" + string.Join("\n", device.DescribeLiveResources()));
        Assert.Empty(Renderer.AllRenderers);
        Assert.Equal(0, GraphicsBuffer.LiveCount);
    }

    /// <summary>
    /// A copy of the game's content whose meadows keep the first few instances of each group: every part of the demo
    /// loads as it is, without packing and culling 200,000 instances on each of the thousand loads.
    /// </summary>
    static string ContentWithSmallMeadows()
    {
        const int InstancesPerGroup = 16;
        var root = Directory.CreateTempSubdirectory("demo-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        foreach (var meadow in Directory.EnumerateFiles(Path.Combine(root, "BRG"), "Meadow*.asset.json"))
        {
            var data = AssetLoader.Load<BRG_Data>(meadow).serializedData;
            var counts = data.instanceCounts!;
            var kept = counts.Select(count => Math.Min(count, InstancesPerGroup)).ToArray();
            T[] FirstOfEachGroup<T>(T[] all) => counts.SelectMany((count, group) => all.Skip(counts[..group].Sum()).Take(kept[group])).ToArray();
            var small = new BRG_Data
            {
                Name = Path.GetFileName(meadow).Split('.')[0],
                totalInstanceCount = kept.Sum(),
                serializedData = data with
                {
                    instanceCounts = kept,
                    positions = FirstOfEachGroup(data.positions!),
                    scales = FirstOfEachGroup(data.scales!),
                    rotations = FirstOfEachGroup(data.rotations!),
                },
            };
            AssetWriter.Save(small, meadow);
        }
        AssetLoader.ClearCache();
        return root;
    }
}
