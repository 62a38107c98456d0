/*
 * Checks the order of passes in a frame, the order of steps within a camera, and when the renderer
 * is rebuilt. LoggingFeature creates and queues LoggingPass objects, and these write a line to the
 * shared list s_log for each step they run. The tests compare that list, the renderer's
 * ActivePasses after a frame, or the number of Create calls.
 */
using System.Numerics;
using Engine.Pipeline;
using Engine.Pipeline.Passes;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class PassOrderTests
{
    /// <summary>
    /// Static, so that passes can reach it without a reference to the test. The constructor empties
    /// it, since xUnit makes a new instance of the class for each test.
    /// </summary>
    static readonly List<string> s_log = [];

    sealed class LoggingPass(string name, RenderPassEvent stage) : RenderPass
    {
        public string PassName { get; } = name;

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData data) => Log("setup", data.CameraData.Camera);
        /// <summary>
        /// This step and the two clean-up steps are given no camera data, so their lines carry no
        /// camera name.
        /// </summary>
        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor descriptor) => s_log.Add($"{PassName} configure");
        public override void Execute(RenderContext context, ref RenderingData data) => Log("execute", data.CameraData.Camera);
        public override void OnCameraCleanup(CommandBuffer cmd) => s_log.Add($"{PassName} cleanup");
        public override void OnFinishCameraStackRendering(CommandBuffer cmd) => s_log.Add($"{PassName} finish");

        void Log(string step, Camera camera) => s_log.Add($"{PassName} {step} {camera.Name}");

        /// <summary>
        /// The stage is set here and not on construction, so a pass made without this call would
        /// keep the base class's stage.
        /// </summary>
        public LoggingPass Init()
        {
            RenderPassEvent = stage;
            return this;
        }
    }

    sealed class LoggingFeature(params (string Name, RenderPassEvent Stage)[] passes) : RenderFeature
    {
        public readonly List<LoggingPass> Passes = [];
        public int Creates;
        public Func<Camera, bool> Wants = _ => true;

        public override void Create()
        {
            Creates++;
            // Create runs again when the renderer is rebuilt; without this the old passes would
            // stay and be queued beside the new ones.
            Passes.Clear();
            foreach (var (name, stage) in passes) Passes.Add(new LoggingPass(name, stage).Init());
        }

        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData data)
        {
            if (!Wants(data.CameraData.Camera)) return;
            foreach (var pass in Passes) renderer.EnqueuePass(pass);
        }
    }

    public PassOrderTests() => s_log.Clear();

    [Fact]
    public void Passes_run_by_stage_then_feature_order_with_the_pipelines_own_passes_between_stages()
    {
        // The later stage is listed first, so the expected order can only come from sorting by
        // stage. On equal stages, as with A-opaque and B-opaque, the feature added first goes
        // first.
        var first = new LoggingFeature(("A-post", RenderPassEvent.BeforeRenderingPostProcessing), ("A-opaque", RenderPassEvent.AfterRenderingOpaques));
        var second = new LoggingFeature(("B-before", RenderPassEvent.BeforeRendering), ("B-opaque", RenderPassEvent.AfterRenderingOpaques),
            ("B-post", RenderPassEvent.BeforeRenderingPostProcessing));
        using var scene = new PipelineScene(first, second);
        var camera = scene.AddCamera("Main", Vector3.Zero);
        camera.RenderPostProcessing = true;

        scene.Frame();

        // Logging passes appear under their own names and the pipeline's passes under their type
        // names, which is why DrawObjectsPass appears twice, on either side of the skybox.
        var order = scene.Pipeline.Renderer.ActivePasses.Select(p => p is LoggingPass l ? l.PassName : p.GetType().Name).ToArray();
        Assert.Equal([
            "B-before", "DrawObjectsPass", "A-opaque", "B-opaque", "DrawSkyboxPass", "DrawObjectsPass",
            "A-post", "B-post", "PostProcessPass", "FinalBlitPass"], order);
    }

    [Fact]
    public void Each_camera_runs_its_passes_through_every_step_in_order()
    {
        var feature = new LoggingFeature(("late", RenderPassEvent.AfterRenderingOpaques), ("early", RenderPassEvent.BeforeRenderingShadows));
        using var scene = new PipelineScene(feature);
        // Added first but with the higher depth, so it must render after the camera with depth -1.
        scene.AddCamera("Second", Vector3.Zero, depth: 1f);
        scene.AddCamera("First", Vector3.Zero, depth: -1f);

        scene.Frame();

        // Setup runs for both passes before anything executes. Configure and Execute then
        // alternate pass by pass, and cleanup and finish each run over both passes at the end. The
        // second camera starts only when the first has finished.
        Assert.Equal([
            "early setup First", "late setup First", "early configure", "early execute First", "late configure", "late execute First",
            "early cleanup", "late cleanup", "early finish", "late finish",
            "early setup Second", "late setup Second", "early configure", "early execute Second", "late configure", "late execute Second",
            "early cleanup", "late cleanup", "early finish", "late finish"], s_log);
    }

    [Fact]
    public void Post_processing_stage_runs_only_for_cameras_with_post_processing_on()
    {
        using var scene = new PipelineScene();
        var plain = scene.AddCamera("Plain", Vector3.Zero);
        scene.Frame();
        Assert.DoesNotContain(scene.Pipeline.Renderer.ActivePasses, p => p is PostProcessPass);

        // Changed between two frames of the same scene: the list of passes is made anew per frame
        // and needs no rebuild of the renderer.
        plain.RenderPostProcessing = true;
        scene.Frame();
        Assert.Contains(scene.Pipeline.Renderer.ActivePasses, p => p is PostProcessPass);
    }

    [Fact]
    public void Renderer_is_built_at_start_and_again_when_settings_change()
    {
        var feature = new LoggingFeature();
        using var scene = new PipelineScene(feature);
        scene.AddCamera("Main", Vector3.Zero);
        scene.Frame();
        scene.Frame();
        // Two frames with unchanged settings share one renderer.
        Assert.Equal(1, feature.Creates);

        scene.Settings.MainLightShadowmapWidth = 1024;
        scene.Frame();
        Assert.Equal(2, feature.Creates);

        scene.Settings.Renderer.AddFeature(new LoggingFeature());
        scene.Frame();
        // The first feature is created a third time although only another one was added, because a
        // change rebuilds the whole renderer.
        Assert.Equal(3, feature.Creates);
        Assert.Equal(2, scene.Pipeline.Renderer.Features.Count);
    }
}
