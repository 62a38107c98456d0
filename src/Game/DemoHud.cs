using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The demo's on-screen panel at the top left: a title with rich-text colours, a button that toggles the fog and a
/// toggle that shows the controls in a panel at the bottom.
/// </summary>
public sealed class DemoHud : Component
{
    const string HelpText =
        "WASD move, Q and E down and up, Shift faster; hold the right mouse button to look around\n" +
        "G shows the gizmos of the selected object, Tab selects the next object that draws any\n" +
        "The preset picker's boxes show what the shown preset holds; Apply switches to it";
    static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.55f);

    protected override void OnStart()
    {
        var canvas = new SceneObject("HUD Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;

        Widget("HUD Panel", root, TopLeft, new Vector2(8, -38), new Vector2(348, 112)).AddComponent<Image>().Color = PanelColor;
        Label(Widget("Title", root, TopLeft, new Vector2(16, -44), new Vector2(332, 28)), 20,
            "<color=#ffd24a>RenderFeature</color> demo: <color=#7fd0ff>lit</color> scene");

        var button = Widget("Fog Button", root, TopLeft, new Vector2(16, -78), new Vector2(140, 30));
        button.AddComponent<Button>().OnClick.AddListener(() => RenderSettings.Fog = !RenderSettings.Fog);
        Label(button, 18, "  Toggle fog");

        var toggle = Widget("Help Toggle", root, TopLeft, new Vector2(16, -116), new Vector2(220, 24));
        var help = toggle.AddComponent<Toggle>();
        Label(toggle, 18, "Show controls");

        // Along the bottom edge, below the diagnostics panels of the left and right edges.
        var helpPanel = Widget("Help Panel", root, BottomLeft, new Vector2(8, 40), new Vector2(660, 64));
        helpPanel.AddComponent<Image>().Color = PanelColor;
        var helpText = Widget("Help Text", helpPanel.Transform, TopLeft, new Vector2(8, -8), new Vector2(644, 14));
        Label(helpText, 14, HelpText);
        helpPanel.SetActive(false);
        var follower = toggle.AddComponent<ShowWhileToggled>();
        follower.toggle = help;
        follower.target = helpPanel;
    }

    static readonly Vector2 TopLeft = new(0, 1);
    static readonly Vector2 BottomLeft = new(0, 0);

    static void Label(SceneObject widget, int fontSize, string value)
    {
        var text = widget.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Value = value;
    }

    /// <summary>A rectangle anchored, by its own matching corner, to a corner of its parent.</summary>
    static SceneObject Widget(string name, Transform parent, Vector2 corner, Vector2 position, Vector2 size)
    {
        var widget = new SceneObject(name, rectTransform: true);
        widget.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)widget.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return widget;
    }
}
