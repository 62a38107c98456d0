namespace Engine.UI;

/// <summary>An on/off switch. One that is not interactable only shows a state that code sets; a click leaves it.</summary>
public sealed class Toggle : Component
{
    public bool IsOn { get; set; }

    [field: SerializeField]
    public bool Interactable { get; set; } = true;
}
