namespace Engine.Tests.Serialization.Fixtures;

/// <summary>A value type that only a registered converter can store.</summary>
public readonly record struct TargetWeight(float Kilograms);
