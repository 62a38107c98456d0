/*
 * Names the quality levels a preset can carry; the settings panel shows the member's name as its
 * label.
 */
namespace RenderFeature;

public sealed partial class GraphicAsset
{
    public enum GraphicLevel
    {
        Low = 0,
        Medium = 1,
        High = 2,
        VeryHigh = 3,
        Custom = 4,
    }
}
