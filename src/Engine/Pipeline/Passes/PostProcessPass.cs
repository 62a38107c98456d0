using Engine.Pipeline.PostProcessing;

namespace Engine.Pipeline.Passes;

/// <summary>
/// The post-processing stage: for cameras with post-processing on, after the passes of stage 550, runs each active effect
/// in <see cref="Effects"/> into one command buffer on the camera's colour target.
/// </summary>
public sealed class PostProcessPass : RenderPass
{
    const string BufferName = "Post-processing";

    public PostProcessPass(List<IPostProcessEffect> effects)
    {
        Effects = effects;
        RenderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;
    }

    /// <summary>The effects in the order they run; add to it to extend the stage.</summary>
    public List<IPostProcessEffect> Effects { get; }

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        if (!renderingData.CameraData.PostProcessEnabled) return;
        var cmd = CommandBufferPool.Get(BufferName);
        for (int i = 0; i < Effects.Count; i++)
            if (Effects[i].IsActive(renderingData)) Effects[i].Render(cmd, ref renderingData);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
