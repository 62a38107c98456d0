namespace Engine;

/// <summary>A point of an animation curve with the slopes on its two sides (value per unit of time).
/// An infinite tangent makes the segment beside it a step.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
