using Engine.Rendering;

namespace Engine.Volumes;

/// <summary>A texture reference; blends by taking the target once the weight is above 0.</summary>
[Serializable]
public class TextureParameter : VolumeParameter<Texture?>
{
    public TextureParameter() { }

    public TextureParameter(Texture? value, bool overrideState = false) : base(value, overrideState) { }
}
