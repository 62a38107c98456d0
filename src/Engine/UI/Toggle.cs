namespace Engine.UI;

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Component
{
    public bool IsOn { get; set; }
}
