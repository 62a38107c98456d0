using System.Numerics;
using Engine;
using Engine.Pipeline;

namespace RenderFeature;

public sealed partial class CustomVignetteFeature
{
    /// <summary>The vignette's authored settings; the stage is read when the pass is built, the rest for every camera.</summary>
    [Serializable]
    public sealed class CustomVignetteSettings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingOpaques;

        /// <summary>Mask centres in world space; the first <see cref="CustomVignettePass.MaxCoordinates"/> are used.</summary>
        public List<Vector3> worldCoordinates = [];

        [Range(0f, 1f)]
        public float intensity = 0.5f;

        [Range(0f, 1f)]
        public float maskSize = 0.5f;

        [Range(0f, 0.5f)]
        public float maskSmooth = 0.1f;
    }
}
