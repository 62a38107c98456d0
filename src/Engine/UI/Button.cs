namespace Engine.UI;

/// <summary>A push button; the window raises <see cref="OnClick"/> when the player clicks it.</summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();
}
