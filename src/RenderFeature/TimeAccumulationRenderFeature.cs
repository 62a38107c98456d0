/*
 * Owns the single TimeAccumulationRenderPass, whose running sum lives in the instance. Create
 * therefore starts the sum again at 0, and after Dispose drops the pass nothing is queued until
 * Create runs again.
 */
using Engine.Pipeline;

namespace RenderFeature;

/// <summary>Queues the accumulated-time pass before the pre-passes for every camera.</summary>
public sealed class TimeAccumulationRenderFeature : Engine.Pipeline.RenderFeature
{
    TimeAccumulationRenderPass? m_RenderPass;

    public override void Create()
    {
        m_RenderPass = new TimeAccumulationRenderPass();
        m_RenderPass.RenderPassEvent = RenderPassEvent.BeforeRenderingPrePasses;
    }

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (m_RenderPass is not null) renderer.EnqueuePass(m_RenderPass);
    }

    protected override void Dispose(bool disposing) => m_RenderPass = null;
}
