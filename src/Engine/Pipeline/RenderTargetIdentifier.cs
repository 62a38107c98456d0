/*
 * Describes a target by a kind plus the one value that kind needs: a name identifier for a
 * temporary, a texture reference for a texture, neither for the camera target. The private
 * constructor leaves creation to the factories and conversions here, which fill an unused
 * identifier with -1 and an unused texture with null.
 */
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>Names a render target in recorded commands: a temporary target by identifier, a texture, or the camera's final target.</summary>
public readonly record struct RenderTargetIdentifier
{
    RenderTargetIdentifier(RenderTargetKind kind, int nameId, Texture? texture)
    {
        Kind = kind;
        NameId = nameId;
        Texture = texture;
    }

    public RenderTargetKind Kind { get; }

    /// <summary>The property identifier of a temporary target.</summary>
    public int NameId { get; }

    public Texture? Texture { get; }

    /// <summary>
    /// The default value works as none because None is the first member of RenderTargetKind, with
    /// value 0.
    /// </summary>
    public static RenderTargetIdentifier None => default;

    public static RenderTargetIdentifier CameraTarget => new(RenderTargetKind.CameraTarget, -1, null);

    public bool IsNone => Kind == RenderTargetKind.None;

    public static RenderTargetIdentifier Temporary(int nameId) => new(RenderTargetKind.Temporary, nameId, null);

    public static RenderTargetIdentifier Temporary(string name) => Temporary(Shader.PropertyToID(name));

    public static RenderTargetIdentifier Of(Texture texture) => new(RenderTargetKind.Texture, -1, texture ?? throw new ArgumentNullException(nameof(texture)));

    public static implicit operator RenderTargetIdentifier(int nameId) => Temporary(nameId);

    /// <summary>
    /// Goes through Of, so converting a null texture throws instead of giving None.
    /// </summary>
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => Of(texture);

    public override string ToString() => Kind switch
    {
        RenderTargetKind.Temporary => $"temporary '{ShaderPropertyNames.ToName(NameId)}'",
        RenderTargetKind.Texture => $"texture '{Texture!.Name}'",
        RenderTargetKind.CameraTarget => "camera target",
        _ => "none",
    };
}
