/*
 * Wraps the colour groups so that ColorChangeParameter can hold them as one value.
 */
namespace RenderFeature;

public sealed partial class TimeLeapVolumeComponent
{
    [Serializable]
    public sealed class ColorChangeCollection
    {
        public List<ColorChange> collection = [];
    }
}
