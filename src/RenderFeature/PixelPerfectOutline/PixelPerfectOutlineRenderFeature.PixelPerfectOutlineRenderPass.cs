/*
 * Takes a snapshot of the outline settings in its constructor and turns them into two draws per
 * camera. The feature calls Setup with the current renderer before it enqueues the pass;
 * OnCameraSetup then picks up the colour target, Execute draws mask and outline, and
 * OnCameraCleanup gives the mask texture back. Execute relies on both earlier steps, because the
 * mask borrows the renderer's depth target and the outline is written to the stored colour target.
 * A changed setting reaches the screen only through a newly built pass.
 */
using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class PixelPerfectOutlineRenderFeature
{
    /// <summary>
    /// Draws the chosen objects with the mask material into a one-channel float mask that shares the camera's depth,
    /// then runs the outline material's pass 0 over the camera image with the mask as its source.
    /// </summary>
    public sealed class PixelPerfectOutlineRenderPass : RenderPass
    {
        public const string PROFILER_TAG = "OutlinePass";
        /// <summary>
        /// Selects the shader pass that makes an object eligible for the mask draw; objects whose
        /// shader has no pass with this tag are left out.
        /// </summary>
        public const string SHADER_PASS_TAG = "LitForward";
        const string MaskTexName = "_MaskTex";

        /// <summary>
        /// Stays null when the constructor gets no live shader, which makes Execute return before
        /// it records anything.
        /// </summary>
        readonly Material? outlineMaterial;
        readonly Material? maskMaterial;
        RenderTargetIdentifier cameraColorTarget;
        readonly Color outlineColor;
        readonly float outlineThickness;
        readonly float depthSensitivity;
        readonly float normalsSensitivity;
        readonly float normalsThreshold;
        readonly float maskThresould;
        readonly float maxEdgeDistance;
        readonly float edgeFadeOffset;
        readonly LayerMask layerMask;
        readonly bool useLayerMask;
        readonly LayerMask renderingLayerMask;
        readonly int MaskTexId;
        readonly RenderTargetIdentifier MaskTex;
        PipelineRenderer? _renderer;

        public PixelPerfectOutlineRenderPass(Shader? outlineShader, Shader? maskShader, Color outlineColor,
            float outlineThickness, float depthSensitivity, float normalsSensitivity, float normalsThreshold,
            float maskThresould, float maxEdgeDistance, float edgeFadeOffset,
            LayerMask layerMask, LayerMask renderingLayerMask, bool useLayerMask)
        {
            // The id allocates and releases the texture while the identifier binds it, so both
            // must come from the same name.
            MaskTexId = Shader.PropertyToID(MaskTexName);
            MaskTex = RenderTargetIdentifier.Temporary(MaskTexName);
            if (outlineShader.IsAlive()) outlineMaterial = new Material(outlineShader!);
            if (maskShader.IsAlive()) maskMaterial = new Material(maskShader!);
            this.outlineColor = outlineColor;
            this.outlineThickness = outlineThickness;
            this.depthSensitivity = depthSensitivity;
            this.normalsSensitivity = normalsSensitivity;
            this.normalsThreshold = normalsThreshold;
            this.maskThresould = maskThresould;
            this.maxEdgeDistance = maxEdgeDistance;
            this.edgeFadeOffset = edgeFadeOffset;
            this.layerMask = layerMask;
            this.renderingLayerMask = renderingLayerMask;
            this.useLayerMask = useLayerMask;
        }

        /// <summary>The renderer whose depth target the mask shares.</summary>
        public void Setup(PipelineRenderer renderer) => _renderer = renderer;

        /// <summary>
        /// Fetched anew for each camera, since cameras can render to different targets.
        /// </summary>
        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) =>
            cameraColorTarget = renderingData.CameraData.Renderer.CameraColorTarget;

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            if (!outlineMaterial.IsAlive() || !maskMaterial.IsAlive() || _renderer is null) return;

            // A copy of the camera's descriptor keeps the mask at the camera's size. It needs no
            // depth bits of its own because the camera's depth target is bound beside it.
            var maskDescriptor = renderingData.CameraData.CameraTargetDescriptor with
            {
                ShadowSampling = false,
                DepthBufferBits = 0,
                ColorFormat = RenderTextureFormat.RFloat,
                MsaaSamples = 1,
            };
            var cmd = CommandBufferPool.Get(PROFILER_TAG);
            cmd.GetTemporaryRT(MaskTexId, maskDescriptor, FilterMode.Bilinear);

            // An object must pass the opaque queue range, the layer mask and the rendering layer
            // mask together. The cast keeps the bit pattern, so a mask of -1 becomes 0xFFFFFFFF
            // with every bit set.
            var filtering = new FilteringSettings(RenderQueueRange.Opaque, layerMask, (uint)renderingLayerMask.Value)
            {
                ExcludeMotionVectorObjects = false,
            };
            var drawing = CreateDrawingSettings(SHADER_PASS_TAG, ref renderingData, SortingCriteria.CommonOpaque);
            // Replaces the objects' own materials, so whatever they look like, they leave only
            // what pass 0 of the mask material writes.
            drawing.OverrideMaterial = maskMaterial;
            drawing.OverrideMaterialPassIndex = 0;

            cmd.SetRenderTarget(MaskTex, _renderer.CameraDepthTarget);
            // Depth must survive: it is the camera's own buffer, and clearing it would lose the
            // scene depth that hides covered objects here and that later passes may use. Colour is
            // cleared so that untouched pixels read as zero.
            cmd.ClearRenderTarget(clearDepth: false, clearColor: true, Color.Clear);
            // Submitted before DrawRenderers, which goes straight to the context; otherwise the
            // objects would land in whatever target was bound before.
            context.ExecuteCommandBuffer(cmd);
            context.DrawRenderers(renderingData.CullResults, drawing, filtering);
            // Emptied because the buffer is executed a second time below; replaying the clear
            // would wipe the freshly drawn mask.
            cmd.Clear();

            var material = outlineMaterial!;
            material.SetColor("_OutlineColor", outlineColor);
            material.SetFloat("_OutlineThickness", outlineThickness);
            material.SetFloat("_DepthSensitivity", depthSensitivity);
            material.SetFloat("_NormalsSensitivity", normalsSensitivity);
            material.SetFloat("_NormalsThresould", normalsThreshold);
            material.SetFloat("_MaskThresould", maskThresould);
            material.SetFloat("_MaxEdgeDistance", maxEdgeDistance);
            material.SetFloat("_EdgeFadeOffset", edgeFadeOffset);

            cmd.Blit(MaskTex, cameraColorTarget, material, 0);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        /// <summary>
        /// Pairs with the allocation in Execute; the mask has to outlive that method's own command
        /// buffer.
        /// </summary>
        public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(MaskTexId);
    }
}
