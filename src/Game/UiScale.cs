using Engine.Host;

namespace Game;

/// <summary>How large the UI is drawn in a window: canvases are laid out for 1280 x 720 and scaled uniformly to fit.</summary>
static class UiScale
{
    const float ReferenceWidth = 1280f;
    const float ReferenceHeight = 720f;

    public static float Of(GameWindow window) => MathF.Min(window.Width / ReferenceWidth, window.Height / ReferenceHeight);

    /// <summary>A size in reference pixels (a font size, a line spacing) in whole window pixels, at least one.</summary>
    public static int Pixels(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));
}
