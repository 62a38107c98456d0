namespace Engine;

/// <summary>Empty space, in pixels, that the editor leaves above the field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SpaceAttribute(float height = 8f) : Attribute
{
    public float Height { get; } = height;
}
