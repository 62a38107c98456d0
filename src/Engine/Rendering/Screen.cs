namespace Engine.Rendering;

/// <summary>Size of the window's image in pixels; the host sets it each frame.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;
}
