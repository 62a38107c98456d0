using Engine;

namespace RenderFeature;

/// <summary>One authored set of graphics quality choices, picked by the player in the graphics settings panel.</summary>
[CreateAssetMenu(menuName: "Graphics/GraphicAsset", fileName: "GraphicAsset")]
public sealed partial class GraphicAsset : DataAsset
{
    public GraphicLevel graphicLevel = GraphicLevel.Low;
    public bool shadowsEnabled;
    public int pcfSampleCount = 3;
    public bool postProcessingEnabled;
    public float glowBlooming;
}
