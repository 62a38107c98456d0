/*
 * Holds one immediate-mode label, with the font size and colour its GuiStyle had at the call.
 */
namespace Engine.UI;

public readonly record struct GuiLabel(RectF Rect, string Text, int FontSize, Color Color);
