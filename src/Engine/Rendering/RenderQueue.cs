namespace Engine.Rendering;

/// <summary>Standard render-queue numbers; lower queues draw first.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    /// <summary>The last opaque queue.</summary>
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    /// <summary>Queue number of a name (Background, Geometry, AlphaTest, Transparent, Overlay) or a plain number.</summary>
    public static bool TryParse(string text, out int queue)
    {
        switch (text)
        {
            case "Background": queue = Background; return true;
            case "Geometry": queue = Geometry; return true;
            case "AlphaTest": queue = AlphaTest; return true;
            case "Transparent": queue = Transparent; return true;
            case "Overlay": queue = Overlay; return true;
            default: return int.TryParse(text, out queue);
        }
    }
}
