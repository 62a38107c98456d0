using System.Numerics;

namespace Engine.Volumes;

/// <summary>Knows the enabled volumes and blends them into a camera's <see cref="VolumeStack"/>.</summary>
public sealed class VolumeManager
{
    readonly List<Volume> _volumes = [];

    public static VolumeManager Instance { get; private set; } = new();

    [StartupHook]
    static void StartNewGame() => Instance = new VolumeManager();

    /// <summary>The enabled volumes, in ascending priority after the last update (equal priorities in enabling order).</summary>
    public IReadOnlyList<Volume> Volumes => _volumes;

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
        SortByPriority();
        foreach (var volume in _volumes)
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

    internal void Register(Volume volume)
    {
        if (!_volumes.Contains(volume)) _volumes.Add(volume);
    }

    internal void Unregister(Volume volume) => _volumes.Remove(volume);

    /// <summary>Stable insertion sort: priorities may change at any time, and the list is short and nearly sorted.</summary>
    void SortByPriority()
    {
        for (int i = 1; i < _volumes.Count; i++)
        {
            var volume = _volumes[i];
            int j = i - 1;
            while (j >= 0 && _volumes[j].Priority > volume.Priority)
            {
                _volumes[j + 1] = _volumes[j];
                j--;
            }
            _volumes[j + 1] = volume;
        }
    }
}
