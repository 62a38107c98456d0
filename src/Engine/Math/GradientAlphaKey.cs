namespace Engine;

/// <summary>An opacity of a gradient at a time in [0, 1].</summary>
public record struct GradientAlphaKey(float Alpha, float Time);
