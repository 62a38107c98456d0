using System.Numerics;

namespace Engine.Pipeline;

/// <summary>
/// One tile of a shadow atlas: the light's view and projection (OpenGL clip space) for that tile, the world-to-shadow
/// transform into atlas coordinates (x, y in 0..1, z the stored depth), the tile's place and size in texels, and its split.
/// </summary>
public struct ShadowSliceData
{
    public Matrix4x4 ViewMatrix;
    public Matrix4x4 ProjectionMatrix;
    public Matrix4x4 ShadowTransform;
    public int OffsetX;
    public int OffsetY;
    public int Resolution;
    public ShadowSplitData SplitData;
}
