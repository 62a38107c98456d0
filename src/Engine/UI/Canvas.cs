namespace Engine.UI;

/// <summary>The root of a UI: the widgets below it are laid out by their rectangle transforms and drawn over the frame.</summary>
public sealed class Canvas : Component;
