/*
 * Keeps one blur pass from Create onward; both per-camera callbacks do nothing until it exists.
 * AddRenderPasses queues that pass, and SetupRenderPasses hands it the current renderer's camera
 * colour target, set anew each time because the instance is shared between cameras.
 */
using Engine.Pipeline;

namespace RenderFeature;

/// <summary>Queues the tilt-shift blur before post-processing for every camera.</summary>
public sealed partial class TiltShiftBlurRenderFeature : Engine.Pipeline.RenderFeature
{
    TiltShiftBlurPass? _tiltShiftBlurPass;

    public override void Create() =>
        _tiltShiftBlurPass = new TiltShiftBlurPass(RenderPassEvent.BeforeRenderingPostProcessing);

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (_tiltShiftBlurPass is not null) renderer.EnqueuePass(_tiltShiftBlurPass);
    }

    public override void SetupRenderPasses(PipelineRenderer renderer, in RenderingData renderingData)
    {
        if (_tiltShiftBlurPass is not null) _tiltShiftBlurPass.currentTarget = renderer.CameraColorTarget;
    }
}
