namespace Engine;

/// <summary>A hint the editor shows when the pointer rests on the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
