using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>The baked instances of one object template: its mesh, material and per-instance transforms.</summary>
public sealed class BRG_CollectionAsset : DataAsset
{
    public SceneObject? targetPrefab;
    public Mesh? targetMesh;
    public Material? targetMaterial;
    public Vector3[]? positions;
    public Quaternion[]? rotations;
    public Vector3[]? scales;
}
