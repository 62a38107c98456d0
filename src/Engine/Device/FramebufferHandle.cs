namespace Engine.Device;

/// <summary>A framebuffer owned by a graphics device; Id 0 is the window's own framebuffer.</summary>
public readonly record struct FramebufferHandle(int Id)
{
    public static FramebufferHandle Window => default;

    public bool IsWindow => Id == 0;

    public override string ToString() => IsWindow ? "Framebuffer (window)" : $"Framebuffer {Id}";
}
