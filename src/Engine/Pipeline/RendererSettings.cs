namespace Engine.Pipeline;

/// <summary>The renderer settings asset: render features in the order their passes run on equal stages.</summary>
public sealed class RendererSettings : DataAsset
{
    [SerializeField] List<RenderFeature> _features = [];
    int _version;

    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>Counts changes to the list; the pipeline rebuilds its renderer when it moved.</summary>
    public int Version => _version;

    public void AddFeature(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        _features.Add(feature);
        _version++;
    }

    public void MarkChanged() => _version++;
}
