using System.Numerics;

namespace Engine.Host;

/// <summary>Keyboard and mouse state of the current frame. Mouse positions are pixels from the window's top left.</summary>
public interface IInputSource
{
    bool IsKeyDown(Key key);

    /// <summary>True in the one frame the key went down.</summary>
    bool IsKeyPressed(Key key);

    Vector2 MousePosition { get; }

    /// <summary>How far the mouse moved since the last frame.</summary>
    Vector2 MouseDelta { get; }

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>True in the one frame the button went down.</summary>
    bool IsMouseButtonPressed(MouseButton button);

    /// <summary>True in the one frame the button came up.</summary>
    bool IsMouseButtonReleased(MouseButton button);
}
