using Engine.Host;

namespace Game;

/// <summary>The input of the window that runs the game, for components that read the keyboard and mouse.</summary>
static class GameInput
{
    public static IInputSource? Current { get; set; }
}
