using System.Numerics;
using Engine;
using Engine.Host;
using Engine.UI;

namespace Game;

/// <summary>
/// Draws the UI over the rendered image: every canvas's text labels (rich-text colours), buttons and toggles, then the
/// immediate-mode labels of the GUI pass. A click on a button raises its click event; a click on a toggle flips it.
/// Canvases span the window; their rectangles count pixels from the bottom left.
/// </summary>
sealed class UiOverlay(GameWindow window)
{
    static readonly Color ButtonColor = new(0.22f, 0.24f, 0.28f, 0.9f);
    static readonly Color ButtonHover = new(0.32f, 0.35f, 0.42f, 0.95f);
    static readonly Color ToggleBox = new(0.9f, 0.9f, 0.9f, 1f);
    static readonly Color ToggleCheck = new(0.15f, 0.55f, 0.95f, 1f);

    readonly ImmediateGui _gui = new();
    readonly List<SceneObject> _objects = [];
    readonly List<Button> _buttons = [];
    readonly List<Toggle> _toggles = [];
    readonly List<Text> _texts = [];
    readonly List<TextRun> _runs = [];
    readonly Vector3[] _corners = new Vector3[4];

    public void Draw()
    {
        var mouse = window.MousePosition;
        bool clicked = window.IsMouseButtonPressed(MouseButton.Left);
        SceneManager.GetAllSceneObjects(_objects);
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() is not { } canvas) continue;
            if (canvas.Transform is RectTransform root)
            {
                root.SizeDelta = new Vector2(window.Width, window.Height);
                root.Position = new Vector3(window.Width * root.Pivot.X, window.Height * root.Pivot.Y, 0f);
            }
            canvas.SceneObject.GetComponentsInChildren(_buttons);
            foreach (var button in _buttons)
            {
                if (!button.IsActiveAndEnabled || !ScreenRect(button, out var rect)) continue;
                bool hover = rect.Contains(mouse.X, mouse.Y);
                window.DrawRectangle(rect, hover ? ButtonHover : ButtonColor);
                if (hover && clicked) button.OnClick.Invoke();
            }
            canvas.SceneObject.GetComponentsInChildren(_toggles);
            foreach (var toggle in _toggles)
            {
                if (!toggle.IsActiveAndEnabled || !ScreenRect(toggle, out var rect)) continue;
                float size = MathF.Min(rect.Height, 20f);
                var box = new RectF(rect.X, rect.Y + (rect.Height - size) * 0.5f, size, size);
                window.DrawRectangle(box, ToggleBox);
                if (toggle.IsOn) window.DrawRectangle(new RectF(box.X + 4, box.Y + 4, box.Width - 8, box.Height - 8), ToggleCheck);
                if (clicked && rect.Contains(mouse.X, mouse.Y)) toggle.IsOn = !toggle.IsOn;
            }
            canvas.SceneObject.GetComponentsInChildren(_texts);
            foreach (var text in _texts)
            {
                if (!text.IsActiveAndEnabled || !ScreenRect(text, out var rect)) continue;
                float x = rect.X + (text.GetComponent<Toggle>() is null ? 0f : MathF.Min(rect.Height, 20f) + 6f);
                DrawRuns(text.Runs, x, rect.Y + MathF.Max(0f, (rect.Height - text.FontSize) * 0.5f), text.FontSize);
            }
        }

        _gui.Clear();
        PlayerLoop.Current.RunGui(_gui);
        foreach (var label in _gui.Labels)
        {
            RichText.Parse(label.Text, label.Color, _runs);
            DrawRuns(_runs, label.Rect.X, label.Rect.Y, label.FontSize);
        }
    }

    // Raylib moves a line break down by the font size plus this spacing.
    const int LineSpacing = 2;

    /// <summary>Draws coloured runs one after another; a run with line breaks moves the next one to its last line.</summary>
    void DrawRuns(IReadOnlyList<TextRun> runs, float x, float y, int fontSize)
    {
        float lineStart = x;
        foreach (var run in runs)
        {
            window.DrawText(run.Text, new Vector2(x, y), fontSize, run.Color);
            int lastBreak = run.Text.LastIndexOf('\n');
            if (lastBreak < 0)
            {
                x += window.MeasureText(run.Text, fontSize);
                continue;
            }
            y += run.Text.AsSpan().Count('\n') * (fontSize + LineSpacing);
            x = lineStart + window.MeasureText(run.Text[(lastBreak + 1)..], fontSize);
        }
    }

    /// <summary>The component's rectangle in window pixels from the top left; false without a rect transform.</summary>
    bool ScreenRect(Component component, out RectF rect)
    {
        rect = default;
        if (component.Transform is not RectTransform transform) return false;
        transform.GetWorldCorners(_corners);
        var min = Vector3.Min(_corners[0], _corners[2]);
        var max = Vector3.Max(_corners[0], _corners[2]);
        rect = new RectF(min.X, window.Height - max.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }
}
