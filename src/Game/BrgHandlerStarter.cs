using BRG;
using Engine;

namespace Game;

/// <summary>
/// Re-initialises the instance handlers of the loaded scenes as it is enabled, before any first frame, so that their
/// fields are drawn and expanded for the diagnostics panel; and again each time one of them is switched back on,
/// since enabling a handler registers nothing by itself.
/// </summary>
public sealed class BrgHandlerStarter : Component
{
    readonly List<BRG_Handler> _handlers = [];
    readonly List<bool> _wasOn = [];

    protected override void OnEnable()
    {
        _handlers.Clear();
        _wasOn.Clear();
        foreach (var handler in SceneManager.FindObjectsOfType<BRG_Handler>())
        {
            _handlers.Add(handler);
            _wasOn.Add(false);
        }
        ReinitializeSwitchedOn();
    }

    protected override void OnUpdate() => ReinitializeSwitchedOn();

    void ReinitializeSwitchedOn()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            var handler = _handlers[i];
            bool on = handler.IsAlive() && handler.IsActiveAndEnabled;
            if (on && !_wasOn[i]) handler.ForceReinitialize();
            _wasOn[i] = on;
        }
    }
}
