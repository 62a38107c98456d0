using Engine;
using Engine.Serialization;
using Engine.Volumes;
using RenderFeature;

namespace Game.Tests;

public sealed class PresetPickerSceneTests : IDisposable
{
    readonly CapturingLogSink _log = new();

    public void Dispose()
    {
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        _log.Dispose();
    }

    [Fact]
    public void The_demo_panel_applies_its_presets_to_the_tilt_shift_volume()
    {
        using var game = new RecordedGame();
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        SceneLoader.Load(RecordedGame.ScenePath("tiltshift.scene.json"));
        game.Frame();
        var registry = LightManagerFeature.Instance!;
        var picker = SceneManager.FindObjectOfType<GraphicSettingsUI>()!;
        var volume = SceneManager.FindObjectOfType<Volume>()!;
        Assert.True(volume.Profile.TryGet<TiltShiftBlur>(out var blur));
        Assert.Equal("Low", picker.levelLabel!.Value);
        Assert.Equal(["Low", "Medium", "High", "VeryHigh", "Custom"], picker.graphicAssets.Select(a => a.graphicLevel.ToString()));
        Assert.Equal(4, registry.AdditionalLightses.Count);

        picker.leftArrowButton!.OnClick.Invoke();
        picker.leftArrowButton.OnClick.Invoke();
        picker.applyButton!.OnClick.Invoke();
        Assert.Equal((true, true, 0.32f), (volume.Enabled, blur.Active, blur.BlurRadius.Value));

        picker.rightArrowButton!.OnClick.Invoke();
        picker.applyButton.OnClick.Invoke();
        Assert.Equal((true, false), (volume.Enabled, blur.Active));

        picker.rightArrowButton.OnClick.Invoke();
        picker.applyButton.OnClick.Invoke();
        Assert.False(volume.Enabled);
        Assert.Equal([
            "### Volume ### Change Graphic Level to VeryHigh", "Applied Graphics Settings: VeryHigh",
            "### Volume ### Change Graphic Level to Custom", "Applied Graphics Settings: Custom",
            "### Volume ### Change Graphic Level to Low", "Applied Graphics Settings: Low"], _log.Messages(LogLevel.Info));
    }
}
