using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

/// <summary>
/// While the game plays, gives every camera but one that draws the "UI" layer alone a fixed culling box in front of it:
/// 300 by 300 units across, from 0.001 to 150 units ahead. Only culling changes; the camera draws with its own projection.
/// </summary>
public sealed class CurvedWorldCamFeature : Engine.Pipeline.RenderFeature
{
    RenderPass? _rendererPass;

    public override void Create() =>
        _rendererPass = new RenderPass { RenderPassEvent = RenderPassEvent.BeforeRendering };

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (Application.IsPlaying && _rendererPass is not null) renderer.EnqueuePass(_rendererPass);
    }

    sealed class RenderPass : Engine.Pipeline.RenderPass
    {
        // The box in camera space; the pipeline culls before it runs the passes, so the camera uses it from its next frame.
        static readonly System.Numerics.Matrix4x4 s_box = ClipSpace.Orthographic(-150f, 150f, -150f, 150f, 0.001f, 150f);

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var camera = renderingData.CameraData.Camera;
            int uiLayer = Layers.NameToLayer("UI");
            // C# takes the shift count modulo 32, so a missing layer (-1) compares with the single bit 31.
            if (camera.CullingMask == 1 << uiLayer) return;
            // Projection × world-to-camera, in row-vector order.
            camera.CullingMatrix = camera.WorldToCameraMatrix * s_box;
        }
    }
}
