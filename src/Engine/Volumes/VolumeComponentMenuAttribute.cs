namespace Engine.Volumes;

/// <summary>Where the editor lists a volume component in its menu of components, e.g. "Blur/Radial".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class VolumeComponentMenuAttribute(string menu) : Attribute
{
    public string Menu { get; } = menu;
}
