/*
 * Tests the link from the graphics panel's static callback to a volume. The constructor sets up a
 * volume with a tilt-shift in its shared profile and a controller on the same object; the tests
 * then invoke the callback themselves in place of the panel. On a call the controller logs the
 * preset's name, enables or disables the volume by the preset's post-processing flag, and switches
 * the tilt-shift by level. The callback is cleared before and after each test because it outlives
 * them.
 */
using Engine;
using Engine.Volumes;

namespace RenderFeature.Tests.Presets;

public sealed class VolumeControllerTests : IDisposable
{
    readonly CapturingLogSink _log = new();
    readonly VolumeProfile _shared = new("Shared");
    readonly Volume _volume;
    readonly VolumeController _controller;

    public VolumeControllerTests()
    {
        PlayerLoop.Reset();
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        _shared.Add<TiltShiftBlur>();
        var obj = new SceneObject("volume");
        _volume = obj.AddComponent<Volume>();
        _volume.SharedProfile = _shared;
        _controller = obj.AddComponent<VolumeController>();
        _controller.volume = _volume;
        // The component was added before it had a volume; switching it off and on runs the
        // enabling step again with the volume set.
        _controller.Enabled = false;
        _controller.Enabled = true;
    }

    public void Dispose()
    {
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        _log.Dispose();
    }

    static GraphicAsset Preset(string name, GraphicAsset.GraphicLevel level, bool post) =>
        new() { Name = name, graphicLevel = level, postProcessingEnabled = post };

    /// <summary>
    /// Reads Profile, not SharedProfile; the tests rely on the two holding separate tilt-shift
    /// components.
    /// </summary>
    TiltShiftBlur OwnTiltShift => _volume.Profile.Components.OfType<TiltShiftBlur>().Single();

    [Theory]
    [InlineData(GraphicAsset.GraphicLevel.Low, false)]
    [InlineData(GraphicAsset.GraphicLevel.High, false)]
    [InlineData(GraphicAsset.GraphicLevel.VeryHigh, true)]
    [InlineData(GraphicAsset.GraphicLevel.Custom, false)]
    public void Applying_a_preset_switches_the_tilt_shift_in_the_volumes_own_settings(GraphicAsset.GraphicLevel level, bool active)
    {
        GraphicSettingsUI.OnGraphicLevelChanged!(Preset("Preset " + level, level, post: true));

        Assert.Equal(active, OwnTiltShift.Active);
        Assert.True(_shared.Components.OfType<TiltShiftBlur>().Single().Active);
        Assert.Equal(["### Volume ### Change Graphic Level to Preset " + level], _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Post_processing_off_disables_the_volume_and_on_enables_it()
    {
        GraphicSettingsUI.OnGraphicLevelChanged!(Preset("Off", GraphicAsset.GraphicLevel.Low, post: false));
        Assert.False(_volume.Enabled);

        GraphicSettingsUI.OnGraphicLevelChanged!(Preset("On", GraphicAsset.GraphicLevel.Low, post: true));
        Assert.True(_volume.Enabled);
    }

    [Fact]
    public void Listens_to_the_picker_only_while_enabled()
    {
        _controller.Enabled = false;
        // Null means that no handler is left, so the controller's own was the only one.
        Assert.Null(GraphicSettingsUI.OnGraphicLevelChanged);

        _controller.Enabled = true;
        // Setting true twice must not subscribe twice, which would log two messages.
        _controller.Enabled = true;
        GraphicSettingsUI.OnGraphicLevelChanged!(Preset("Once", GraphicAsset.GraphicLevel.VeryHigh, post: true));
        Assert.Single(_log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_volume_without_tilt_shift_is_still_switched()
    {
        var obj = new SceneObject("bare");
        var volume = obj.AddComponent<Volume>();
        var controller = obj.AddComponent<VolumeController>();
        controller.volume = volume;
        controller.Enabled = false;
        controller.Enabled = true;

        // The fixture's own controller hears this call too; only the bare volume is checked.
        GraphicSettingsUI.OnGraphicLevelChanged!(Preset("Off", GraphicAsset.GraphicLevel.VeryHigh, post: false));

        Assert.False(volume.Enabled);
    }
}
