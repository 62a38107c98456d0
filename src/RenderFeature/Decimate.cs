using Engine;
using Engine.Rendering;

namespace RenderFeature;

/// <summary>
/// Keeps only a share of each group's renderers enabled: the leading ones in list order go dark.
/// The share is each group's own percent or one global percent, optionally chosen each frame from
/// distance levels along the world Z axis to a target.
/// </summary>
public sealed class Decimate : Component
{
    const string GroupNameMarker = "Group_";

    public List<ObjectControlList> sceneObjectList = [];
    public bool useGlobalPercent;
    [Range(0f, 1f)] public float globalPercent = 0.5f;
    [Range(0, 100)] public int minChildCount;
    [Tooltip("指定用来计算Z轴距离的目标物体，通常是玩家或主摄像机。")]
    public Transform? targetTransform;
    [Tooltip("开启后，脚本将根据Z轴距离自动切换LOD。")]
    public bool useLOD;
    [Tooltip("LOD级别列表。请按Z轴距离从小到大排序。")]
    public List<LODLevel> lodLevels = [];

    int currentLODIndex = -1;

    /// <summary>One group: its renderers in order, the share kept enabled, and how many entries the last apply left.</summary>
    [Serializable]
    public sealed class ObjectControlList
    {
        public List<Renderer?> ObjectList = [];
        [Range(0f, 1f)] public float percent = 0.5f;
        public int countRemain;
    }

    /// <summary>A distance level: while the Z distance is at most <see cref="maxDistanceZ"/>, its percent applies.</summary>
    [Serializable]
    public sealed class LODLevel
    {
        [Tooltip("该LOD级别将显示的Z轴最大距离。小于等于此距离时，该级别激活。")]
        public float maxDistanceZ;
        [Range(0f, 1f)]
        [Tooltip("此LOD级别下保留的物体百分比。")]
        public float percent;
    }

    /// <summary>Appends a group for every scene object whose name contains "Group_" and that has at least <see cref="minChildCount"/> children.</summary>
    public void AddGroupObjects()
    {
        foreach (var obj in SceneManager.GetAllSceneObjects())
        {
            var transform = obj.Transform;
            if (!obj.Name.Contains(GroupNameMarker, StringComparison.Ordinal) || transform.ChildCount < minChildCount) continue;
            var group = new ObjectControlList();
            for (int i = 0; i < transform.ChildCount; i++)
                if (transform.GetChild(i).SceneObject.GetComponent<Renderer>() is { } renderer) group.ObjectList.Add(renderer);
            sceneObjectList.Add(group);
        }
    }

    /// <summary>Shows everything, then disables the leading share of every group.</summary>
    public void SetDecimate()
    {
        ActiveAll();
        foreach (var group in sceneObjectList)
        {
            float percent = useGlobalPercent ? globalPercent : group.percent;
            var renderers = group.ObjectList;
            int count = renderers.Count;
            float disabledShare = (1f - percent) * (float)count;
            int disabled = (int)MathF.Floor(disabledShare);
            // Percents outside [0, 1] give counts outside [0, n]; the remaining count stays a count of entries.
            group.countRemain = count - Math.Clamp(disabled, 0, count);
            for (int i = 0; i < count; i++)
                if (renderers[i].IsAlive()) renderers[i]!.Enabled = !(disabled >= 1 && i < disabled);
        }
    }

    /// <summary>Enables every renderer of every group.</summary>
    public void ActiveAll()
    {
        foreach (var group in sceneObjectList)
        {
            foreach (var renderer in group.ObjectList)
                if (renderer.IsAlive()) renderer!.Enabled = true;
            group.countRemain = group.ObjectList.Count;
        }
    }

    protected override void OnUpdate()
    {
        if (!useLOD || !targetTransform.IsAlive()) return;
        float distanceZ = MathF.Abs(Transform.Position.Z - targetTransform!.Position.Z);

        int level = FirstLevelWithin(distanceZ);
        if (level == currentLODIndex) return;
        currentLODIndex = level;
        if (level >= 0)
        {
            useGlobalPercent = true;
            globalPercent = lodLevels[level].percent;
        }
        // Leaving every level re-applies the percent of the level applied last.
        SetDecimate();
    }

    /// <summary>The first level in list order whose limit the distance does not pass, or -1.</summary>
    int FirstLevelWithin(float distanceZ)
    {
        for (int i = 0; i < lodLevels.Count; i++)
            if (distanceZ <= lodLevels[i].maxDistanceZ) return i;
        return -1;
    }
}
