namespace Engine.Pipeline.Passes;

/// <summary>
/// The pipeline's own drawing of the opaque objects (with this frame's queued indirect draws) or of the transparent objects:
/// passes tagged "LitForward" or "Unlit", on every layer of the camera's culling mask.
/// </summary>
public sealed class DrawObjectsPass : RenderPass
{
    public const string LitForwardTag = "LitForward";
    public const string UnlitTag = "Unlit";

    readonly bool _opaque;
    readonly string _sampleName;

    public DrawObjectsPass(bool opaque)
    {
        _opaque = opaque;
        _sampleName = opaque ? "Draw Opaque Objects" : "Draw Transparent Objects";
        RenderPassEvent = opaque ? RenderPassEvent.BeforeRenderingOpaques : RenderPassEvent.BeforeRenderingTransparents;
    }

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var drawing = CreateDrawingSettings(LitForwardTag, ref renderingData,
            _opaque ? SortingCriteria.CommonOpaque : SortingCriteria.CommonTransparent);
        drawing.SetShaderPassName(1, UnlitTag);
        var filtering = new FilteringSettings(_opaque ? RenderQueueRange.Opaque : RenderQueueRange.Transparent,
            renderingData.CameraData.Camera.CullingMask);
        context.DrawRenderers(renderingData.CullResults, drawing, filtering);
        if (_opaque) context.DrawQueuedIndirectDraws(renderingData.CullResults, drawing);
    }

    public override string ToString() => _sampleName;
}
