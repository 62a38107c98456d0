namespace Engine.Pipeline;

/// <summary>Which shadow casters <see cref="RenderContext.DrawShadows"/> draws: those of one light of the culling results, near its split.</summary>
public struct ShadowDrawingSettings
{
    public ShadowDrawingSettings(CullResults cullResults, int lightIndex)
    {
        CullResults = cullResults ?? throw new ArgumentNullException(nameof(cullResults));
        LightIndex = lightIndex;
        SplitData = default;
    }

    public CullResults CullResults { get; }

    public int LightIndex { get; }

    /// <summary>The cascade being drawn; casters whose shadow cannot reach its culling sphere are skipped.</summary>
    public ShadowSplitData SplitData;
}
