/*
 * Keeps the GPU side of the entry list: four parallel arrays in which slot i holds the argument,
 * position, rotation and scale buffers of entry i. RebuildBuffers sizes them from the registered
 * totals whenever the entry list changes, since slots are matched to entries by index alone. On
 * every running frame UpdateBuffers counts an entry's visible instances, enlarges its slot if
 * needed, uploads the draw arguments and then the packed instance data. It reads the visibility
 * flags, so culling has to finish first. A slot may be null, and readers go through SlotBuffer to
 * allow for that.
 */
using System.Numerics;
using Engine;
using Engine.Jobs;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>
    /// Bytes per element: three floats are 12, a quaternion's four are 16. They must equal the
    /// sizes of the Vector3 and Quaternion elements uploaded in UpdateBuffers, and the memory
    /// figures use them too.
    /// </summary>
    const int PositionStride = 12;
    const int RotationStride = 16;
    const int ScaleStride = 12;

    static readonly int PositionBufferId = Shader.PropertyToID("_PositionBuffer");
    static readonly int RotationBufferId = Shader.PropertyToID("_RotationBuffer");
    static readonly int ScaleBufferId = Shader.PropertyToID("_ScaleBuffer");

    /// <summary>
    /// Five uints make 20 bytes, so the argument buffer is a single 20-byte element.
    /// </summary>
    int ArgsStride => _args.Length * sizeof(uint);

    /// <summary>Releases the whole buffer set and creates it anew, one slot per entry, sized by the entries' totals.</summary>
    void RebuildBuffers()
    {
        CleanupBuffers();
        int n = _uniqueRenderDatas.Count;
        // With no entries the arrays stay null and _isInitialized stays false, which stops
        // OnUpdate.
        if (n == 0) return;
        _argsBuffers = new GraphicsBuffer?[n];
        _positionBuffers = new GraphicsBuffer?[n];
        _rotationBuffers = new GraphicsBuffer?[n];
        _scaleBuffers = new GraphicsBuffer?[n];
        for (int i = 0; i < n; i++)
        {
            var entry = _uniqueRenderDatas[i];
            if (!entry.mesh.IsAlive() || !entry.material.IsAlive())
            {
                Log.Error($"[BRG] Skipping buffer creation for invalid RenderData at index {i}: Mesh or Material is null");
                // The slot stays null instead of being removed, so later slots keep the index of
                // their entry.
                continue;
            }
            // The total over the registered groups of this mesh and material: groups of 30 and 20
            // give room for 50 with everything visible. A missing total counts as 0 and leaves the
            // slot null.
            int capacity = _renderDataInstanceCounts.GetValueOrDefault(entry);
            if (capacity > 0) CreateSlot(i, entry.material!, capacity);
        }
        _isInitialized = true;
    }

    void CreateSlot(int i, Material material, int capacity)
    {
        _argsBuffers![i] = new GraphicsBuffer(GraphicsBuffer.Target.IndirectArguments, 1, ArgsStride);
        var positions = _positionBuffers![i] = new GraphicsBuffer(GraphicsBuffer.Target.Structured, capacity, PositionStride);
        var rotations = _rotationBuffers![i] = new GraphicsBuffer(GraphicsBuffer.Target.Structured, capacity, RotationStride);
        var scales = _scaleBuffers![i] = new GraphicsBuffer(GraphicsBuffer.Target.Structured, capacity, ScaleStride);
        // The material has to be pointed at the new buffers on each creation, because the ones it
        // was bound to before have been released.
        material.SetBuffer(PositionBufferId, positions);
        material.SetBuffer(RotationBufferId, rotations);
        material.SetBuffer(ScaleBufferId, scales);
    }

    /// <summary>Releases every GPU buffer and empties the buffer set.</summary>
    void CleanupBuffers()
    {
        // The four arrays are created together with equal lengths, so the length of one serves for
        // all. Setting them to null afterwards makes a second call do nothing.
        if (_argsBuffers is not null)
            for (int i = 0; i < _argsBuffers.Length; i++)
            {
                SlotBuffer(_argsBuffers, i)?.Release();
                SlotBuffer(_positionBuffers, i)?.Release();
                SlotBuffer(_rotationBuffers, i)?.Release();
                SlotBuffer(_scaleBuffers, i)?.Release();
            }
        _argsBuffers = null;
        _positionBuffers = null;
        _rotationBuffers = null;
        _scaleBuffers = null;
        _isInitialized = false;
    }

    /// <summary>
    /// Gives null for a missing array, an index past the end or a slot that was skipped. The index
    /// must not be negative.
    /// </summary>
    static GraphicsBuffer? SlotBuffer(GraphicsBuffer?[]? slots, int i) =>
        slots is not null && i < slots.Length ? slots[i] : null;

    /// <summary>Counts, packs and uploads the visible instances of every entry. Allocates nothing managed.</summary>
    void UpdateBuffers()
    {
        for (int i = 0; i < _uniqueRenderDatas.Count; i++)
        {
            var entry = _uniqueRenderDatas[i];
            if (!entry.mesh.IsAlive())
            {
                Log.Warning("[BRG] Skipping buffer update for RenderData with null mesh.");
                continue;
            }
            var positionBuffer = SlotBuffer(_positionBuffers, i);
            if (positionBuffer is null)
            {
                Log.Error("[BRG] Invalid buffer index or null buffer encountered for RenderData.");
                continue;
            }

            int visible = CountVisible(entry);
            // Growing comes before the uploads because it replaces all four buffers, the arguments
            // included. It happens only when something is visible, and CountVisible counts nothing
            // unless the entry's material is alive, so CreateSlot gets a live one.
            if (positionBuffer.Count < visible) GrowSlot(i, entry, visible);
            FillArgs(entry.mesh!, visible);
            // Uploaded even when nothing is visible: the zero instance count must overwrite the
            // previous frame's, or Draw would repeat the old instances.
            SlotBuffer(_argsBuffers, i)?.SetData<uint>(_args);
            if (visible == 0) continue;

            var positions = new NativeArray<Vector3>(visible, Allocator.Temp);
            var rotations = new NativeArray<Quaternion>(visible, Allocator.Temp);
            var scales = new NativeArray<Vector3>(visible, Allocator.Temp);
            PackVisible(entry, positions.AsSpan(), rotations.AsSpan(), scales.AsSpan());
            // The slot is looked up again since GrowSlot may have replaced the buffer read above.
            SlotBuffer(_positionBuffers, i)?.SetData(positions, 0, 0, visible);
            SlotBuffer(_rotationBuffers, i)?.SetData(rotations, 0, 0, visible);
            SlotBuffer(_scaleBuffers, i)?.SetData(scales, 0, 0, visible);
            positions.Dispose();
            rotations.Dispose();
            scales.Dispose();
        }
    }

    /// <summary>Recreates the slot's four buffers with exactly <paramref name="capacity"/> instances; buffers never shrink here.</summary>
    void GrowSlot(int i, in RenderData entry, int capacity)
    {
        // The old buffers are released before CreateSlot overwrites the references to them. With
        // room for 100 and 150 visible, the new slot holds 150.
        SlotBuffer(_positionBuffers, i)?.Release();
        SlotBuffer(_rotationBuffers, i)?.Release();
        SlotBuffer(_scaleBuffers, i)?.Release();
        SlotBuffer(_argsBuffers, i)?.Release();
        CreateSlot(i, entry.material!, capacity);
    }

    /// <summary>
    /// Fills the shared _args in the order an indexed indirect draw reads it: index count, instance
    /// count, first index, base vertex, first instance. The caller must upload it before the next
    /// entry overwrites it. Submesh 0 is the one Draw names.
    /// </summary>
    void FillArgs(Mesh mesh, int visible)
    {
        var subMesh = mesh.GetSubMesh(0);
        _args[0] = (uint)subMesh.IndexCount;
        _args[1] = (uint)visible;
        _args[2] = (uint)subMesh.IndexStart;
        _args[3] = (uint)subMesh.BaseVertex;
        _args[4] = 0;
    }
}
