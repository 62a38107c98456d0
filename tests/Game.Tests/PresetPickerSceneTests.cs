/*
 * Loads the tilt-shift scene on the recording device, then clicks through the graphics-level
 * picker and compares its label and toggles, the scene's volume and the log. The one test walks a
 * single scene through three presets, so each group of asserts depends on the clicks before it.
 * The static level-changed callback is cleared before the scene loads and again on disposal, which
 * keeps a handler from reaching another test.
 */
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
    public void The_picker_opens_on_the_preset_the_scene_renders_with_and_applies_presets_to_the_tilt_shift_volume()
    {
        using var game = new RecordedGame();
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        SceneLoader.Load(RecordedGame.ScenePath("tiltshift.scene.json"), contentRoot: RecordedGame.Content);
        game.Frame();
        var registry = LightManagerFeature.Instance!;
        var picker = SceneManager.FindObjectOfType<GraphicSettingsUI>()!;
        var volume = SceneManager.FindObjectOfType<Volume>()!;
        Assert.True(volume.Profile.TryGet<TiltShiftBlur>(out var blur));
        // The order is part of the test: the right arrow walks along it, so from VeryHigh at index
        // 0 one press selects Custom and two select Low.
        Assert.Equal(["VeryHigh", "Custom", "Low", "Medium", "High"], picker.graphicAssets.Select(a => a.graphicLevel.ToString()));
        Assert.Equal(4, registry.AdditionalLightses.Count);

        // The picker opens on the preset the scene is authored with, and its toggles only show that preset's values.
        var shadows = CustomShadowFeature.Instance!.m_Settings;
        var shown = picker.graphicAssets[0];
        Assert.Equal("VeryHigh", picker.levelLabel!.Value);
        Assert.Equal((true, true, true, true), (volume.Enabled, blur.Active, picker.postProcessingToggle!.IsOn, picker.shadowToggle!.IsOn));
        Assert.Equal((CustomShadowFeature.ShadowType.PCF, shown.pcfSampleCount), (shadows.shadowType, shadows.pcfSampleCount));
        Assert.False(picker.postProcessingToggle.Interactable || picker.shadowToggle.Interactable);

        picker.applyButton!.OnClick.Invoke();
        Assert.Equal((true, true, 0.32f), (volume.Enabled, blur.Active, blur.BlurRadius.Value));

        picker.rightArrowButton!.OnClick.Invoke();
        picker.applyButton.OnClick.Invoke();
        // Custom turns off only the blur override and leaves its volume enabled, while Low,
        // further down, disables the volume itself.
        Assert.Equal((true, false), (volume.Enabled, blur.Active));

        picker.rightArrowButton.OnClick.Invoke();
        picker.applyButton.OnClick.Invoke();
        Assert.False(volume.Enabled);
        // Compares the whole info log in order: two lines per apply and none from loading the
        // scene or pressing an arrow.
        Assert.Equal([
            "### Volume ### Change Graphic Level to VeryHigh", "Applied Graphics Settings: VeryHigh",
            "### Volume ### Change Graphic Level to Custom", "Applied Graphics Settings: Custom",
            "### Volume ### Change Graphic Level to Low", "Applied Graphics Settings: Low"], _log.Messages(LogLevel.Info));
    }
}
