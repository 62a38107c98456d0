using Engine.Pipeline;

namespace Engine.Tests.Pipeline;

/// <summary>A feature that queues one given pass for every camera.</summary>
sealed class OnePassFeature<TPass>(TPass pass) : RenderFeature where TPass : RenderPass
{
    public TPass Pass => pass;

    public override void Create() { }

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData data) => renderer.EnqueuePass(pass);
}
