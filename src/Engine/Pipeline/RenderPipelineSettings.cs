using System.Numerics;

namespace Engine.Pipeline;

/// <summary>
/// The pipeline's settings asset: HDR, the main light's shadow map and the renderer settings. Changing a value makes the
/// pipeline build its renderer again before its next frame.
/// </summary>
public sealed class RenderPipelineSettings : DataAsset
{
    public const int MaxCascades = 4;

    [SerializeField] bool _supportsHdr = true;
    [SerializeField] int _mainLightShadowmapWidth = 2048;
    [SerializeField] int _mainLightShadowmapHeight = 2048;
    [SerializeField] int _shadowCascadeCount = 1;
    [SerializeField] float _cascade2Split = 0.25f;
    [SerializeField] Vector2 _cascade3Split = new(0.1f, 0.3f);
    [SerializeField] Vector3 _cascade4Split = new(0.067f, 0.2f, 0.467f);
    [SerializeField] float _cascadeBorder = 0.2f;
    [SerializeField] float _maxShadowDistance = 50f;
    [SerializeField] bool _supportsMainLightShadows = true;
    [SerializeField] bool _supportsSoftShadows = true;
    [SerializeField] RendererSettings? _renderer;

    /// <summary>Counts changes; the pipeline rebuilds its renderer when it moved.</summary>
    public int Version { get; private set; }

    public bool SupportsHdr { get => _supportsHdr; set => Set(ref _supportsHdr, value); }

    public int MainLightShadowmapWidth { get => _mainLightShadowmapWidth; set => Set(ref _mainLightShadowmapWidth, Positive(value, nameof(MainLightShadowmapWidth))); }

    public int MainLightShadowmapHeight { get => _mainLightShadowmapHeight; set => Set(ref _mainLightShadowmapHeight, Positive(value, nameof(MainLightShadowmapHeight))); }

    /// <summary>1 to 4 cascades.</summary>
    public int ShadowCascadeCount
    {
        get => Math.Clamp(_shadowCascadeCount, 1, MaxCascades);
        set
        {
            if (value is < 1 or > MaxCascades)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"pipeline settings '{Name}': cascade count must be 1 to {MaxCascades}");
            Set(ref _shadowCascadeCount, value);
        }
    }

    /// <summary>The first split, as a share of the shadow distance, with two cascades.</summary>
    public float Cascade2Split { get => _cascade2Split; set => Set(ref _cascade2Split, value); }

    public Vector2 Cascade3Split { get => _cascade3Split; set => Set(ref _cascade3Split, value); }

    public Vector3 Cascade4Split { get => _cascade4Split; set => Set(ref _cascade4Split, value); }

    /// <summary>The share of the last cascade over which shadows fade out.</summary>
    public float CascadeBorder { get => _cascadeBorder; set => Set(ref _cascadeBorder, value); }

    public float MaxShadowDistance { get => _maxShadowDistance; set => Set(ref _maxShadowDistance, value); }

    public bool SupportsMainLightShadows { get => _supportsMainLightShadows; set => Set(ref _supportsMainLightShadows, value); }

    public bool SupportsSoftShadows { get => _supportsSoftShadows; set => Set(ref _supportsSoftShadows, value); }

    /// <summary>The split ratios of the cascade count in use, padded with 1: (split 1, split 2, split 3).</summary>
    public Vector3 CascadeSplits => ShadowCascadeCount switch
    {
        2 => new Vector3(_cascade2Split, 1f, 1f),
        3 => new Vector3(_cascade3Split.X, _cascade3Split.Y, 1f),
        4 => _cascade4Split,
        _ => Vector3.One,
    };

    public RendererSettings Renderer
    {
        get => _renderer ??= new RendererSettings();
        set => Set(ref _renderer, value);
    }

    /// <summary>Marks the settings changed, for edits the setters do not see.</summary>
    public void MarkChanged() => Version++;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    int Positive(int value, string field) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(field, value, $"pipeline settings '{Name}': {field} must be positive");
}
