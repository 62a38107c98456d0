/*
 * Maps the device's texture formats to the two descriptions OpenGL wants of them: the sized format
 * that fixes a texture's storage, and the channel layout and component type of pixels copied in or
 * out. Both are plain switches over the same six formats, so a new format has to be added to each,
 * or textures of it would be created and then throw on their first upload.
 */
using Silk.NET.OpenGL;

namespace Engine.Device;

/// <summary>OpenGL names of the device's texture formats.</summary>
static class GlFormats
{
    /// <summary>
    /// Depth16 and Depth24 store normalised integers while Depth32 stores floats, which is why
    /// PixelLayout pairs it with Float.
    /// </summary>
    public static SizedInternalFormat InternalFormat(TextureFormat format) => format switch
    {
        TextureFormat.Rgba8 => SizedInternalFormat.Rgba8,
        TextureFormat.Rgba16F => SizedInternalFormat.Rgba16f,
        TextureFormat.R32F => SizedInternalFormat.R32f,
        TextureFormat.Depth16 => SizedInternalFormat.DepthComponent16,
        TextureFormat.Depth24 => SizedInternalFormat.DepthComponent24,
        TextureFormat.Depth32 => SizedInternalFormat.DepthComponent32f,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format"),
    };

    /// <summary>Layout of pixel data handed to uploads, matching <see cref="TextureFormatInfo.BytesPerPixel"/>.</summary>
    public static (PixelFormat Format, PixelType Type) PixelLayout(TextureFormat format) => format switch
    {
        TextureFormat.Rgba8 => (PixelFormat.Rgba, PixelType.UnsignedByte),
        TextureFormat.Rgba16F => (PixelFormat.Rgba, PixelType.HalfFloat),
        TextureFormat.R32F => (PixelFormat.Red, PixelType.Float),
        TextureFormat.Depth16 => (PixelFormat.DepthComponent, PixelType.UnsignedShort),
        TextureFormat.Depth24 => (PixelFormat.DepthComponent, PixelType.UnsignedInt),
        TextureFormat.Depth32 => (PixelFormat.DepthComponent, PixelType.Float),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format"),
    };
}
