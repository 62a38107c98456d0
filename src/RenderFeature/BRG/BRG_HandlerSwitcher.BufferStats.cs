using System.Numerics;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_HandlerSwitcher
{
    /// <summary>Statistics and sanity flags of one mesh-and-material group of the handler's data asset.</summary>
    public sealed class BufferStats
    {
        public string meshName = "";
        public int instanceCount;
        public long bufferSize;
        public int startIndex;
        /// <summary>Twice the extents of the mesh's bounds, in the mesh's own coordinates.</summary>
        public Vector3 boundsSize;
        public bool hasAbnormalScale;
        public bool hasAbnormalPos;
        public Material? material;
        /// <summary>Names of the other meshes whose groups use the same material, once per such group.</summary>
        public List<string> sharedWithMeshes = [];
    }
}
