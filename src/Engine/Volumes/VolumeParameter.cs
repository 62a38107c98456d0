namespace Engine.Volumes;

/// <summary>
/// One blendable setting of a volume component. Its override flag says whether a volume sets it;
/// a parameter left off keeps the value below it in the blend.
/// </summary>
[Serializable]
public abstract class VolumeParameter
{
    [field: SerializeField] public bool OverrideState { get; set; }

    /// <summary>Blends this parameter from its current value towards <paramref name="target"/>'s value by <paramref name="t"/>.</summary>
    internal abstract void BlendTowards(VolumeParameter target, float t);

    /// <summary>Takes the value of <paramref name="source"/>, a parameter of the same kind, sharing any object it holds.</summary>
    internal abstract void SetValueFrom(VolumeParameter source);

    /// <summary>Takes a copy of the value of <paramref name="source"/>, a parameter of the same kind.</summary>
    internal abstract void CloneValueFrom(VolumeParameter source);
}
