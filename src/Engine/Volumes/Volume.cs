using System.Numerics;

namespace Engine.Volumes;

/// <summary>
/// A post-processing volume in the scene. A global volume applies everywhere; a local one inside
/// its box (<see cref="LocalBounds"/>, in the object's own space) and, fading out, up to
/// <see cref="BlendDistance"/> outside it. Cameras blend volumes in ascending <see cref="Priority"/>.
/// </summary>
[RunInEditMode]
public sealed class Volume : Component
{
    VolumeProfile? _instance;

    [field: SerializeField] public bool IsGlobal { get; set; } = true;

    /// <summary>Volumes of higher priority blend later, over those of lower priority.</summary>
    [field: SerializeField] public float Priority { get; set; }

    /// <summary>How much the volume contributes, 0 to 1 (values outside count as the nearer end).</summary>
    [field: SerializeField] public float Weight { get; set; } = 1f;

    /// <summary>World distance outside the box over which a local volume fades out.</summary>
    [field: SerializeField] public float BlendDistance { get; set; }

    /// <summary>The local volume's box in the object's own space; a unit cube by default.</summary>
    [field: SerializeField] public Bounds LocalBounds { get; set; } = new(Vector3.Zero, new Vector3(0.5f));

    /// <summary>The settings asset, shared with every volume that uses it.</summary>
    [field: SerializeField] public VolumeProfile? SharedProfile { get; set; }

    /// <summary>
    /// This volume's own settings: on first access a private copy of <see cref="SharedProfile"/>
    /// (or a new empty profile when none is set), so that changes touch this volume only.
    /// </summary>
    public VolumeProfile Profile
    {
        get => _instance ??= SharedProfile.IsAlive() ? SharedProfile!.Clone() : new VolumeProfile($"{Name} Profile");
        set => _instance = value;
    }

    public bool HasInstantiatedProfile => _instance is not null;

    /// <summary>The settings the blend reads: the private copy once made, else the shared asset.</summary>
    internal VolumeProfile? ProfileInUse => _instance ?? SharedProfile;

    /// <summary>The weight at <paramref name="position"/>: for a local volume 1 inside its box, fading to 0 at the blend distance.</summary>
    internal float WeightAt(Vector3 position)
    {
        float weight = Math.Clamp(Weight, 0f, 1f);
        return IsGlobal || weight <= 0f ? weight : weight * DistanceFactor(position);
    }

    float DistanceFactor(Vector3 position)
    {
        var local = Transform.InverseTransformPoint(position);
        if (LocalBounds.Contains(local)) return 1f;
        var closest = Vector3.Clamp(local, LocalBounds.Min, LocalBounds.Max);
        float distance = Vector3.Distance(Transform.TransformPoint(closest), position);
        float blendDistance = Math.Max(0f, BlendDistance);
        if (distance >= blendDistance) return 0f;
        return 1f - distance / blendDistance;
    }

    protected internal override void OnEnable() => VolumeManager.Instance.Register(this);

    protected internal override void OnDisable() => VolumeManager.Instance.Unregister(this);
}
