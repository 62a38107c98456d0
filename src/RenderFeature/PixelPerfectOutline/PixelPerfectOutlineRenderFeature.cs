using Engine;
using Engine.Pipeline;

namespace RenderFeature;

/// <summary>Outlines the opaque objects of chosen layers, for every camera while both shaders of the settings are set.</summary>
public sealed partial class PixelPerfectOutlineRenderFeature : Engine.Pipeline.RenderFeature
{
    public OutlineSettings settings = new();

    PixelPerfectOutlineRenderPass? pixelPerfectOutlineRenderPass;

    bool HasShaders => settings.outlineShader.IsAlive() && settings.maskShader.IsAlive();

    /// <summary>Builds the pass from the settings as they are now; with a shader missing the earlier pass stays.</summary>
    public override void Create()
    {
        if (!HasShaders) return;
        var s = settings;
        pixelPerfectOutlineRenderPass = new PixelPerfectOutlineRenderPass(s.outlineShader, s.maskShader, s.outlineColor,
            s.outlineThickness, s.depthSensitivity, s.normalsSensitivity, s.normalsThreshold, s.maskThresould,
            s.maxEdgeDistance, s.edgeFadeOffset, s.layerMask, s.renderingLayerMask, s.useLayerMask)
        {
            RenderPassEvent = s.renderPassEvent,
        };
    }

    /// <summary>Shaders set after the create step queue nothing until a create step has built a pass.</summary>
    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (!HasShaders || pixelPerfectOutlineRenderPass is null) return;
        pixelPerfectOutlineRenderPass.Setup(renderer);
        renderer.EnqueuePass(pixelPerfectOutlineRenderPass);
    }
}
