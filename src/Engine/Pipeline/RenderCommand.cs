using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// One recorded command, plain data. Which fields a kind uses:
/// temporaries: <see cref="NameId"/>, <see cref="Descriptor"/>, <see cref="Filter"/>;
/// set render target: <see cref="Target"/> (colour), <see cref="Depth"/>, <see cref="ClearFlags"/>, <see cref="ClearColor"/>;
/// clear: <see cref="ClearFlags"/>, <see cref="ClearColor"/>, <see cref="Float"/> (depth);
/// blit: <see cref="Source"/>, <see cref="Target"/>, <see cref="Material"/>, <see cref="PassIndex"/>;
/// globals: <see cref="NameId"/> with <see cref="Float"/>, <see cref="Vector"/>, <see cref="Matrix"/>, <see cref="Source"/> (texture)
/// or an array (read it with <see cref="CommandBuffer.GetMatrices"/> / <see cref="CommandBuffer.GetVectors"/>);
/// keywords and samples: <see cref="Name"/>; viewport: <see cref="Vector"/> (x, y, width, height from the bottom left);
/// view and projection: <see cref="Matrix"/> (view), <see cref="Matrix2"/> (projection);
/// draw renderers: <see cref="CullResults"/>, <see cref="Drawing"/>, <see cref="Filtering"/>.
/// </summary>
public readonly record struct RenderCommand(RenderCommandKind Kind)
{
    public int NameId { get; init; }
    public string? Name { get; init; }
    public RenderTextureDescriptor Descriptor { get; init; }
    public FilterMode Filter { get; init; }
    public RenderTargetIdentifier Source { get; init; }
    public RenderTargetIdentifier Target { get; init; }
    public RenderTargetIdentifier Depth { get; init; }
    public ClearFlags ClearFlags { get; init; }
    public Color ClearColor { get; init; }
    public Material? Material { get; init; }
    public int PassIndex { get; init; }
    public float Float { get; init; }
    public Vector4 Vector { get; init; }
    public Matrix4x4 Matrix { get; init; }
    public Matrix4x4 Matrix2 { get; init; }
    public int ArrayStart { get; init; }
    public int ArrayLength { get; init; }
    public CullResults? CullResults { get; init; }
    public DrawingSettings Drawing { get; init; }
    public FilteringSettings Filtering { get; init; }

    /// <summary>The property name of <see cref="NameId"/>.</summary>
    public string PropertyName => ShaderPropertyNames.ToName(NameId);

    public override string ToString() => Kind switch
    {
        RenderCommandKind.GetTemporaryRT => $"GetTemporaryRT {PropertyName} {Descriptor.Width}x{Descriptor.Height} {Descriptor.ColorFormat} depth {Descriptor.DepthBufferBits}",
        RenderCommandKind.ReleaseTemporaryRT => $"ReleaseTemporaryRT {PropertyName}",
        RenderCommandKind.SetRenderTarget => $"SetRenderTarget {Target} depth {Depth} clear {ClearFlags}",
        RenderCommandKind.Blit => $"Blit {Source} -> {Target}{(Material is null ? "" : $" with '{Material.Name}' pass {PassIndex}")}",
        RenderCommandKind.EnableKeyword or RenderCommandKind.DisableKeyword or RenderCommandKind.BeginSample or RenderCommandKind.EndSample => $"{Kind} {Name}",
        RenderCommandKind.SetGlobalFloat => $"SetGlobalFloat {PropertyName} = {Float}",
        RenderCommandKind.SetGlobalVector => $"SetGlobalVector {PropertyName} = {Vector}",
        RenderCommandKind.SetGlobalMatrix or RenderCommandKind.SetGlobalMatrixArray or RenderCommandKind.SetGlobalVectorArray
            or RenderCommandKind.SetGlobalTexture => $"{Kind} {PropertyName}",
        _ => Kind.ToString(),
    };
}
