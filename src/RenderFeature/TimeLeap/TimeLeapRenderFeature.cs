/*
 * Hands the same TimeLeapPass to each renderer once Create has built it, and queues nothing before
 * that; the event chosen lets post-processing see the bloom intensity it writes.
 */
using Engine.Pipeline;

namespace RenderFeature;

/// <summary>Queues the day cycle before post-processing for every camera.</summary>
public sealed partial class TimeLeapRenderFeature : Engine.Pipeline.RenderFeature
{
    TimeLeapPass? timeLeapPass;

    public override void Create() => timeLeapPass = new TimeLeapPass(RenderPassEvent.BeforeRenderingPostProcessing);

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (timeLeapPass is not null) renderer.EnqueuePass(timeLeapPass);
    }
}
