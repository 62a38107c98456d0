namespace Engine.Rendering;

/// <summary>One queued indirect instanced draw of a mesh's sub-mesh; the GPU reads its counts from <see cref="Arguments"/>.</summary>
public readonly record struct IndirectDraw(
    Mesh Mesh,
    int SubMeshIndex,
    Material Material,
    Bounds Bounds,
    GraphicsBuffer Arguments,
    int ArgumentsOffset,
    MaterialPropertyBlock? Properties,
    ShadowCastingMode CastShadows,
    bool ReceiveShadows,
    int Layer,
    Camera? Camera,
    LightProbeUsage LightProbeUsage);
