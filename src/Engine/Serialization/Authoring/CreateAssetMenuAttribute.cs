namespace Engine;

/// <summary>An entry of the editor's create-asset menu for a data asset type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CreateAssetMenuAttribute(string menuName, string fileName) : Attribute
{
    /// <summary>The menu path, e.g. "Graphics/GraphicAsset".</summary>
    public string MenuName { get; } = menuName;

    /// <summary>The default file name of a new asset, without extension.</summary>
    public string FileName { get; } = fileName;
}
