namespace Engine.Volumes;

/// <summary>
/// A volume parameter holding a <typeparamref name="T"/>. The default blend takes the target
/// as soon as the weight is above 0; kinds that can be interpolated override <see cref="Interp"/>.
/// </summary>
[Serializable]
public class VolumeParameter<T> : VolumeParameter
{
    public VolumeParameter() : this(default!) { }

    public VolumeParameter(T value, bool overrideState = false)
    {
        Value = value;
        OverrideState = overrideState;
    }

    [field: SerializeField] public virtual T Value { get; set; }

    /// <summary>Sets <see cref="Value"/> to the blend of <paramref name="from"/> and <paramref name="to"/> at weight <paramref name="t"/>.</summary>
    public virtual void Interp(T from, T to, float t) => Value = t > 0f ? to : from;

    /// <summary>Copies a value for a private copy of a settings asset: curves and gradients deeply, other values as they are.</summary>
    protected virtual T CopyOf(T value) => VolumeValueCopy.Of(value);

    internal override void BlendTowards(VolumeParameter target, float t) =>
        Interp(Value, ((VolumeParameter<T>)target).Value, t);

    internal override void SetValueFrom(VolumeParameter source) => Value = ((VolumeParameter<T>)source).Value;

    internal override void CloneValueFrom(VolumeParameter source) => Value = CopyOf(((VolumeParameter<T>)source).Value);

    public static implicit operator T(VolumeParameter<T> parameter) => parameter.Value;

    public override string ToString() => $"{Value} (override {(OverrideState ? "on" : "off")})";
}
