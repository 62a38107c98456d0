/*
 * Holds the keywords that are on, compared by ordinal, so names that differ only in case are
 * separate. ShaderPass.VariantKey asks a material's set and the global one, and a keyword on in
 * either sets its bit.
 */
namespace Engine.Rendering;

/// <summary>Enabled shader keywords: of one material, or the global ones.</summary>
public sealed class ShaderKeywordSet
{
    readonly HashSet<string> _enabled = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Enabled => _enabled;

    public void Enable(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        _enabled.Add(keyword);
    }

    public void Disable(string keyword) => _enabled.Remove(keyword);

    public void Set(string keyword, bool enabled)
    {
        if (enabled) Enable(keyword);
        else Disable(keyword);
    }

    public bool IsEnabled(string keyword) => _enabled.Contains(keyword);

    public void Clear() => _enabled.Clear();

    public void CopyFrom(ShaderKeywordSet other)
    {
        // Emptied first, so the copy replaces the old keywords instead of adding to them.
        _enabled.Clear();
        _enabled.UnionWith(other._enabled);
    }
}
