using Engine;
using Engine.Pipeline;

namespace RenderFeature;

public sealed partial class CustomShadowFeature
{
    /// <summary>The shadow pass's settings; the ranges bound the editor's fields only.</summary>
    [Serializable]
    public class CustomShadowSettings
    {
        /// <summary>Read once, when the pass is built.</summary>
        public RenderPassEvent evt = RenderPassEvent.BeforeRenderingShadows;

        public ShadowType shadowType = ShadowType.Default;

        [Space(30)]
        [Range(1, 64)]
        public int pcfSampleCount = 64;

        [Range(0.0001f, 0.01f)]
        public float pcfSampleSeprateSize = 0.001f;

        [Space(30)]
        [Range(1, 64)]
        public int pcssBlockSearchCount = 36;

        [Range(0f, 0.01f)]
        public float pcssLightSize = 0.005f;

        [Range(0f, 20f)]
        public float pcssLightFrustumWidth = 10f;

        [Range(0f, 8f)]
        public float pcssNearPlane = 1f;
    }
}
