using System.Runtime.CompilerServices;
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Serialization.Converters;

/// <summary>
/// Textures read from image files (PNG, also JPEG, BMP, TGA). A file read with the same sampling settings gives one
/// shared texture until a new game starts; every texture remembers its file so that it is saved as that file again.
/// </summary>
static class ImageFiles
{
    readonly record struct Key(string FullPath, FilterMode Filter, TextureWrapMode Wrap);

    static readonly Dictionary<Key, Texture2D> s_shared = [];
    static readonly ConditionalWeakTable<Texture2D, string> s_fileOf = [];

    /// <summary>The shared texture of the file, read now when missing.</summary>
    public static Texture2D Shared(string fullPath, FilterMode filter, TextureWrapMode wrap)
    {
        var key = new Key(fullPath, filter, wrap);
        if (s_shared.TryGetValue(key, out var texture) && texture.IsAlive()) return texture;
        return s_shared[key] = Read(fullPath, filter, wrap);
    }

    /// <summary>A new texture of its own, read from the file.</summary>
    public static Texture2D Read(string fullPath, FilterMode filter, TextureWrapMode wrap)
    {
        ImageResult image;
        using (var stream = File.OpenRead(fullPath)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(image.Width, image.Height, Path.GetFileNameWithoutExtension(fullPath)) { FilterMode = filter, WrapMode = wrap };
        var pixels = new Color[image.Width * image.Height];
        // Image files list rows from the top, textures from the bottom.
        for (int y = 0; y < image.Height; y++)
        {
            int row = (image.Height - 1 - y) * image.Width * 4;
            for (int x = 0; x < image.Width; x++)
            {
                int i = row + x * 4;
                pixels[y * image.Width + x] = new Color(image.Data[i] / 255f, image.Data[i + 1] / 255f, image.Data[i + 2] / 255f, image.Data[i + 3] / 255f);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        s_fileOf.AddOrUpdate(texture, fullPath);
        return texture;
    }

    /// <summary>The file the texture was read from, or null.</summary>
    public static string? FileOf(Texture2D texture) => s_fileOf.TryGetValue(texture, out var path) ? path : null;

    /// <summary>Forgets the shared textures; the next use reads the files again. Runs when a new game starts.</summary>
    [StartupHook]
    public static void ClearShared() => s_shared.Clear();
}
