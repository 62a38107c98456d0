namespace Engine;

/// <summary>A heading the editor shows above the field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
