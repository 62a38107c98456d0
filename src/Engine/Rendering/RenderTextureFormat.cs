namespace Engine.Rendering;

/// <summary>Pixel format of a render texture's colour; <see cref="Depth"/> and <see cref="Shadowmap"/> have depth only.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels.</summary>
    ARGB32,
    /// <summary>Four 16-bit float channels.</summary>
    ARGBHalf,
    /// <summary>One 32-bit float channel.</summary>
    RFloat,
    Depth,
    /// <summary>Depth sampled with comparison, as a shadow map.</summary>
    Shadowmap,
}
