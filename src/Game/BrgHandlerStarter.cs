using BRG;
using Engine;

namespace Game;

/// <summary>Re-initialises every instance handler of the loaded scenes before the first frame, so their fields are drawn.</summary>
public sealed class BrgHandlerStarter : Component
{
    protected override void OnStart()
    {
        foreach (var handler in SceneManager.FindObjectsOfType<BRG_Handler>()) handler.ForceReinitialize();
    }
}
