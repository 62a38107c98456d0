using Engine;
using Engine.UI;

namespace Game;

/// <summary>Keeps an object, such as a panel, active exactly while a toggle is on.</summary>
public sealed class ShowWhileToggled : Component
{
    public Toggle? toggle;
    public SceneObject? target;

    protected override void OnStart() => Follow();

    protected override void OnUpdate() => Follow();

    void Follow()
    {
        if (!toggle.IsAlive() || !target.IsAlive()) return;
        if (target!.ActiveSelf != toggle!.IsOn) target.SetActive(toggle.IsOn);
    }
}
