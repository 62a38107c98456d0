/*
 * Answers questions about a TextureFormat through extension methods. TextureDescriptor.SizeInBytes
 * multiplies BytesPerPixel by the area, so 256 x 256 in Rgba16F gives 524288 bytes.
 */
namespace Engine.Device;

public static class TextureFormatInfo
{
    /// <summary>
    /// A depth format added to the enum counts as colour until listed here; undefined values give
    /// false, while BytesPerPixel throws.
    /// </summary>
    public static bool IsDepth(this TextureFormat format) =>
        format is TextureFormat.Depth16 or TextureFormat.Depth24 or TextureFormat.Depth32;

    /// <summary>Bytes per pixel of the data handed to <see cref="IGraphicsDevice.SetTextureData{T}"/>.</summary>
    public static int BytesPerPixel(this TextureFormat format) => format switch
    {
        TextureFormat.Rgba8 => 4,
        TextureFormat.Rgba16F => 8,
        TextureFormat.R32F => 4,
        TextureFormat.Depth16 => 2,
        TextureFormat.Depth24 => 4,
        TextureFormat.Depth32 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format"),
    };
}
