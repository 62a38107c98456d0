using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class PixelPerfectOutlineRenderFeature
{
    /// <summary>The outline's authored settings, copied into the pass when a create step builds it.</summary>
    [Serializable]
    public sealed class OutlineSettings
    {
        public Shader? outlineShader;
        public Shader? maskShader;
        public Color outlineColor = new(0f, 0f, 0f, 1f);

        [Range(0f, 10f)]
        public float outlineThickness = 1f;

        [Range(0f, 10f)]
        public float depthSensitivity = 1f;

        [Range(0f, 10f)]
        public float normalsSensitivity = 1f;

        [Range(0f, 1f)]
        public float normalsThreshold = 0.5f;

        [Range(0f, 10f)]
        public float maskThresould = 1f;

        [Range(0f, 100f)]
        public float maxEdgeDistance = 80f;

        [Range(0.5f, 2f)]
        public float edgeFadeOffset = 1f;

        /// <summary>Layers whose objects enter the mask.</summary>
        public LayerMask layerMask = 0;

        /// <summary>Rendering layers whose objects enter the mask.</summary>
        public LayerMask renderingLayerMask = 0;

        public bool useLayerMask = true;

        public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingOpaques;
    }
}
