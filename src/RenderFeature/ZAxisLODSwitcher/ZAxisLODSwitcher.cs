using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace RenderFeature;

/// <summary>
/// Shows exactly one group of mesh renderers at a time, chosen by the distance along the world Z axis
/// between this object and a target; beyond the last group none is shown.
/// </summary>
public sealed class ZAxisLODSwitcher : Component
{
    const string MissingTargetMessage = "请在Inspector中指定 'Target Transform'。";
    static readonly RectF DebugLabelRect = new(10, 10, 200, 30);
    static readonly GuiStyle DebugLabelStyle = new() { FontSize = 20, NormalTextColor = Color.White };

    [Tooltip("指定用来计算距离的目标物体，通常是玩家或主摄像机。")]
    public Transform? targetTransform;
    [Tooltip("网格组列表。请按Z轴距离从小到大排序，以确保逻辑正确。")]
    public List<MeshGroup> meshGroups = [];
    [Tooltip("开启此选项后，会在屏幕左上角实时显示Z轴距离。")]
    public bool showRuntimeDebugInfo;

    int currentActiveGroupIndex = -1;
    float currentDistanceZ;
    string _label = "";
    float _labelDistance = float.NaN;
    CultureInfo? _labelCulture;

    /// <summary>Renderers shown and hidden together while the Z distance is at most <see cref="maxDistanceZ"/>.</summary>
    [Serializable]
    public sealed class MeshGroup
    {
        [Tooltip("该组将显示的Z轴最大距离。小于等于此距离时，该组可见。")]
        public float maxDistanceZ;
        [Tooltip("该组需要控制显示与隐藏的Mesh Renderer组件。")]
        public List<MeshRenderer?> meshRenderers = [];
    }

    protected override void OnStart()
    {
        HideAllMeshGroups();
        if (!targetTransform.IsAlive())
        {
            Log.Error(MissingTargetMessage);
            return;
        }
        UpdateLOD();
    }

    protected override void OnUpdate() => UpdateLOD();

    protected override void OnGui(ImmediateGui gui)
    {
        if (!showRuntimeDebugInfo) return;
        // The text is made again only when the distance or the culture changes, not every GUI frame.
        if (currentDistanceZ != _labelDistance || CultureInfo.CurrentCulture != _labelCulture)
        {
            _labelDistance = currentDistanceZ;
            _labelCulture = CultureInfo.CurrentCulture;
            _label = "Z-Distance: " + currentDistanceZ.ToString("F2");
        }
        gui.Label(DebugLabelRect, _label, DebugLabelStyle);
    }

    protected override void OnDrawGizmosSelected(Gizmos gizmos)
    {
        if (!targetTransform.IsAlive()) return;
        var from = Transform.Position;
        var to = targetTransform!.Position;
        var corner = new Vector3(to.X, to.Y, from.Z);
        gizmos.Color = Color.Yellow;
        gizmos.DrawLine(from, corner);
        gizmos.Color = Color.Cyan;
        gizmos.DrawLine(corner, to);
    }

    void UpdateLOD()
    {
        if (!targetTransform.IsAlive()) return;
        currentDistanceZ = MathF.Abs(Transform.Position.Z - targetTransform!.Position.Z);

        int group = FirstGroupWithin(currentDistanceZ);
        if (group == currentActiveGroupIndex) return;
        HideAllMeshGroups();
        SetMeshGroupVisibility(group, true);
        currentActiveGroupIndex = group;
    }

    /// <summary>The first group in list order whose limit the distance does not pass, or -1.</summary>
    int FirstGroupWithin(float distanceZ)
    {
        for (int i = 0; i < meshGroups.Count; i++)
            if (distanceZ <= meshGroups[i].maxDistanceZ) return i;
        return -1;
    }

    void HideAllMeshGroups()
    {
        foreach (var group in meshGroups) SetMeshGroupVisibility(group, false);
    }

    void SetMeshGroupVisibility(int groupIndex, bool isVisible)
    {
        if (groupIndex < 0 || groupIndex >= meshGroups.Count) return;
        SetMeshGroupVisibility(meshGroups[groupIndex], isVisible);
    }

    static void SetMeshGroupVisibility(MeshGroup group, bool isVisible)
    {
        foreach (var renderer in group.meshRenderers)
            if (renderer.IsAlive()) renderer!.Enabled = isVisible;
    }
}
