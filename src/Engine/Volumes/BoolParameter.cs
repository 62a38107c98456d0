/*
 * Holds a bool; the inherited blend takes the target at any weight above 0.
 */
namespace Engine.Volumes;

[Serializable]
public sealed class BoolParameter : VolumeParameter<bool>
{
    public BoolParameter() { }

    public BoolParameter(bool value, bool overrideState = false) : base(value, overrideState) { }
}
