/*
 * Reports memory use in bytes, for one handler or in total, on the CPU side and the GPU side. CPU
 * figures come from the lengths of the records' native arrays, GPU figures from the count and
 * stride of the buffers now in the slots. As entries share buffers between handlers, a handler's
 * GPU figure is a proportional estimate.
 */
using Engine;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>Bytes of the handler's instance copies: 12 + 16 + 12 + 1 per instance; 0 when not registered.</summary>
    public long GetHandlerNativeArrayMemoryUsage(BRG_Handler? handler) =>
        handler is not null && _handlerDataMap.TryGetValue(handler.InstanceId, out var record) ? NativeArrayBytes(record) : 0;

    public long GetTotalNativeArrayMemoryUsage()
    {
        long total = 0;
        foreach (var record in _handlerDataMap.Values) total += NativeArrayBytes(record);
        return total;
    }

    /// <summary>
    /// For 100 instances: 1200 + 1600 + 1200 + 100 = 4100 bytes, a flag taking one byte. Arrays
    /// that are not created add nothing.
    /// </summary>
    static long NativeArrayBytes(HandlerRenderData record)
    {
        long bytes = 0;
        if (record.positions.IsCreated) bytes += record.positions.Length * PositionStride;
        if (record.rotations.IsCreated) bytes += record.rotations.Length * RotationStride;
        if (record.scales.IsCreated) bytes += record.scales.Length * ScaleStride;
        if (record.visibility.IsCreated) bytes += record.visibility.Length;
        return bytes;
    }

    public long GetTotalComputeBufferMemoryUsage() =>
        BufferBytes(_positionBuffers) + BufferBytes(_rotationBuffers) + BufferBytes(_scaleBuffers) + BufferBytes(_argsBuffers);

    /// <summary>
    /// Null slots add nothing, and a missing array gives 0.
    /// </summary>
    static long BufferBytes(GraphicsBuffer?[]? slots)
    {
        long bytes = 0;
        if (slots is not null)
            foreach (var buffer in slots)
                if (buffer is not null) bytes += buffer.Count * buffer.Stride;
        return bytes;
    }

    /// <summary>
    /// The handler's share of the GPU buffers: for each of its groups equal in all four fields to an entry,
    /// the group's count over the entry's total of each of the entry's buffers.
    /// </summary>
    public long GetHandlerComputeBufferMemoryUsage(BRG_Handler? handler)
    {
        if (handler is null || !_handlerDataMap.ContainsKey(handler.InstanceId)) return 0;
        long bytes = 0;
        foreach (var group in GroupsOf(handler))
        {
            int i = _uniqueRenderDatas.IndexOf(group);
            // A total below 1 is skipped, which also keeps the division below from dividing by
            // zero.
            if (i < 0 || !group.mesh.IsAlive() || !_renderDataInstanceCounts.TryGetValue(group, out int total) || total < 1) continue;
            // A group of 30 in a total of 120 has a share of 0.25: of a position buffer of 120 ×
            // 12 = 1440 bytes it is charged 360.
            float share = (float)group.instanceCount / total;
            bytes += SharedBytes(_positionBuffers, i, share) + SharedBytes(_rotationBuffers, i, share) +
                SharedBytes(_scaleBuffers, i, share) + SharedBytes(_argsBuffers, i, share);
        }
        return bytes;
    }

    /// <summary>
    /// The cast drops the fraction for each buffer separately, so the shares of several handlers
    /// can add up to slightly less than the buffer.
    /// </summary>
    static long SharedBytes(GraphicsBuffer?[]? slots, int i, float share) =>
        SlotBuffer(slots, i) is { } buffer ? (long)(share * (buffer.Count * buffer.Stride)) : 0;
}
