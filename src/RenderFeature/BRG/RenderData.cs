using Engine;
using Engine.Rendering;

namespace BRG;

/// <summary>
/// One group of instances drawn with one mesh (its sub-mesh 0) and one material.
/// Equal when all four fields are: mesh and material by object identity, where every missing
/// (null or destroyed) object equals every other missing one.
/// </summary>
[Serializable]
public struct RenderData : IEquatable<RenderData>
{
    public Mesh? mesh;
    public Material? material;
    public int instanceCount;
    public int startIndex;

    public readonly bool Equals(RenderData other) =>
        SameObject(mesh, other.mesh) && SameObject(material, other.material) &&
        instanceCount == other.instanceCount && startIndex == other.startIndex;

    public override readonly bool Equals(object? obj) => obj is RenderData other && Equals(other);

    // Hashes the object ids, which stay the same when an object is destroyed, so an entry stored
    // as a map key is still found with its own value after its mesh or material went away.
    public override readonly int GetHashCode() =>
        HashCode.Combine(mesh?.InstanceId ?? 0, material?.InstanceId ?? 0, instanceCount, startIndex);

    public static bool operator ==(RenderData left, RenderData right) => left.Equals(right);

    public static bool operator !=(RenderData left, RenderData right) => !left.Equals(right);

    /// <summary>The engine's object equality: identical, or both missing.</summary>
    internal static bool SameObject(EngineObject? a, EngineObject? b) =>
        ReferenceEquals(a, b) || (!a.IsAlive() && !b.IsAlive());
}
