namespace Engine.Device;

/// <summary>A rectangle of pixels counted from the bottom left of the render target.</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height);
