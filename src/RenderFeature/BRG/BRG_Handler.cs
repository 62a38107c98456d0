using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace BRG;

/// <summary>
/// Hands one instance data asset to the render manager when re-initialised, and leaves the manager
/// when disabled or destroyed. Carries the per-handler options the manager reads each frame.
/// </summary>
public sealed class BRG_Handler : Component
{
    public BRG_Data? brgData;

    [Header("Culling Settings")]
    public bool enableFrustumCulling;
    public bool useCameraOverride;
    public Camera? cameraOverride;

    [Header("Instance Settings")]
    public int _minInstancesPerBatch = 64;

    [Header("Debug Settings")]
    public bool showFrustumDebug;
    public Color visibleInstanceColor = new(0f, 1f, 0f, 0.3f);
    public Color culledInstanceColor = new(1f, 0f, 0f, 0.3f);
    public float debugInstanceSize = 0.5f;
    public bool _needUpdatePos;
    public Vector3 _moveOffset;
    public bool hasInitializedPosition;

    /// <summary>Expands the asset and registers with the manager, when enabled and active.</summary>
    public void ForceReinitialize()
    {
        if (!Enabled || !SceneObject.ActiveInHierarchy) return;
        if (brgData.IsAlive()) brgData!.BuildRuntimeData();
        RegisterToManager();
    }

    void RegisterToManager() => BRG_RenderManager.Instance?.RegisterHandler(this);

    /// <summary>The authored offset plus the anchor: the bottom-left world corner of a UI rectangle under a canvas, else the world position.</summary>
    public Vector3 GetTotalOffset()
    {
        Vector3 anchor;
        if (GetComponentInParent<Canvas>() is not null && Transform is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            anchor = corners[0];
        }
        else anchor = Transform.Position;
        return _moveOffset + anchor;
    }

    public long GetComputeBufferMemoryUsage() => BRG_RenderManager.Instance?.GetHandlerComputeBufferMemoryUsage(this) ?? 0;

    public long GetNativeArrayMemoryUsage() => BRG_RenderManager.Instance?.GetHandlerNativeArrayMemoryUsage(this) ?? 0;

    protected override void OnDisable() => LeaveManager();

    protected override void OnDestroy() => LeaveManager();

    void LeaveManager()
    {
        if (Application.IsPlaying) BRG_RenderManager.Instance?.UnregisterHandler(this);
    }
}
