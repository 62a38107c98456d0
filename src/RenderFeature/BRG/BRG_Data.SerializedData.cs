using System.Numerics;
using Engine;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_Data
{
    /// <summary>
    /// The stored, baked form: one mesh, material, template and count per group, then the instances of
    /// group 0, of group 1 and so on in the three per-instance arrays.
    /// </summary>
    [Serializable]
    public struct SerializedData
    {
        public Mesh?[]? meshes;
        public Material?[]? materials;
        public SceneObject?[]? prefabs;
        public int[]? instanceCounts;
        public Vector3[]? positions;
        public Vector3[]? scales;
        public Quaternion[]? rotations;
    }
}
