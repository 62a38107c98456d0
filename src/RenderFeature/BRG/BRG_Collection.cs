using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A value view of a <see cref="BRG_CollectionAsset"/>; its arrays are the asset's own, not copies.</summary>
public struct BRG_Collection
{
    public SceneObject? targetPrefab;
    public Mesh? targetMesh;
    public Material? targetMaterial;
    public Vector3[]? positions;
    public Quaternion[]? rotations;
    public Vector3[]? scales;

    public static BRG_Collection BRGAssetToStruct(BRG_CollectionAsset asset, BRG_Collection collection)
    {
        collection.targetPrefab = asset.targetPrefab;
        collection.targetMesh = asset.targetMesh;
        collection.targetMaterial = asset.targetMaterial;
        collection.positions = asset.positions;
        collection.rotations = asset.rotations;
        collection.scales = asset.scales;
        return collection;
    }

    /// <summary>
    /// Converts every asset into the element of the same index. The elements hold object references,
    /// so the destination is a span rather than native memory; it must be at least as long as the assets.
    /// </summary>
    public static Span<BRG_Collection> BRGAssetsToStructs(BRG_CollectionAsset[] assetArray, Span<BRG_Collection> collectionArray)
    {
        for (int i = 0; i < assetArray.Length; i++)
            collectionArray[i] = BRGAssetToStruct(assetArray[i], collectionArray[i]);
        return collectionArray;
    }
}
