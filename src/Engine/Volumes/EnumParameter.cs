namespace Engine.Volumes;

/// <summary>An enum value; blends by taking the target once the weight is above 0.</summary>
[Serializable]
public class EnumParameter<TEnum> : VolumeParameter<TEnum> where TEnum : struct, Enum
{
    public EnumParameter() { }

    public EnumParameter(TEnum value, bool overrideState = false) : base(value, overrideState) { }
}
