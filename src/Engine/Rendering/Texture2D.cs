/*
 * Keeps the pixels in a CPU array and makes the device texture only when GetSampledTexture is
 * called. Setting pixels changes just the array; Apply marks it stale, and the next
 * GetSampledTexture converts the whole array to bytes and uploads it. The handle belongs to the
 * device stored beside it, so the two change together.
 */
using Engine.Device;

namespace Engine.Rendering;

/// <summary>An RGBA8 image made on the CPU, rows from the bottom; <see cref="Apply"/> sends changed pixels on the next use.</summary>
public sealed class Texture2D : Texture
{
    readonly Color[] _pixels;
    IGraphicsDevice? _device;
    TextureHandle _handle;
    bool _stale = true;

    public Texture2D(int width, int height, string name = "Texture2D") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, was {width} x {height}");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>
    /// Rows lie one after another: in a texture 4 wide, pixel (1, 2) is element 2 * 4 + 1 = 9.
    /// </summary>
    public Color GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color color) => _pixels[y * Width + x] = color;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"texture '{Name}' needs {_pixels.Length} pixels, was given {pixels.Length}", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public void Apply() => _stale = true;

    internal override TextureHandle GetSampledTexture(IGraphicsDevice device)
    {
        // A handle means something only on the device that made it, so another device starts with
        // none and gets its own texture below.
        if (_device != device)
        {
            _device = device;
            _handle = default;
        }
        if (_handle.IsNone)
        {
            _handle = device.CreateTexture(new TextureDescriptor(Width, Height, TextureFormat.Rgba8, ToDevice(FilterMode), ToDevice(WrapMode)));
            // A new device texture has no pixels yet, so it needs an upload even when Apply was
            // not called.
            _stale = true;
        }
        if (_stale)
        {
            var bytes = new byte[_pixels.Length * 4];
            for (int i = 0; i < _pixels.Length; i++)
            {
                var c = _pixels[i];
                bytes[i * 4] = ToByte(c.R);
                bytes[i * 4 + 1] = ToByte(c.G);
                bytes[i * 4 + 2] = ToByte(c.B);
                bytes[i * 4 + 3] = ToByte(c.A);
            }
            device.SetTextureData<byte>(_handle, bytes);
            _stale = false;
        }
        return _handle;
    }

    /// <summary>
    /// Clamped before the cast, so values outside 0 to 1 saturate instead of wrapping: 1.5 gives
    /// 382, then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private protected override void OnDestroying()
    {
        if (_device is not null && !_handle.IsNone) _device.ReleaseTexture(_handle);
        _handle = default;
        _device = null;
    }
}
