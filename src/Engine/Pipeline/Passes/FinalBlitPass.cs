namespace Engine.Pipeline.Passes;

/// <summary>Copies the camera's colour target to its final target: its target texture or the back buffer shown in the window.</summary>
public sealed class FinalBlitPass : RenderPass
{
    const string BufferName = "Final Blit";

    public FinalBlitPass() => RenderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(BufferName);
        cmd.Blit(renderingData.CameraData.ColorTarget, RenderTargetIdentifier.CameraTarget);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
