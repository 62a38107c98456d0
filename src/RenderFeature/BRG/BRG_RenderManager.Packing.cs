using System.Numerics;
using Engine;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>The visible instances of every group of the entry's mesh and material, over all records.</summary>
    internal int CountVisible(in RenderData entry)
    {
        int visible = 0;
        foreach (var record in _handlerDataMap.Values)
        {
            var groups = GroupsOfLiveHandler(record);
            for (int g = 0; g < groups.Length; g++)
                if (GroupCounts(record, groups[g], entry))
                    visible += InstancePacking.CountSet(record.visibility.AsReadOnlySpan().Slice(groups[g].startIndex, groups[g].instanceCount));
        }
        return visible;
    }

    /// <summary>
    /// Writes the visible instances of the entry's pair at the start of the three outputs: records in
    /// registry order, then groups in array order, then instances in index order, each position at its
    /// record's offset. Each output holds at least the visible count.
    /// </summary>
    internal void PackVisible(in RenderData entry, Span<Vector3> positions, Span<Quaternion> rotations, Span<Vector3> scales)
    {
        int k = 0;
        foreach (var record in _handlerDataMap.Values)
        {
            var groups = GroupsOfLiveHandler(record);
            for (int g = 0; g < groups.Length; g++)
            {
                var group = groups[g];
                if (!GroupCounts(record, group, entry) || !GroupFits(record.positions.Length, group) ||
                    !GroupFits(record.rotations.Length, group) || !GroupFits(record.scales.Length, group))
                    continue;
                k = InstancePacking.Pack(
                    record.visibility.AsReadOnlySpan().Slice(group.startIndex, group.instanceCount),
                    record.positions.AsReadOnlySpan().Slice(group.startIndex, group.instanceCount),
                    record.rotations.AsReadOnlySpan().Slice(group.startIndex, group.instanceCount),
                    record.scales.AsReadOnlySpan().Slice(group.startIndex, group.instanceCount),
                    record.moveOffset, positions, rotations, scales, k);
            }
        }
    }

    static RenderData[] GroupsOfLiveHandler(HandlerRenderData record) =>
        record.handler.IsAlive() ? GroupsOf(record.handler!) : [];

    /// <summary>A group adds to an entry when it names the entry's live mesh and material and its range has flags.</summary>
    static bool GroupCounts(HandlerRenderData record, in RenderData group, in RenderData entry) =>
        group.mesh.IsAlive() && group.material.IsAlive() &&
        ReferenceEquals(group.mesh, entry.mesh) && ReferenceEquals(group.material, entry.material) &&
        group.instanceCount >= 1 && record.visibility.IsCreated && GroupFits(record.visibility.Length, group);

    static bool GroupFits(int length, in RenderData group) =>
        group.startIndex >= 0 && (long)group.startIndex + group.instanceCount <= length;
}
