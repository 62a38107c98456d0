/*
 * Checks how materials store values and who owns them. Property names and integer identifiers are
 * interchangeable for materials and for shader globals. A copied material is independent of its
 * source, and a renderer swaps a shared material for its own instance when Material is first read.
 * The player loop is reset before each test.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    public MaterialTests() => PlayerLoop.Reset();

    [Fact]
    public void Materials_and_globals_share_one_name_to_identifier_mapping()
    {
        var material = new Material(TestShaders.Unlit());
        int id = Shader.PropertyToID("_Strength");

        // Values are written by name and read by identifier, and the other way round for the
        // global, so both routes must meet at the same property.
        material.SetFloat("_Strength", 2f);
        Shader.SetGlobalFloat(id, 3f);

        Assert.Equal(id, Shader.PropertyToID("_Strength"));
        Assert.Equal(2f, material.GetFloat(id));
        Assert.Equal(3f, Shader.GetGlobalFloat("_Strength"));
        Assert.True(material.HasProperty(id));
        Assert.False(material.HasProperty("_Never"));
    }

    [Fact]
    public void Copy_takes_values_keywords_and_queue_but_no_shared_arrays()
    {
        var source = new Material(TestShaders.Unlit()) { Color = Color.Red, RenderQueue = 2100 };
        source.EnableKeyword("_GLOW");
        source.SetVectorArray("_Points", [Vector4.One, Vector4.UnitX]);

        var copy = new Material(source);
        // Changed after the copy was made: an array shared between the two would now read zero at
        // index 1 instead of UnitX.
        source.SetVectorArray("_Points", [Vector4.Zero, Vector4.Zero]);
        source.DisableKeyword("_GLOW");

        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal(2100, copy.RenderQueue);
        Assert.True(copy.IsKeywordEnabled("_GLOW"));
        Assert.Equal(Vector4.UnitX, copy.GetVectorArray(Shader.PropertyToID("_Points"))[1]);
    }

    [Fact]
    public void Queue_follows_the_shader_until_set()
    {
        var material = new Material(TestShaders.Unlit());
        Assert.Equal(RenderQueue.Geometry, material.RenderQueue);
        material.RenderQueue = RenderQueue.Transparent;
        Assert.Equal(RenderQueue.Transparent, material.RenderQueue);
    }

    [Fact]
    public void Renderer_makes_its_own_material_on_first_access_and_destroys_it_with_itself()
    {
        var shared = new Material(TestShaders.Unlit()) { Name = "Stone" };
        var first = new SceneObject("a").AddComponent<MeshRenderer>();
        var second = new SceneObject("b").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // Reading Material makes the instance and also puts it in this renderer's SharedMaterial.
        // The second renderer keeps the original, so colouring the first leaves it white.
        var own = first.Material!;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal("Stone (Instance)", own.Name);

        // Destroying the object takes the renderer and the instance it made with it. The shared
        // material was handed in from outside and survives.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(own.IsAlive());
        Assert.True(shared.IsAlive());
    }
}
