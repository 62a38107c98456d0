using Engine.Rendering;

namespace Engine.Tests.Serialization.Converters;

/// <summary>A component with a field of each engine type that a converter stores.</summary>
public sealed class RenderedPropFixture : Component
{
    public AnimationCurve? curve;
    public Gradient? gradient;
    public Shader? shader;
    public Material? material;
    public Mesh? mesh;
    public Texture? texture;
}
