/*
 * Checks the byte counts that RuntimeMemory gives for meshes, render textures, textures and
 * materials against sums written out by hand, and that destroyed, other and null objects count as
 * 0. The expected values multiply element counts by element sizes, so a change to a stored layout
 * has to be made here too.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering.SystemInfoTests;

public sealed class RuntimeMemoryTests
{
    public RuntimeMemoryTests() => PlayerLoop.Reset();

    [Fact]
    public void A_mesh_counts_its_arrays_and_its_vertex_and_index_buffers()
    {
        var mesh = new Mesh("tri")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Indices = [0, 1, 2],
        };

        // A Vector3 takes 12 bytes, a Vector2 8 and an int 4. The sum is 120 bytes here and 108 on
        // the device, at 32 per vertex and 4 per index, so 228 in all.
        long cpu = 3 * 12 + 3 * 12 + 3 * 8 + 3 * 4 + 1 * 12;
        long gpu = 3 * 32 + 3 * 4;
        Assert.Equal(cpu + gpu, RuntimeMemory.GetRuntimeMemorySize(mesh));
    }

    /// <summary>
    /// The second case is 8 pixels at 8 colour and 4 depth bytes, 96 in all. The Depth format
    /// counts no colour, only 2 bytes a pixel for its 16 bits.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0, RenderTextureFormat.ARGB32, 4 * 2 * 4)]
    [InlineData(4, 2, 24, RenderTextureFormat.ARGBHalf, 4 * 2 * (8 + 4))]
    [InlineData(8, 8, 16, RenderTextureFormat.Depth, 8 * 8 * 2)]
    public void A_render_texture_counts_its_colour_and_depth(int width, int height, int depthBits, RenderTextureFormat format, long expected)
    {
        var target = new RenderTexture(width, height, depthBits, format);
        Assert.Equal(expected, RuntimeMemory.GetRuntimeMemorySize(target));
    }

    [Fact]
    public void A_texture_counts_its_pixels_and_its_device_copy()
    {
        Assert.Equal(4 * 2 * (16 + 4), RuntimeMemory.GetRuntimeMemorySize(new Texture2D(4, 2)));
    }

    [Fact]
    public void A_material_counts_its_values_and_arrays_and_lists_its_texture_properties()
    {
        var material = new Material(TestShaders.Unlit());
        // Leaves just the three values set below to be counted; the division by 3 further down
        // relies on that.
        material.Properties.Clear();
        var albedo = new Texture2D(2, 2, "albedo");
        material.SetTexture("_MainTex", albedo);
        material.SetTexture("_DetailTex", null);
        material.SetFloat("_Glow", 1f);
        long threeValues = RuntimeMemory.GetRuntimeMemorySize(material);
        material.SetVectorArray("_Points", new Vector4[5]);

        Assert.True(threeValues > 0);
        // The array adds one more entry of the same size as the others, plus 16 bytes for each of
        // its 5 vectors.
        Assert.Equal(threeValues / 3 * 4 + 5 * 16, RuntimeMemory.GetRuntimeMemorySize(material));
        Assert.Equal(["_DetailTex", "_MainTex"], RuntimeMemory.GetTexturePropertyNames(material));
        Assert.Same(albedo, material.GetTexture("_MainTex"));
        Assert.Null(material.GetTexture("_DetailTex"));
    }

    [Fact]
    public void Other_and_destroyed_objects_take_nothing()
    {
        var texture = new Texture2D(4, 4);
        EngineObject.DestroyImmediate(texture);

        Assert.Equal(0, RuntimeMemory.GetRuntimeMemorySize(texture));
        Assert.Equal(0, RuntimeMemory.GetRuntimeMemorySize(new SceneObject("plain")));
        Assert.Equal(0, RuntimeMemory.GetRuntimeMemorySize(null));
    }
}
