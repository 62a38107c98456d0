/*
 * Checks that scenes loaded over and over do not pile up GPU resources, renderers or buffers. It
 * loads the demo scene from a small copy of the content, runs a few frames and takes the device's
 * live resource count as the limit. After 1000 more loads with a frame each, it unloads the scenes
 * and lets the pool run down before comparing.
 */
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
        _content = SmallMeadowContent.Copy();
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

        SceneLoader.Load(scenePath, contentRoot: _content);
        for (int i = 0; i < 5; i++) Frame();
        Assert.NotEmpty(Renderer.AllRenderers);
        // Taken while the scene is still loaded, so the limit includes that scene's own resources
        // and the final count may be lower.
        int kept = device.LiveResourceCount;

        for (int i = 0; i < 1000; i++)
        {
            SceneLoader.Load(scenePath, contentRoot: _content);
            Frame();
        }
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.UnloadScene(scene);
        // Renders one frame more than the pool's FramesKept, so that targets no longer used can
        // leave the pool before the count.
        for (int i = 0; i <= RenderTargetPool.FramesKept; i++) pipeline.Render();

        Assert.True(device.LiveResourceCount <= kept,
            $"{device.LiveResourceCount} live GPU resources after 1000 loads, {kept} before:\n" + string.Join("\n", device.DescribeLiveResources()));
        Assert.Empty(Renderer.AllRenderers);
        Assert.Equal(0, GraphicsBuffer.LiveCount);
    }
}
