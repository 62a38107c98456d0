namespace Engine;

/// <summary>Keeps a stored field out of the editor's view; it is still stored.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInEditorAttribute : Attribute;
