/*
 * Carries what registration copies from a handler and what culling and packing later read. The
 * four arrays run in parallel, one index per instance, and a group picks out a range of them by
 * start index and count.
 */
using System.Numerics;
using Engine.Jobs;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>One registered handler: the manager's own copy of its instances and its visibility flags.</summary>
    public sealed class HandlerRenderData
    {
        public BRG_Handler? handler;
        public NativeArray<Vector3> positions;
        public NativeArray<Vector3> scales;
        public NativeArray<Quaternion> rotations;
        public NativeArray<bool> visibility;
        public bool needsPositionUpdate;
        public Vector3 moveOffset;
        public int instanceCount;
        public int startIndex;
        public bool hasInitializedPosition;
        public bool _needUpdatePos;

        /// <summary>
        /// Persistent native memory is not garbage collected, so this must run before the record is
        /// dropped.
        /// </summary>
        internal void ReleaseArrays()
        {
            if (positions.IsCreated) positions.Dispose();
            if (scales.IsCreated) scales.Dispose();
            if (rotations.IsCreated) rotations.Dispose();
            if (visibility.IsCreated) visibility.Dispose();
        }
    }
}
