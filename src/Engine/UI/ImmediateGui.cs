namespace Engine.UI;

/// <summary>A text style of the immediate-mode GUI.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;

    /// <summary>Text colour in the normal state.</summary>
    public Color NormalTextColor { get; set; } = Color.White;
}

public readonly record struct GuiLabel(RectF Rect, string Text, int FontSize, Color Color);

/// <summary>Collects the immediate-mode labels of one GUI pass; the host draws them over the frame.</summary>
public sealed class ImmediateGui
{
    readonly List<GuiLabel> _labels = [];

    public IReadOnlyList<GuiLabel> Labels => _labels;

    public void Label(RectF rect, string text, GuiStyle style) =>
        _labels.Add(new GuiLabel(rect, text, style.FontSize, style.NormalTextColor));

    public void Clear() => _labels.Clear();
}
