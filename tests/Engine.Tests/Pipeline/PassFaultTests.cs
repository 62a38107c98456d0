/*
 * Makes one step of a pass or feature throw, and checks the log, the later passes and the
 * resources taken before the throw. FaultyPass and FaultyFeature compare the name of the running
 * step with ThrowIn, so one class covers all the cases of a test. A healthy CountingPass in a
 * second feature shows that the frame went on. The counts are read after several frames, so that a
 * small leak per frame would add up.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Tests.Shared;

namespace Engine.Tests.Pipeline;

/// <summary>A pass or feature step that throws is logged naming its feature and pass; the frame goes on without it.</summary>
[ExpectsFaults]
public sealed class PassFaultTests : IDisposable
{
    static readonly int s_ownTempId = Shader.PropertyToID("_FaultyOwnRT");
    static readonly int s_sharedTempId = Shader.PropertyToID("_FaultySharedRT");
    /// <summary>
    /// Set only through the shared command buffer, so finding it among the globals would mean that
    /// a failed step's recording was still carried out.
    /// </summary>
    static readonly int s_leftoverId = Shader.PropertyToID("_FaultyLeftover");

    /// <summary>
    /// In the step named <see cref="ThrowIn"/>, records into the shared buffer, takes a pooled buffer, a temporary by
    /// identifier and one by object, then throws, every frame.
    /// </summary>
    sealed class FaultyPass : RenderPass
    {
        public string ThrowIn = "";
        public int Executions;

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData data) => Step(nameof(OnCameraSetup), cmd, null);
        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor descriptor) => Step(nameof(Configure), cmd, null);
        public override void Execute(RenderContext context, ref RenderingData data)
        {
            // Counted before the step can throw, so an Execute that fails is counted too.
            Executions++;
            Step(nameof(Execute), null, context);
        }
        public override void OnCameraCleanup(CommandBuffer cmd) => Step(nameof(OnCameraCleanup), cmd, null);
        public override void OnFinishCameraStackRendering(CommandBuffer cmd) => Step(nameof(OnFinishCameraStackRendering), cmd, null);

        /// <summary>
        /// Exactly one of shared and context is set: Execute passes its context, the other steps
        /// pass the command buffer they were given. The null-conditional calls skip whatever the
        /// step does not have.
        /// </summary>
        void Step(string step, CommandBuffer? shared, RenderContext? context)
        {
            if (step != ThrowIn) return;
            shared?.SetGlobalFloat(s_leftoverId, 1f);
            shared?.GetTemporaryRT(s_sharedTempId, 16, 16);
            // Neither this buffer nor the temporaries are released here, so it is left to the
            // pipeline to give them back after the throw.
            var own = CommandBufferPool.Get("Faulty");
            own.GetTemporaryRT(s_ownTempId, 16, 16);
            // In Execute the pooled buffer is submitted before the throw, so its temporary has
            // been requested from the context by then.
            context?.ExecuteCommandBuffer(own);
            RenderTargetPool.GetTemporary(new RenderTextureDescriptor(16, 16), FilterMode.Point, "Faulty");
            throw new InvalidOperationException($"{step} failed");
        }
    }

    sealed class CountingPass : RenderPass
    {
        public int Executions;

        public override void Execute(RenderContext context, ref RenderingData data) => Executions++;
    }

    /// <summary>Queues its pass, then throws in the step named <see cref="ThrowIn"/>.</summary>
    sealed class FaultyFeature : RenderFeature
    {
        public string ThrowIn = "";
        public readonly CountingPass Pass = new() { RenderPassEvent = RenderPassEvent.AfterRenderingOpaques };

        public override void Create() => Throw(nameof(Create));

        public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData data)
        {
            // Queued before the throw on purpose: the pass is already with the renderer when the
            // step fails and must still not run.
            renderer.EnqueuePass(Pass);
            Throw(nameof(AddRenderPasses));
        }

        public override void SetupRenderPasses(PipelineRenderer renderer, in RenderingData data) => Throw(nameof(SetupRenderPasses));

        void Throw(string step)
        {
            if (step == ThrowIn) throw new InvalidOperationException($"{step} failed");
        }
    }

    readonly CapturingLogSink _log = new();
    /// <summary>
    /// Uses the same stage as the faulty passes and is added after their feature, so it comes after
    /// them in the frame.
    /// </summary>
    readonly OnePassFeature<CountingPass> _after = new(new() { RenderPassEvent = RenderPassEvent.AfterRenderingOpaques });

    /// <summary>
    /// Shader globals are static, so a value left by an earlier test would otherwise fail the check
    /// for leftovers.
    /// </summary>
    public PassFaultTests() => Shader.Globals.Remove(s_leftoverId);

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The flag tells whether Execute is reached. A throw in OnCameraSetup or Configure comes
    /// before it and drops the pass for that frame; the other three steps come at Execute or later.
    /// </summary>
    [Theory]
    [InlineData("OnCameraSetup", false)]
    [InlineData("Configure", false)]
    [InlineData("Execute", true)]
    [InlineData("OnCameraCleanup", true)]
    [InlineData("OnFinishCameraStackRendering", true)]
    public void A_pass_that_throws_is_logged_and_the_frame_goes_on_with_what_it_took_given_back(string step, bool executes)
    {
        var faulty = new OnePassFeature<FaultyPass>(new() { ThrowIn = step, RenderPassEvent = RenderPassEvent.AfterRenderingOpaques }) { Name = "Broken" };
        using var scene = new PipelineScene(faulty, _after);
        scene.AddCamera("Main", Vector3.Zero);

        scene.Frame();
        // Taken after one failing frame, when the pipeline's lasting textures exist. Four more
        // failing frames must not raise it.
        int textures = scene.Device.LiveCount(ResourceKind.Texture);
        for (int i = 0; i < 4; i++) scene.Frame();

        // One message per frame, so the pass is tried again in the next frame and not disabled.
        // OnePassFeature`1 is the runtime name of the generic type.
        Assert.Equal(Enumerable.Repeat($"render feature 'Broken' (OnePassFeature`1)'s pass FaultyPass threw in {step} for camera 'Main': InvalidOperationException: {step} failed", 5),
            _log.Messages(LogLevel.Error));
        Assert.Equal(executes ? 5 : 0, faulty.Pass.Executions);
        Assert.Equal(5, _after.Pass.Executions);
        // One blit to the camera target per frame: the image still reaches the screen although a
        // pass failed.
        Assert.Equal(5, scene.Pipeline.Context.CommandLog.Count(c => c.Command.Kind == RenderCommandKind.Blit && c.Command.Target.Kind == RenderTargetKind.CameraTarget));
        Assert.False(Shader.Globals.Has(s_leftoverId));
        Assert.Equal(0, CommandBufferPool.InUse);
        Assert.Equal(0, scene.Pipeline.TargetPool.InUseCount);
        Assert.Equal(0, scene.Pipeline.Context.TemporaryCount);
        Assert.Equal(textures, scene.Device.LiveCount(ResourceKind.Texture));
    }

    /// <summary>
    /// The number is how many messages three frames give. Create fails once and the feature is then
    /// left out, while the other two steps run, and fail, in each frame.
    /// </summary>
    [Theory]
    [InlineData("Create", "render feature 'FaultyFeature' (FaultyFeature) threw in Create and is left out", 1)]
    [InlineData("AddRenderPasses", "render feature 'FaultyFeature' (FaultyFeature) threw in AddRenderPasses for camera 'Main'", 3)]
    [InlineData("SetupRenderPasses", "render feature 'FaultyFeature' (FaultyFeature) threw in SetupRenderPasses for camera 'Main'", 3)]
    public void A_feature_step_that_throws_is_logged_and_its_passes_stay_out_of_the_frame(string step, string where, int times)
    {
        var faulty = new FaultyFeature { ThrowIn = step };
        using var scene = new PipelineScene(faulty, _after);
        scene.AddCamera("Main", Vector3.Zero);

        for (int i = 0; i < 3; i++) scene.Frame();

        Assert.Equal(Enumerable.Repeat($"{where}: InvalidOperationException: {step} failed", times), _log.Messages(LogLevel.Error));
        // Stays 0 in the AddRenderPasses and SetupRenderPasses cases as well, where the pass was
        // queued before the throw.
        Assert.Equal(0, faulty.Pass.Executions);
        Assert.Equal(3, _after.Pass.Executions);
    }
}
