using System.Numerics;

namespace Engine.Volumes;

/// <summary>
/// A post-processing volume in the scene. A global volume applies everywhere; a local one inside
/// its box (<see cref="LocalBounds"/>, in the object's own space) and, fading out, up to
/// <see cref="BlendDistance"/> outside it. Cameras blend volumes in ascending <see cref="Priority"/>.
/// </summary>
public sealed class Volume : Component
{
    VolumeProfile? _instance;
    float _weight = 1f;
    float _blendDistance;

    public bool IsGlobal { get; set; } = true;

    /// <summary>Volumes of higher priority blend later, over those of lower priority.</summary>
    public float Priority { get; set; }

    /// <summary>How much the volume contributes, 0 to 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>World distance outside the box over which a local volume fades out.</summary>
    public float BlendDistance
    {
        get => _blendDistance;
        set => _blendDistance = Math.Max(0f, value);
    }

    /// <summary>The local volume's box in the object's own space; a unit cube by default.</summary>
    public Bounds LocalBounds { get; set; } = new(Vector3.Zero, new Vector3(0.5f));

    /// <summary>The settings asset, shared with every volume that uses it.</summary>
    public VolumeProfile? SharedProfile { get; set; }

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

    /// <summary>The blend factor at <paramref name="position"/> from the distance to the box: 1 inside, 0 beyond the blend distance.</summary>
    internal float DistanceFactor(Vector3 position)
    {
        if (IsGlobal) return 1f;
        var local = Transform.InverseTransformPoint(position);
        if (LocalBounds.Contains(local)) return 1f;
        var closest = Vector3.Clamp(local, LocalBounds.Min, LocalBounds.Max);
        float distance = Vector3.Distance(Transform.TransformPoint(closest), position);
        if (distance >= _blendDistance) return 0f;
        return 1f - distance / _blendDistance;
    }

    protected internal override void OnEnable() => VolumeManager.Instance.Register(this);

    protected internal override void OnDisable() => VolumeManager.Instance.Unregister(this);
}
