using Engine.Volumes;

namespace RenderFeature;

public sealed partial class TimeLeapVolumeComponent
{
    /// <summary>The colour groups; unset until authored data is loaded. Blends by taking the target.</summary>
    [Serializable]
    public sealed class ColorChangeParameter() : VolumeParameter<ColorChangeCollection?>(null);
}
