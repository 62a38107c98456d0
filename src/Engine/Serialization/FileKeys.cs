/*
 * Gives the readers and writers of the file formats one spelling for each key, as compile-time
 * constants. JsonErrorLocator matches the name, type, fields, objects and components keys exactly,
 * including case, to say where malformed JSON broke. Changing a value changes the format: files
 * already saved with the old key no longer match.
 */
namespace Engine.Serialization;

/// <summary>Keys of the scene and asset file formats.</summary>
static class FileKeys
{
    public const string Type = "type";
    public const string Name = "name";
    public const string Fields = "fields";
    public const string Reference = "ref";
    public const string Asset = "asset";
    public const string AdditiveScenes = "additiveScenes";
    public const string Objects = "objects";
    public const string Id = "id";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Parent = "parent";
    public const string Transform = "transform";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";
    public const string RectTransform = "rectTransform";
    public const string AnchorMin = "anchorMin";
    public const string AnchorMax = "anchorMax";
    public const string AnchoredPosition = "anchoredPosition";
    public const string SizeDelta = "sizeDelta";
    public const string Pivot = "pivot";
    public const string Components = "components";
    public const string Enabled = "enabled";
}
