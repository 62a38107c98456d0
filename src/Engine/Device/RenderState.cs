namespace Engine.Device;

/// <summary>Fixed-function state of a draw. The depth test passes for depths less than or equal to the stored one.</summary>
public readonly record struct RenderState(
    BlendMode Blend = BlendMode.Off,
    bool DepthTest = true,
    bool DepthWrite = true,
    CullMode Cull = CullMode.Back)
{
    public RenderState() : this(BlendMode.Off) { }

    public static RenderState Opaque => new();

    /// <summary>No depth, no culling, no blending: for full-screen passes.</summary>
    public static RenderState FullScreen => new(BlendMode.Off, DepthTest: false, DepthWrite: false, Cull: CullMode.Off);
}
