using System.Numerics;
using Engine;
using Engine.Host;
using Engine.UI;

namespace Game;

/// <summary>
/// Draws the UI over the rendered image: every canvas's text labels (rich-text colours), buttons and toggles, then the
/// immediate-mode labels of the GUI pass, over the images that back the panels. A click on a button raises its click
/// event; a click on an interactable toggle flips it. Canvases span the window; their rectangles count reference pixels
/// from the bottom left, scaled to the window by <see cref="UiScale"/>, as are the labels' rectangles and all font sizes.
/// </summary>
sealed class UiOverlay(GameWindow window)
{
    static readonly Color ButtonColor = new(0.22f, 0.24f, 0.28f, 0.9f);
    static readonly Color ButtonHover = new(0.32f, 0.35f, 0.42f, 0.95f);
    static readonly Color ToggleBox = new(0.9f, 0.9f, 0.9f, 1f);
    static readonly Color ToggleCheck = new(0.15f, 0.55f, 0.95f, 1f);
    // A toggle that only shows a value is drawn without the bright box of a switch.
    static readonly Color ShownValueBox = new(0.45f, 0.47f, 0.5f, 0.9f);
    const float ToggleBoxSize = 20f;
    const float ToggleCaptionGap = 6f;

    readonly ImmediateGui _gui = new();
    readonly List<SceneObject> _objects = [];
    readonly List<Image> _images = [];
    readonly List<Button> _buttons = [];
    readonly List<Toggle> _toggles = [];
    readonly List<Text> _texts = [];
    readonly List<TextRun> _runs = [];
    readonly Vector3[] _corners = new Vector3[4];

    public void Draw()
    {
        var mouse = window.MousePosition;
        bool clicked = window.IsMouseButtonPressed(MouseButton.Left);
        float scale = UiScale.Of(window);
        int lineSpacing = UiScale.Pixels(GameWindow.DefaultLineSpacing, scale);
        SceneManager.GetAllSceneObjects(_objects);
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() is not { } canvas) continue;
            if (canvas.Transform is RectTransform root)
            {
                root.SizeDelta = new Vector2(window.Width, window.Height) / scale;
                root.LocalScale = new Vector3(scale, scale, 1f);
                root.Position = new Vector3(window.Width * root.Pivot.X, window.Height * root.Pivot.Y, 0f);
            }
            canvas.SceneObject.GetComponentsInChildren(_images);
            foreach (var image in _images)
                if (image.IsActiveAndEnabled && ScreenRect(image, out var rect)) window.DrawRectangle(rect, image.Color);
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
                float size = MathF.Min(rect.Height, ToggleBoxSize * scale);
                var box = new RectF(rect.X, rect.Y + (rect.Height - size) * 0.5f, size, size);
                window.DrawRectangle(box, toggle.Interactable ? ToggleBox : ShownValueBox);
                float inset = size * 0.2f;
                if (toggle.IsOn) window.DrawRectangle(new RectF(box.X + inset, box.Y + inset, size - 2 * inset, size - 2 * inset), ToggleCheck);
                if (toggle.Interactable && clicked && rect.Contains(mouse.X, mouse.Y)) toggle.IsOn = !toggle.IsOn;
            }
            canvas.SceneObject.GetComponentsInChildren(_texts);
            foreach (var text in _texts)
            {
                if (!text.IsActiveAndEnabled || !ScreenRect(text, out var rect)) continue;
                float x = rect.X + (text.GetComponent<Toggle>() is null ? 0f : MathF.Min(rect.Height, ToggleBoxSize * scale) + ToggleCaptionGap * scale);
                int fontSize = UiScale.Pixels(text.FontSize, scale);
                DrawRuns(text.Runs, x, rect.Y + MathF.Max(0f, (rect.Height - fontSize) * 0.5f), fontSize, lineSpacing);
            }
        }

        _gui.Clear();
        PlayerLoop.Current.RunGui(_gui);
        var labels = _gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            RichText.Parse(label.Text, label.Color, _runs);
            DrawRuns(_runs, label.Rect.X * scale, label.Rect.Y * scale, UiScale.Pixels(label.FontSize, scale), lineSpacing);
        }
    }

    /// <summary>Draws coloured runs one after another; a run with line breaks moves the next one to its last line.</summary>
    void DrawRuns(IReadOnlyList<TextRun> runs, float x, float y, int fontSize, int lineSpacing)
    {
        float lineStart = x;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            window.DrawText(run.Text, new Vector2(x, y), fontSize, run.Color, lineSpacing);
            int lastBreak = run.Text.LastIndexOf('\n');
            if (lastBreak < 0)
            {
                x += window.MeasureText(run.Text, fontSize);
                continue;
            }
            y += run.Text.AsSpan().Count('\n') * (fontSize + lineSpacing);
            x = lineStart + window.MeasureText(run.Text.AsSpan(lastBreak + 1), fontSize);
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
