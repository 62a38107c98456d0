using System.Numerics;

namespace Engine.Volumes;

/// <summary>Knows the enabled volumes and blends them into a camera's <see cref="VolumeStack"/>.</summary>
public sealed class VolumeManager
{
    readonly struct PriorityOrder : IComparer<Volume>
    {
        public int Compare(Volume? a, Volume? b) => a!.Priority.CompareTo(b!.Priority);
    }

    readonly ComponentRegistry<Volume> _volumes = new();

    public static VolumeManager Instance { get; private set; } = new();

    [StartupHook]
    static void StartNewGame() => Instance = new VolumeManager();

    /// <summary>The enabled volumes, in ascending priority after the last update (equal priorities in enabling order).</summary>
    public IReadOnlyList<Volume> Volumes => _volumes.Items;

    public VolumeStack CreateStack() => new();

    /// <summary>
    /// Resets <paramref name="stack"/> to the defaults, then blends in every enabled volume on a layer of
    /// <paramref name="layerMask"/> in ascending priority, each with its weight times its distance factor at
    /// <paramref name="position"/>. Components whose own switch is off are left out.
    /// </summary>
    public void Update(VolumeStack stack, Vector3 position, int layerMask)
    {
        // Per-frame path: sorts in place and allocates nothing once every component type has its stack entry.
        stack.ResetToDefaults();
        // Priorities may change at any time; the list is short and nearly sorted.
        var volumes = _volumes.Items;
        StableSort.Sort(volumes, new PriorityOrder());
        foreach (var volume in volumes)
        {
            if (!volume.IsActiveAndEnabled || (layerMask & (1 << volume.Layer)) == 0) continue;
            var profile = volume.ProfileInUse;
            if (!profile.IsAlive()) continue;
            float weight = volume.WeightAt(position);
            if (weight <= 0f) continue;
            var components = profile!.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i].Active) stack.BlendIn(components[i], weight);
        }
    }

    internal void Register(Volume volume) => _volumes.Add(volume);

    internal void Unregister(Volume volume) => _volumes.Remove(volume);
}
