using System.Numerics;

namespace Engine.Pipeline;

/// <summary>What one cascade of a light's shadow map covers: its culling sphere (centre in x, y, z, radius in w).</summary>
public struct ShadowSplitData
{
    public Vector4 CullingSphere;
}
