using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>The demo's on-screen panel: a title with rich-text colours, a button that toggles the fog and a toggle that shows help.</summary>
public sealed class DemoHud : Component
{
    const string HelpText = "WASD move, Q/E down/up, right mouse look, Shift faster";
    static readonly GuiStyle HelpStyle = new() { FontSize = 16, NormalTextColor = Color.White };
    Toggle? _help;

    protected override void OnStart()
    {
        var canvas = new SceneObject("HUD Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;

        var title = Widget("Title", root, new Vector2(16, -46), new Vector2(420, 28));
        var text = title.AddComponent<Text>();
        text.FontSize = 22;
        text.Color = Color.White;
        text.Value = "<color=#ffd24a>RenderFeature</color> demo: <color=#7fd0ff>lit</color> scene";

        var button = Widget("Fog Button", root, new Vector2(16, -82), new Vector2(140, 30));
        button.AddComponent<Button>().OnClick.AddListener(() => RenderSettings.Fog = !RenderSettings.Fog);
        var label = button.AddComponent<Text>();
        label.FontSize = 18;
        label.Color = Color.White;
        label.Value = "  Toggle fog";

        var toggle = Widget("Help Toggle", root, new Vector2(16, -120), new Vector2(220, 24));
        _help = toggle.AddComponent<Toggle>();
        var toggleText = toggle.AddComponent<Text>();
        toggleText.FontSize = 18;
        toggleText.Color = Color.White;
        toggleText.Value = "Show controls";
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (_help is { IsOn: true }) gui.Label(new RectF(16, 154, 600, 20), HelpText, HelpStyle);
    }

    /// <summary>A rectangle anchored to the top left of the canvas.</summary>
    static SceneObject Widget(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var widget = new SceneObject(name, rectTransform: true);
        widget.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)widget.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return widget;
    }
}
