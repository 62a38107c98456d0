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

    // A missing object hashes as 0, as every missing object is equal to every other; so the hash of a
    // value changes when its mesh or material is destroyed (the manager's totals map keys on the counts alone).
    public override readonly int GetHashCode() =>
        HashCode.Combine(IdOf(mesh), IdOf(material), instanceCount, startIndex);

    static int IdOf(EngineObject? obj) => obj.IsAlive() ? obj!.InstanceId : 0;

    public static bool operator ==(RenderData left, RenderData right) => left.Equals(right);

    public static bool operator !=(RenderData left, RenderData right) => !left.Equals(right);

    /// <summary>The engine's object equality: identical, or both missing.</summary>
    internal static bool SameObject(EngineObject? a, EngineObject? b) =>
        ReferenceEquals(a, b) || (!a.IsAlive() && !b.IsAlive());
}
