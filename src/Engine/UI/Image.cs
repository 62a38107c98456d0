namespace Engine.UI;

/// <summary>A filled rectangle of one colour, drawn under the canvas's other widgets: a panel's backing.</summary>
public sealed class Image : Component
{
    [field: SerializeField]
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);
}
