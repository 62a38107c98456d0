namespace Engine;

/// <summary>A colour of a gradient at a time in [0, 1]; its alpha is not used.</summary>
public record struct GradientColorKey(Color Color, float Time);
