namespace Engine;

/// <summary>
/// The names of the 32 layers. "Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4 and "UI" 5 are
/// defined from the start; a new game (<see cref="PlayerLoop.Reset"/>) restores these defaults.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    static readonly string[] s_names = new string[Count];

    static Layers() => ResetToDefaults();

    /// <summary>The number of the layer called <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty when it has none or lies outside 0 to 31.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>Names layer <paramref name="layer"/>; an empty name leaves it unnamed.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layer for the name '{name}' must be 0 to 31");
        s_names[layer] = name;
    }

    public static void ResetToDefaults()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }
}
