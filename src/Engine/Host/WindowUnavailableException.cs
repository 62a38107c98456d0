namespace Engine.Host;

/// <summary>The machine gives no window for the game: no display, or no OpenGL context it can draw with.</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
