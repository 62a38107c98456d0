/*
 * Drives the graphics settings panel through its buttons. Panel builds the widgets around a list
 * of presets and runs one frame, after which the first preset is shown. The arrows only move
 * through the list; the apply button stores the shown preset, calls the subscribers and writes a
 * log line. The callback is static and shared by the tests, so it is cleared before and after each
 * one.
 */
using Engine;
using Engine.UI;

namespace RenderFeature.Tests.Presets;

public sealed class GraphicSettingsUITests : IDisposable
{
    readonly CapturingLogSink _log = new();

    public GraphicSettingsUITests()
    {
        PlayerLoop.Reset();
        GraphicSettingsUI.OnGraphicLevelChanged = null;
    }

    public void Dispose()
    {
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        _log.Dispose();
    }

    /// <summary>
    /// Name and level differ so that the tests can tell them apart: a subscriber reads "LowPreset",
    /// while the log line shows Low.
    /// </summary>
    static GraphicAsset Preset(GraphicAsset.GraphicLevel level, bool post = false, bool shadows = false) =>
        new() { Name = level + "Preset", graphicLevel = level, postProcessingEnabled = post, shadowsEnabled = shadows };

    static GraphicSettingsUI Panel(params GraphicAsset[] presets)
    {
        var panel = new SceneObject("panel").AddComponent<GraphicSettingsUI>();
        panel.graphicAssets = presets;
        panel.levelLabel = new SceneObject("label").AddComponent<Text>();
        panel.leftArrowButton = new SceneObject("left").AddComponent<Button>();
        panel.rightArrowButton = new SceneObject("right").AddComponent<Button>();
        panel.applyButton = new SceneObject("apply").AddComponent<Button>();
        panel.postProcessingToggle = new SceneObject("post").AddComponent<Toggle>();
        panel.shadowToggle = new SceneObject("shadow").AddComponent<Toggle>();
        // Runs only once the presets and widgets are assigned, so the panel's first frame finds
        // them. The tests rely on the label and toggles being filled in by then.
        PlayerLoop.Current.RunFrame(0.016f);
        return panel;
    }

    static readonly GraphicAsset.GraphicLevel[] ThreeLevels =
        [GraphicAsset.GraphicLevel.Low, GraphicAsset.GraphicLevel.High, GraphicAsset.GraphicLevel.VeryHigh];

    /// <summary>
    /// Each letter is one click, starting from index 0. With three presets, L goes from 0 to 2, and
    /// RRR goes 1, 2, 0 and ends on Low. With one preset, each click comes back to index 0.
    /// </summary>
    [Theory]
    [InlineData(3, "", "Low")]
    [InlineData(3, "L", "VeryHigh")]
    [InlineData(3, "RR", "VeryHigh")]
    [InlineData(3, "RRR", "Low")]
    [InlineData(3, "LR", "Low")]
    [InlineData(1, "L", "Low")]
    [InlineData(1, "RR", "Low")]
    public void Arrows_wrap_around_and_show_the_level(int count, string clicks, string expectedLabel)
    {
        var panel = Panel(ThreeLevels.Take(count).Select(l => Preset(l)).ToArray());

        foreach (var click in clicks)
            (click == 'L' ? panel.leftArrowButton! : panel.rightArrowButton!).OnClick.Invoke();

        Assert.Equal(expectedLabel, panel.levelLabel!.Value);
        // Browsing neither applies a preset nor logs.
        Assert.Null(panel.CurrentGraphicAsset);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Toggles_show_the_shown_preset()
    {
        var panel = Panel(Preset(GraphicAsset.GraphicLevel.Low, post: false, shadows: true),
                          Preset(GraphicAsset.GraphicLevel.Medium, post: true, shadows: false));
        // Checked before any click, since the first preset must fill the toggles by itself.
        Assert.Equal((false, true), (panel.postProcessingToggle!.IsOn, panel.shadowToggle!.IsOn));

        panel.rightArrowButton!.OnClick.Invoke();

        Assert.Equal("Medium", panel.levelLabel!.Value);
        Assert.Equal((true, false), (panel.postProcessingToggle.IsOn, panel.shadowToggle.IsOn));
    }

    [Fact]
    public void Apply_stores_the_preset_calls_every_subscriber_in_order_and_logs_the_level()
    {
        var presets = ThreeLevels.Select(l => Preset(l)).ToArray();
        var panel = Panel(presets);
        var calls = new List<string>();
        GraphicSettingsUI.OnGraphicLevelChanged += p => calls.Add("first " + p.Name);
        GraphicSettingsUI.OnGraphicLevelChanged += p => calls.Add("second " + p.Name);

        // One step left from the first preset wraps to the last, presets[2].
        panel.leftArrowButton!.OnClick.Invoke();
        panel.applyButton!.OnClick.Invoke();

        Assert.Same(presets[2], panel.CurrentGraphicAsset);
        Assert.Equal(["first VeryHighPreset", "second VeryHighPreset"], calls);
        Assert.Equal(["Applied Graphics Settings: VeryHigh"], _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Apply_without_subscribers_stores_and_logs()
    {
        var custom = Preset(GraphicAsset.GraphicLevel.Custom);
        var panel = Panel(custom);

        // No subscriber is attached, so the callback is null at this click.
        panel.applyButton!.OnClick.Invoke();

        Assert.Same(custom, panel.CurrentGraphicAsset);
        Assert.Equal(["Applied Graphics Settings: Custom"], _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void An_empty_preset_list_leaves_the_panel_idle()
    {
        // No arguments give an empty array, not null, so each click has to cope with a length of
        // zero.
        var panel = Panel();

        panel.leftArrowButton!.OnClick.Invoke();
        panel.rightArrowButton!.OnClick.Invoke();
        panel.applyButton!.OnClick.Invoke();

        Assert.Null(panel.CurrentGraphicAsset);
        Assert.Empty(_log.Entries);
    }
}
