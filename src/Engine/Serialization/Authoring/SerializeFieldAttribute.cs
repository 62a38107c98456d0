namespace Engine;

/// <summary>Stores a non-public field with its object's settings.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
