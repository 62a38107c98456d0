using Engine.Rendering;
using Engine.Volumes;

namespace Engine.Tests.Serialization.Converters;

/// <summary>An asset with fields of the converted engine types, for write-then-read round trips.</summary>
public sealed class RenderedPropAssetFixture : DataAsset
{
    public AnimationCurve? curve;
    public Gradient? gradient;
    public Shader? shader;
    public Material?[] materials = [];
    public Mesh?[] meshes = [];
    public Texture?[] textures = [];
    public VolumeProfile? profile;
}
