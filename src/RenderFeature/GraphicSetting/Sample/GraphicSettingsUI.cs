using Engine;
using Engine.UI;

namespace RenderFeature;

/// <summary>
/// Panel that browses the authored presets with two arrow buttons and applies the shown one.
/// Applying stores the preset and raises <see cref="OnGraphicLevelChanged"/> with it.
/// </summary>
public sealed class GraphicSettingsUI : Component
{
    public GraphicAsset[] graphicAssets = [];

    int currentLevelIndex;
    GraphicAsset? currentGraphicAsset;

    public Text? levelLabel;
    public Button? leftArrowButton;
    public Button? rightArrowButton;
    public Button? applyButton;
    public Toggle? postProcessingToggle;
    public Toggle? shadowToggle;

    /// <summary>Raised with the applied preset; subscribers run in the order they were added.</summary>
    public static Action<GraphicAsset>? OnGraphicLevelChanged;

    public GraphicAsset? CurrentGraphicAsset
    {
        get => currentGraphicAsset;
        set => currentGraphicAsset = value;
    }

    protected override void OnStart()
    {
        UpdateUI();
        leftArrowButton?.OnClick.AddListener(OnLeftArrowClick);
        rightArrowButton?.OnClick.AddListener(OnRightArrowClick);
        applyButton?.OnClick.AddListener(OnApplyButtonClick);
    }

    GraphicAsset? ShownPreset =>
        currentLevelIndex < graphicAssets.Length ? graphicAssets[currentLevelIndex] : null;

    void UpdateUI()
    {
        var preset = ShownPreset;
        if (!preset.IsAlive()) return;
        if (levelLabel.IsAlive()) levelLabel!.Value = preset!.graphicLevel.ToString();
        if (postProcessingToggle.IsAlive()) postProcessingToggle!.IsOn = preset!.postProcessingEnabled;
        if (shadowToggle.IsAlive()) shadowToggle!.IsOn = preset!.shadowsEnabled;
    }

    void OnLeftArrowClick() => Step(-1);

    void OnRightArrowClick() => Step(1);

    // Steps through the presets with wrap-around; an empty list has nothing to step through.
    void Step(int direction)
    {
        int n = graphicAssets.Length;
        if (n == 0) return;
        currentLevelIndex = (currentLevelIndex + n + direction) % n;
        UpdateUI();
    }

    void OnApplyButtonClick()
    {
        var preset = ShownPreset;
        if (!preset.IsAlive()) return;
        currentGraphicAsset = preset;
        OnGraphicLevelChanged?.Invoke(preset!);
        // A subscriber may have replaced the current preset; the log names the one stored now.
        if (currentGraphicAsset is not null)
            Log.Info("Applied Graphics Settings: " + currentGraphicAsset.graphicLevel);
    }
}
