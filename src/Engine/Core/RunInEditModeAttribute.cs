namespace Engine;

/// <summary>The component's moments also run while a scene is edited, not only in play.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunInEditModeAttribute : Attribute;
