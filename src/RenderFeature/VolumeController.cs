using Engine;
using Engine.Volumes;

namespace RenderFeature;

/// <summary>
/// Applies graphics presets to one post-processing volume: the volume on or off, and the tilt-shift blur
/// active only at <see cref="GraphicAsset.GraphicLevel.VeryHigh"/>. Listens to the preset picker while enabled.
/// </summary>
public class VolumeController : Component
{
    public Volume? volume;

    [NonSerialized] protected TiltShiftBlur? _tiltShiftBlur;

    protected override void OnEnable()
    {
        Initialization();
        GraphicSettingsUI.OnGraphicLevelChanged += OnGraphicLevelChanged;
    }

    protected override void OnDisable() => GraphicSettingsUI.OnGraphicLevelChanged -= OnGraphicLevelChanged;

    // The volume's own profile is its private copy, so switching the component touches this volume only.
    void Initialization()
    {
        _tiltShiftBlur = volume.IsAlive() && volume!.Profile.TryGet<TiltShiftBlur>(out var found) ? found : null;
    }

    void OnGraphicLevelChanged(GraphicAsset asset)
    {
        Log.Info("### Volume ### Change Graphic Level to " + asset.Name);
        if (volume.IsAlive()) volume!.Enabled = asset.postProcessingEnabled;
        if (_tiltShiftBlur is not null) _tiltShiftBlur.Active = asset.graphicLevel == GraphicAsset.GraphicLevel.VeryHigh;
    }
}
