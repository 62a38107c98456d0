namespace Engine.Volumes;

/// <summary>
/// A set of post-processing settings held by volume settings assets and blended per camera.
/// Its parameters are its fields of a volume parameter type, in declaration order (base class first).
/// </summary>
public abstract class VolumeComponent : EngineObject
{
    IReadOnlyList<VolumeParameter>? _parameters;

    protected VolumeComponent() : base("") => Name = GetType().Name;

    /// <summary>The component's own switch: an inactive component is left out of the blend.</summary>
    [field: SerializeField] public bool Active { get; set; } = true;

    /// <summary>The parameters, found on first access.</summary>
    public IReadOnlyList<VolumeParameter> Parameters => _parameters ??= VolumeParameterFields.Read(this);

    /// <summary>Whether the blended settings make the effect do anything.</summary>
    public virtual bool IsActive() => true;

    /// <summary>Whether the effect can run in a tile-based renderer's on-chip pass.</summary>
    public virtual bool IsTileCompatible() => false;

    /// <summary>Turns every parameter's override flag on or off.</summary>
    public void SetAllOverridesTo(bool overrideState)
    {
        foreach (var parameter in Parameters) parameter.OverrideState = overrideState;
    }

    /// <summary>A new component of the same type with the same switch, values and override flags.</summary>
    internal VolumeComponent Clone()
    {
        var copy = VolumeComponentFactory.Create(GetType());
        copy.Name = Name;
        copy.Active = Active;
        var mine = copy.Parameters;
        var theirs = Parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            mine[i].CloneValueFrom(theirs[i]);
            mine[i].OverrideState = theirs[i].OverrideState;
        }
        return copy;
    }

    /// <summary>Takes the values of <paramref name="defaults"/>, a component of the same type, with every override flag off.</summary>
    internal void ResetTo(VolumeComponent defaults)
    {
        var mine = Parameters;
        var theirs = defaults.Parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            mine[i].SetValueFrom(theirs[i]);
            mine[i].OverrideState = false;
        }
        Active = true;
    }
}
