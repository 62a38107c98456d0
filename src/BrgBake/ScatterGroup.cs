using Engine.Rendering;

namespace BrgBake;

/// <summary>One baked group: a mesh and a material with their share of the instances.</summary>
public readonly record struct ScatterGroup(Mesh Mesh, Material Material);
