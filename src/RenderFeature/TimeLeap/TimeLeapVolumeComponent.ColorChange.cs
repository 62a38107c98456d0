using Engine;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class TimeLeapVolumeComponent
{
    /// <summary>Materials whose main colour follows one gradient over the day.</summary>
    [Serializable]
    public sealed class ColorChange
    {
        /// <summary>The colour over the day; its override flag is not read.</summary>
        public GradientColorParameter color = new(new Gradient());

        public List<Material?> targetList = [];
    }
}
