namespace Engine.UI;

/// <summary>A widget event: listeners run in the order they were added.</summary>
public sealed class UiEvent
{
    // Replaced on every change, so that a listener may add or remove listeners while the event runs.
    Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    /// <summary>Removes every registration of <paramref name="listener"/>; one that was never added is ignored.</summary>
    public void RemoveListener(Action listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Runs every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners) ComponentCalls.Run(listener, "a UI event");
    }
}
