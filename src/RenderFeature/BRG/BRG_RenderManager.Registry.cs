/*
 * Adds handlers to the registry and takes them out, keeping records, entries, totals and buffers
 * in step. Registering copies the instances into a new record, adds the handler's groups to the
 * entries by mesh and material, then rebuilds and fills the buffers. Unregistering undoes this in
 * the same order. Both end in RebuildBuffers, because buffer slots follow the positions in the
 * entry list.
 */
using System.Numerics;
using Engine;
using Engine.Jobs;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>Copies the handler's instances, merges its groups into the entries and rebuilds the buffers.</summary>
    public void RegisterHandler(BRG_Handler? handler)
    {
        if (!handler.IsAlive() || !handler!.brgData.IsAlive())
        {
            Log.Warning("[BRG] Attempted to register invalid handler: " + (handler.IsAlive() ? handler!.SceneObject.Name : "null"));
            return;
        }
        var data = handler.brgData!;
        int n = data.totalInstanceCount;
        var instances = data.instanceDataArray;
        // Checked before any state changes, so a handler whose asset is not expanded keeps the
        // registration it had.
        if (instances is null || instances.Length < n)
        {
            Log.Error($"[BRG] Handler {handler.SceneObject.Name}: BRG_Data {data.Name} holds {instances?.Length ?? 0} instance records of {n}; run BuildRuntimeData before registering");
            return;
        }
        // A second registration replaces the first. Without this the Add below would throw on the
        // duplicate key, with the new arrays already allocated.
        if (_handlerDataMap.ContainsKey(handler.InstanceId)) UnregisterHandler(handler);

        var record = new HandlerRenderData
        {
            handler = handler,
            positions = new NativeArray<Vector3>(n, Allocator.Persistent),
            scales = new NativeArray<Vector3>(n, Allocator.Persistent),
            rotations = new NativeArray<Quaternion>(n, Allocator.Persistent),
            visibility = new NativeArray<bool>(n, Allocator.Persistent),
            needsPositionUpdate = true,
            moveOffset = handler.GetTotalOffset(),
            hasInitializedPosition = false,
            instanceCount = n,
            startIndex = 0,
            _needUpdatePos = handler._needUpdatePos,
        };
        for (int i = 0; i < n; i++)
        {
            ref readonly var instance = ref instances[i];
            record.positions[i] = instance.position;
            record.scales[i] = instance.scale;
            record.rotations[i] = instance.rotation;
            // Instances start visible, so the upload at the end of registration includes them
            // before any culling has run.
            record.visibility[i] = true;
        }
        // The record must be in the map before UpdateBuffers, which finds instances by walking the
        // map.
        _handlerDataMap.Add(handler.InstanceId, record);

        UpdateRenderDataForHandler(handler);
        RebuildBuffers();
        // False when no entry exists, for example when the handler had no valid group; then there
        // is nothing to fill.
        if (_isInitialized) UpdateBuffers();
    }

    /// <summary>Frees the handler's record, takes its groups out of the totals and rebuilds the buffers.</summary>
    public void UnregisterHandler(BRG_Handler? handler)
    {
        // An unknown handler is ignored. The test is for null rather than for being alive, so a
        // destroyed handler can still be taken out by its id.
        if (handler is null || !_handlerDataMap.Remove(handler.InstanceId, out var record)) return;
        record.ReleaseArrays();

        foreach (var group in GroupsOf(handler))
        {
            int index = FindEntry(group);
            if (index < 0) continue;
            var entry = _uniqueRenderDatas[index];
            // Totals are keyed by the entry, which is the first group that brought in this pair,
            // so the lookup uses the entry and not the handler's own group.
            if (!_renderDataInstanceCounts.TryGetValue(entry, out int total)) continue;
            // With a total of 50, removing a group of 20 leaves 30 and the entry stays; removing
            // the remaining 30 deletes it.
            total -= group.instanceCount;
            if (total <= 0)
            {
                _renderDataInstanceCounts.Remove(entry);
                // Later entries move down one index here, so the old slots no longer match until
                // RebuildBuffers has run.
                _uniqueRenderDatas.RemoveAt(index);
            }
            else _renderDataInstanceCounts[entry] = total;
        }
        RebuildBuffers();
    }

    /// <summary>
    /// Groups with the same mesh and material share one entry, even within one handler, and their
    /// counts are added up.
    /// </summary>
    void UpdateRenderDataForHandler(BRG_Handler handler)
    {
        foreach (var group in GroupsOf(handler))
        {
            if (!group.mesh.IsAlive() || !group.material.IsAlive())
            {
                Log.Error("[BRG] Invalid RenderData in handler " + handler.SceneObject.Name + ": Mesh or Material is null");
                continue;
            }
            int index = FindEntry(group);
            if (index >= 0)
            {
                var entry = _uniqueRenderDatas[index];
                _renderDataInstanceCounts[entry] = _renderDataInstanceCounts.GetValueOrDefault(entry) + group.instanceCount;
            }
            else
            {
                // The group itself becomes the entry and the key of the total. Its own count and
                // start index still describe that one group; the sum is found only in the totals.
                _uniqueRenderDatas.Add(group);
                _renderDataInstanceCounts[group] = group.instanceCount;
            }
        }
    }

    /// <summary>The run-time groups of the handler's asset; none when the asset is gone or was never expanded.</summary>
    static RenderData[] GroupsOf(BRG_Handler handler) =>
        handler.brgData.IsAlive() ? handler.brgData!.renderDataArray ?? [] : [];

    /// <summary>The first entry with the group's mesh and material, or -1.</summary>
    int FindEntry(in RenderData group)
    {
        for (int i = 0; i < _uniqueRenderDatas.Count; i++)
        {
            var entry = _uniqueRenderDatas[i];
            if (RenderData.SameObject(entry.mesh, group.mesh) && RenderData.SameObject(entry.material, group.material)) return i;
        }
        return -1;
    }
}
