namespace Engine.UI;

/// <summary>Collects the immediate-mode labels of one GUI pass; the host draws them over the frame.</summary>
public sealed class ImmediateGui
{
    readonly List<GuiLabel> _labels = [];

    public IReadOnlyList<GuiLabel> Labels => _labels;

    public void Label(RectF rect, string text, GuiStyle style) =>
        _labels.Add(new GuiLabel(rect, text, style.FontSize, style.NormalTextColor));

    public void Clear() => _labels.Clear();
}
