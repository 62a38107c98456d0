namespace Engine;

/// <summary>Marks a static parameterless method that runs once before the first scene of a game loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute;
