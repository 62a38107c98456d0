/*
 * Runs the per-frame work in a fixed order: visibility flags, then buffer contents, then draws.
 * The flags live in each handler's record, UpdateBuffers turns them into packed instances and an
 * instance count, and Draw issues one indirect call per usable entry with that count. Culling jobs
 * are completed before the method that schedules them returns, so the later steps read finished
 * flags.
 */
using System.Numerics;
using Engine;
using Engine.Jobs;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    const int CullingBatchSize = 64;

    static readonly Bounds DrawBounds = new(Vector3.Zero, new Vector3(5000f));

    /// <summary>The frame road: visibility per record, packing and upload per entry, one indirect draw per entry.</summary>
    protected override void OnUpdate()
    {
        if (!_isInitialized || _handlerDataMap.Count == 0 || _uniqueRenderDatas.Count == 0) return;
        // The cached camera can be destroyed between frames, so it is looked up again when dead.
        if (!_mainCamera.IsAlive()) _mainCamera = Camera.Main;
        if (!_mainCamera.IsAlive())
        {
            Log.Warning("[BRG] No main camera found!");
            return;
        }
        UpdateVisibility();
        UpdateBuffers();
        Draw();
    }

    internal void UpdateVisibility()
    {
        foreach (var record in _handlerDataMap.Values)
        {
            var handler = record.handler;
            // The flags of a dead handler can stay as they are, because packing takes no groups
            // from it.
            if (!handler.IsAlive()) continue;
            if (!handler!.Enabled || !handler.SceneObject.ActiveInHierarchy)
            {
                // Cleared flags make the handler's instances count as zero while its record and
                // buffer space are kept, so it can reappear without registering again.
                record.visibility.AsSpan().Clear();
                continue;
            }
            // Without this flag the record keeps the offset it already has.
            if (handler._needUpdatePos) RefreshOffset(handler, record);
            if (handler.enableFrustumCulling) ExecuteFrustumCulling(record);
            else record.visibility.AsSpan().Fill(true);
        }
    }

    /// <summary>Takes the handler's offset unless both sides took it already and it is unchanged (a NaN is a change).</summary>
    static void RefreshOffset(BRG_Handler handler, HandlerRenderData record)
    {
        var offset = handler.GetTotalOffset();
        if (handler.hasInitializedPosition && record.hasInitializedPosition &&
            offset.X == record.moveOffset.X && offset.Y == record.moveOffset.Y && offset.Z == record.moveOffset.Z)
            return;
        record.moveOffset = offset;
        handler.hasInitializedPosition = true;
        record.hasInitializedPosition = true;
    }

    /// <summary>Culls one record against its camera on the worker threads and waits for the result.</summary>
    void ExecuteFrustumCulling(HandlerRenderData record)
    {
        // The plane array is shared by all records, but the job copies the planes into its own
        // fields when constructed. Work is split into batches of 64, so 200 instances make batches
        // of 64, 64, 64 and 8. The fallback camera must be alive, which OnUpdate has checked.
        var handler = record.handler!;
        var camera = handler.useCameraOverride && handler.cameraOverride.IsAlive() ? handler.cameraOverride! : _mainCamera!;
        GeometryUtility.CalculateFrustumPlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, _cameraFrustumPlanes);
        var job = new CullingJob(record.positions, record.scales, _cameraFrustumPlanes, record.moveOffset, record.visibility);
        job.Schedule(record.instanceCount, CullingBatchSize).Complete();
    }

    /// <summary>
    /// The instance count comes from the argument buffer, not from the CPU here. Entries without a
    /// slot are passed over, and the same fixed bounds serve every entry wherever its instances
    /// are.
    /// </summary>
    void Draw()
    {
        for (int i = 0; i < _uniqueRenderDatas.Count; i++)
        {
            var entry = _uniqueRenderDatas[i];
            var args = SlotBuffer(_argsBuffers, i);
            if (!entry.mesh.IsAlive() || !entry.material.IsAlive() || args is null) continue;
            Graphics.DrawMeshInstancedIndirect(entry.mesh!, 0, entry.material!, DrawBounds, args, 0,
                properties: null, castShadows: ShadowCastingMode.On, receiveShadows: true, layer: 0,
                camera: null, lightProbeUsage: LightProbeUsage.BlendProbes);
        }
    }
}
