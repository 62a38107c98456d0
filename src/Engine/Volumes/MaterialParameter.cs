using Engine.Rendering;

namespace Engine.Volumes;

/// <summary>A material reference; blends by taking the target once the weight is above 0.</summary>
[Serializable]
public class MaterialParameter : VolumeParameter<Material?>
{
    public MaterialParameter() { }

    public MaterialParameter(Material? value, bool overrideState = false) : base(value, overrideState) { }
}
