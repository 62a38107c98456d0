namespace Engine.Device;

/// <summary>A texture owned by a graphics device; Id 0 is no texture.</summary>
public readonly record struct TextureHandle(int Id)
{
    public static TextureHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => $"Texture {Id}";
}
