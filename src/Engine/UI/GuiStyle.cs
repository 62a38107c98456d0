namespace Engine.UI;

/// <summary>A text style of the immediate-mode GUI.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;

    /// <summary>Text colour in the normal state.</summary>
    public Color NormalTextColor { get; set; } = Color.White;
}
