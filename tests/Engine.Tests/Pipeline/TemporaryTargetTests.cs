/*
 * Follows temporary render targets from allocation in a command buffer to their return to the
 * pipeline's pool. TargetPass takes a mask in Configure and gives it back at camera clean-up,
 * takes and releases a half-size target inside Execute, and can leave a third one unreleased. The
 * tests run frames with it and read the command log, the context's count of open temporaries, the
 * pool and the device's live textures. The last test needs no pass: it executes a buffer that
 * names a target nobody allocated.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class TemporaryTargetTests
{
    static readonly int s_halfId = Shader.PropertyToID("_HalfRT");
    static readonly int s_maskId = Shader.PropertyToID("_MaskRT");
    static readonly int s_forgottenId = Shader.PropertyToID("_ForgottenRT");

    /// <summary>Allocates one target per camera in configure and keeps it to camera clean-up, one within execute, and forgets one.</summary>
    sealed class TargetPass : RenderPass
    {
        public Material Material = null!;
        public bool ForgetOne;

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor descriptor)
        {
            // Copies the camera's description and changes just the colour format, so the mask
            // keeps the camera's size. It has to outlive Execute, which is why its release sits in
            // OnCameraCleanup.
            cmd.GetTemporaryRT(s_maskId, descriptor with { ColorFormat = RenderTextureFormat.RFloat }, FilterMode.Point);
            // No method of this pass releases this target; giving it back is left to the pipeline
            // when the camera ends.
            if (ForgetOne) cmd.GetTemporaryRT(s_forgottenId, 8, 8);
        }

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            var cmd = CommandBufferPool.Get("Targets");
            var d = data.CameraData.CameraTargetDescriptor;
            // Integer halves of the camera size: 320 x 180 becomes 160 x 90, the size the first
            // test expects.
            cmd.GetTemporaryRT(s_halfId, d.Width / 2, d.Height / 2, 0, FilterMode.Bilinear, RenderTextureFormat.ARGBHalf);
            cmd.Blit(data.CameraData.ColorTarget, s_halfId, Material);
            cmd.SetGlobalTexture("_Half", s_halfId);
            cmd.Blit(s_halfId, data.CameraData.ColorTarget);
            cmd.ReleaseTemporaryRT(s_halfId);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(s_maskId);
    }

    [Fact]
    public void Temporaries_are_allocated_with_their_description_released_and_reused()
    {
        var feature = new OnePassFeature<TargetPass>(new() { RenderPassEvent = RenderPassEvent.AfterRenderingOpaques });
        using var scene = new PipelineScene(feature);
        feature.Pass.Material = scene.Material;
        scene.AddCamera("Main", Vector3.Zero);

        scene.Frame();
        // Execute records into "Targets", while the buffer handed to Configure and OnCameraCleanup
        // is logged as "Render Pass Steps", so both names are needed to see both targets.
        var log = scene.Pipeline.Context.CommandLog.Where(c => c.BufferName is "Targets" or "Render Pass Steps").Select(c => c.Command).ToList();
        // Single also fails if the target was allocated twice in the frame.
        var half = log.Single(c => c.Kind == RenderCommandKind.GetTemporaryRT && c.NameId == s_halfId);
        Assert.Equal(new RenderTextureDescriptor(160, 90, RenderTextureFormat.ARGBHalf), half.Descriptor);
        var mask = log.Single(c => c.Kind == RenderCommandKind.GetTemporaryRT && c.NameId == s_maskId);
        Assert.Equal(RenderTextureFormat.RFloat, mask.Descriptor.ColorFormat);
        Assert.Equal(FilterMode.Point, mask.Filter);
        Assert.Contains(log, c => c.Kind == RenderCommandKind.ReleaseTemporaryRT && c.NameId == s_halfId);
        Assert.Contains(log, c => c.Kind == RenderCommandKind.ReleaseTemporaryRT && c.NameId == s_maskId);
        Assert.Equal(0, scene.Pipeline.Context.TemporaryCount);
        Assert.Equal(0, scene.Pipeline.TargetPool.InUseCount);

        // The first frame has created the textures it needs, so five more frames must leave the
        // count unchanged; a target that was not reused would raise it.
        int textures = scene.Device.LiveCount(ResourceKind.Texture);
        for (int i = 0; i < 5; i++) scene.Frame();
        Assert.Equal(textures, scene.Device.LiveCount(ResourceKind.Texture));
    }

    [Fact]
    public void Targets_a_pass_forgets_are_given_back_when_the_camera_ends_and_freed_when_unused()
    {
        var feature = new OnePassFeature<TargetPass>(new() { RenderPassEvent = RenderPassEvent.AfterRenderingOpaques });
        using var scene = new PipelineScene(feature);
        feature.Pass.Material = scene.Material;
        feature.Pass.ForgetOne = true;
        scene.AddCamera("Main", Vector3.Zero);

        scene.Frame();
        Assert.Equal(0, scene.Pipeline.Context.TemporaryCount);
        // The forgotten target is no longer open but still sits in the pool, so it is part of this
        // count.
        int withForgotten = scene.Pipeline.TargetPool.Count;

        feature.Pass.ForgetOne = false;
        // Runs FramesKept + 1 frames, one more than the limit. The mask and half-size targets are
        // requested again in each of them and stay, so the pool shrinks by exactly the forgotten
        // one.
        for (int i = 0; i <= RenderTargetPool.FramesKept; i++) scene.Frame();
        Assert.Equal(withForgotten - 1, scene.Pipeline.TargetPool.Count);
    }

    [Fact]
    public void Using_a_temporary_that_is_not_allocated_names_it_and_the_buffer()
    {
        using var scene = new PipelineScene();
        var cmd = new CommandBuffer("Broken");
        // Recording the blit raises nothing; the name is looked up when the context executes the
        // buffer, so just that call is expected to throw.
        cmd.Blit(s_halfId, RenderTargetIdentifier.CameraTarget);

        var error = Assert.Throws<InvalidOperationException>(() => scene.Pipeline.Context.ExecuteCommandBuffer(cmd));
        Assert.Equal("command buffer 'Broken': temporary target '_HalfRT' is not allocated (Blit)", error.Message);
    }
}
