/*
 * Checks how curves, gradients, shaders, materials, meshes and textures are read from the fields
 * of a scene file. The constructor resets the engine, makes the test shader and writes the asset
 * and image files that scenes refer to. Scene builds the JSON for two objects, Prop and Other, and
 * Load writes it to disk, loads it and returns the fixture component of one of them. The valid
 * cases inspect the loaded values, while the broken ones check the error text and that no scene
 * objects are left behind.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tests.Rendering;

namespace Engine.Tests.Serialization.Converters;

public sealed class ConverterSceneTests : IDisposable
{
    readonly TempFiles _files = new();

    public ConverterSceneTests()
    {
        // The reset comes first so that the shader made next belongs to the fresh engine state;
        // scenes find it by the name "Test/Unlit".
        PlayerLoop.Reset();
        TestShaders.Unlit();
        // The tint has three numbers on purpose: the missing alpha must be read as 1.
        _files.Write("lit.asset.json", """
            { "type": "Engine.Rendering.Material", "name": "Lit", "fields": { "shader": "Test/Unlit", "colors": { "_Tint": [1, 0, 0] } } }
            """);
        // Neither a name, bounds nor sub-meshes are given here, so the loader has to supply them.
        _files.Write("tri.asset.json", """
            { "type": "Mesh", "fields": { "positions": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "indices": [0, 1, 2] } }
            """);
        File.WriteAllBytes(_files.PathOf("checker.png"), TestImages.Checker);
    }

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// With two dollar signs only double braces interpolate, so the single ones are literal JSON.
    /// Both arguments are the inside of a "fields" object; leaving out the second gives Other a
    /// component with nothing set.
    /// </summary>
    static string Scene(string propFields, string otherFields = "") => $$"""
        { "objects": [
            { "name": "Prop", "components": [ { "type": "RenderedPropFixture", "fields": { {{propFields}} } } ] },
            { "name": "Other", "components": [ { "type": "RenderedPropFixture", "fields": { {{otherFields}} } } ] }
        ] }
        """;

    /// <summary>
    /// The fixed file name matters, since the error tests expect it in the message. Single throws
    /// unless exactly one object has the name; the other object stays reachable through
    /// SceneManager.
    /// </summary>
    RenderedPropFixture Load(string sceneText, string objectName = "Prop")
    {
        SceneLoader.Load(_files.Write("demo.scene.json", sceneText));
        return SceneManager.GetAllSceneObjects().Single(o => o.Name == objectName).GetComponent<RenderedPropFixture>()!;
    }

    [Fact]
    public void Scene_fields_take_the_short_and_long_forms()
    {
        // Prop gives its curve as a bare key array and its material inline, while Other uses the
        // object form with a numeric wrap mode and a material from an asset file. Both name the
        // same primitive mesh.
        var prop = Load(Scene("""
            "curve": [[0, 0], { "time": 1, "value": 2, "inTangent": 1 }],
            "gradient": { "mode": "Fixed", "colorKeys": [ { "color": [0, 1, 0], "time": 0.5 } ], "alphaKeys": [[0.5, 0]] },
            "shader": "Test/Unlit",
            "material": { "shader": "Test/Unlit", "name": "Glow", "renderQueue": "AlphaTest", "keywords": ["_GLOW"],
                          "floats": { "_Strength": 2 }, "textures": { "_MainTex": null } },
            "mesh": "Quad"
            """, """
            "curve": { "keys": [[0, 1]], "postWrapMode": 2 },
            "material": { "asset": "lit.asset.json" },
            "mesh": "Quad"
            """));
        var other = SceneManager.GetAllSceneObjects().Single(o => o.Name == "Other").GetComponent<RenderedPropFixture>()!;

        // The short key [0, 0] is time and value with zero tangents; the long key leaves out its
        // out-tangent, which also becomes 0.
        Assert.Equal([new Keyframe(0, 0), new Keyframe(1, 2, 1, 0)], prop.curve!.Keys);
        // Only the post-wrap mode is in the file, as the number 2, which reads as Loop. The
        // omitted pre-wrap mode falls back to ClampForever.
        Assert.Equal((WrapMode.ClampForever, WrapMode.Loop), (other.curve!.PreWrapMode, other.curve.PostWrapMode));
        // With one colour key at 0.5 and one alpha key at 0, both hold at time 0.9, giving green
        // with alpha 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.5f), prop.gradient!.Evaluate(0.9f));
        Assert.Same(Shader.Find("Test/Unlit"), prop.shader);
        Assert.Equal(("Glow", RenderQueue.AlphaTest, 2f), (prop.material!.Name, prop.material.RenderQueue, prop.material.GetFloat("_Strength")));
        Assert.True(prop.material.IsKeywordEnabled("_GLOW"));
        Assert.Equal(("Lit", new Vector4(1, 0, 0, 1)), (other.material!.Name, other.material.GetVector("_Tint")));
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Quad), prop.mesh);
        // Primitives are shared, so two objects naming "Quad" hold one instance.
        Assert.Same(prop.mesh, other.mesh);
    }

    [Fact]
    public void Mesh_asset_file_gives_its_data_with_bounds()
    {
        var mesh = Load(Scene("\"mesh\": { \"asset\": \"tri.asset.json\" }")).mesh!;

        // The mesh takes its name from the file, "tri" from tri.asset.json, and without a sub-mesh
        // list its three indices form a single sub-mesh.
        Assert.Equal(("tri", 3, 1), (mesh.Name, mesh.Indices.Length, mesh.SubMeshCount));
        // The corners span 0 to 1 in X and Y and lie at Z 0, so the computed centre is (0.5, 0.5,
        // 0).
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
    }

    [Fact]
    public void Textures_come_from_image_files_one_per_file_and_sampling_or_from_a_colour()
    {
        // The same image is used three times: twice with default sampling and once with wrap set
        // to Repeat, which must become a separate texture.
        var prop = Load(Scene("""
            "texture": "checker.png",
            "material": { "shader": "Test/Unlit", "textures": { "_MainTex": "checker.png", "_Ramp": { "file": "checker.png", "wrap": "Repeat" } } }
            """, """
            "texture": { "color": [1, 0.5, 0] }
            """));
        var other = SceneManager.GetAllSceneObjects().Single(o => o.Name == "Other").GetComponent<RenderedPropFixture>()!;

        var checker = Assert.IsType<Texture2D>(prop.texture);
        Assert.Equal(("checker", 2, 2, TextureWrapMode.Clamp), (checker.Name, checker.Width, checker.Height, checker.WrapMode));
        // Pixel rows count from the bottom, so (0, 0) is blue, (1, 1) is green and (1, 0) is the
        // half-transparent white.
        Assert.Equal(new Color(0, 0, 1), checker.GetPixel(0, 0));
        Assert.Equal(new Color(0, 1, 0), checker.GetPixel(1, 1));
        Assert.Equal(new Color(1, 1, 1, 128 / 255f), checker.GetPixel(1, 0));
        // File and sampling together identify a texture, so a component field and a material
        // property share one instance when both match.
        Assert.Same(checker, prop.material!.GetTexture("_MainTex"));
        var repeating = prop.material.GetTexture("_Ramp")!;
        Assert.NotSame(checker, repeating);
        Assert.Equal(TextureWrapMode.Repeat, repeating.WrapMode);
        var solid = Assert.IsType<Texture2D>(other.texture);
        // A colour alone becomes a 1 × 1 texture, and the omitted alpha reads as 1.
        Assert.Equal((1, 1, new Color(1, 0.5f, 0)), (solid.Width, solid.Height, solid.GetPixel(0, 0)));
    }

    /// <summary>
    /// Each row pairs the JSON for Prop's fields with the text expected right after the component
    /// name in the error. Paths go down to the faulty element, and for duplicate key times that is
    /// the later key, curve[1]. Indices are checked after the base vertex is added: index 2 with
    /// base vertex 1 asks for vertex 3 when only 0 to 2 exist. A sub-mesh range is reported as its
    /// start and start plus count, so start 3 with count 3 reads "3 to 6" against a mesh of 3
    /// indices.
    /// </summary>
    public static TheoryData<string, string> BrokenValues => new()
    {
        { "\"curve\": [[0, 1], [0, 2]]", "field 'curve[1]': a second key at time 0" },
        { "\"curve\": { \"postWrapMode\": \"Bounce\" }", "field 'curve.postWrapMode'" },
        { "\"gradient\": { \"colorKeys\": [ { \"color\": [1, 1, 1], \"time\": 1.5 } ] }", "field 'gradient.colorKeys[0].time'" },
        { "\"gradient\": { \"alphaKeys\": [[1, 0], [1, 0], [1, 0], [1, 0], [1, 0], [1, 0], [1, 0], [1, 0], [1, 1]] }", "field 'gradient.alphaKeys': a gradient holds 1 to 8" },
        { "\"shader\": \"Hidden/Nope\"", "field 'shader': no shader named 'Hidden/Nope' is loaded" },
        { "\"material\": { \"color\": [1, 1, 1] }", "field 'material.shader': missing" },
        { "\"material\": { \"shader\": \"Test/Unlit\", \"floats\": { \"_Glossiness\": \"high\" } }", "field 'material.floats._Glossiness': expected a number" },
        { "\"material\": { \"shader\": \"Test/Unlit\", \"renderQueue\": \"Late\" }", "field 'material.renderQueue'" },
        { "\"mesh\": \"Cone\"", "field 'mesh': no primitive mesh is named 'Cone'" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 1] }", "field 'mesh.indices[2]': vertex 1 does not exist" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"normals\": [[0, 1, 0], [0, 1, 0]], \"indices\": [] }", "field 'mesh.normals'" },
        { "\"mesh\": { \"positions\": [], \"indices\": [] }", "field 'mesh.positions': a mesh needs at least one vertex" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [] }", "field 'mesh.indices': a mesh needs at least one triangle" },
        { "\"mesh\": { \"positions\": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], \"indices\": [0, 1, 2], \"subMeshes\": [ { \"indexStart\": 0, \"indexCount\": 3, \"baseVertex\": 1 } ] }", "field 'mesh.indices[2]': vertex 3 does not exist" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 0], \"subMeshes\": [ { \"indexStart\": -3, \"indexCount\": 3 } ] }", "field 'mesh.subMeshes[0]': indices -3 to 0 lie outside" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 0], \"subMeshes\": [ { \"indexStart\": 0, \"indexCount\": -3 } ] }", "field 'mesh.subMeshes[0]': indices 0 to -3 lie outside" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 0], \"subMeshes\": [ { \"indexStart\": 3, \"indexCount\": 3 } ] }", "field 'mesh.subMeshes[0]': indices 3 to 6 lie outside the mesh's 3 indices" },
        { "\"texture\": \"gone.png\"", "field 'texture': image file 'gone.png' not found" },
        { "\"texture\": \"lit.asset.json\"", "field 'texture': cannot read image file 'lit.asset.json'" },
        { "\"texture\": { \"file\": \"checker.png\", \"color\": [1, 1, 1] }", "field 'texture': a texture has either" },
        { "\"material\": { \"shader\": \"Test/Unlit\", \"textures\": { \"_MainTex\": \"gone.png\" } }", "field 'material.textures._MainTex': image file 'gone.png' not found" },
        // Each check below once went unnoticed when removed: its shape would pass silently or fail with an unnamed exception.
        { "\"curve\": 5", "field 'curve': expected a curve" },
        { "\"curve\": { \"keys\": [], \"loop\": 1 }", "field 'curve.loop': unknown key" },
        { "\"gradient\": [1]", "field 'gradient': expected a gradient" },
        { "\"gradient\": { \"mode\": \"Blend\", \"keys\": [] }", "field 'gradient.keys': unknown key" },
        { "\"gradient\": { \"colorKeys\": [1] }", "field 'gradient.colorKeys[0]': expected a colour key" },
        { "\"gradient\": { \"colorKeys\": [ { \"color\": [1, 1, 1], \"time\": 0, \"alpha\": 1 } ] }", "field 'gradient.colorKeys[0].alpha': unknown key" },
        { "\"material\": 5", "field 'material': expected a material" },
        { "\"material\": { \"shader\": \"Test/Unlit\", \"colour\": [1, 1, 1] }", "field 'material.colour': unknown key" },
        { "\"material\": { \"shader\": \"Test/Unlit\", \"floats\": [1] }", "field 'material.floats': expected an object of shader property names" },
        { "\"material\": { \"asset\": \"lit.asset.json\", \"name\": \"Lit\" }", "field 'material.name': unexpected beside \"asset\"" },
        { "\"mesh\": 5", "field 'mesh': expected a primitive name" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 0], \"tangents\": [] }", "field 'mesh.tangents': unknown key" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 0], \"subMeshes\": [3] }", "field 'mesh.subMeshes[0]': expected a sub-mesh" },
        { "\"mesh\": { \"positions\": [[0, 0, 0]], \"indices\": [0, 0, 0], \"subMeshes\": [ { \"indexStart\": 0, \"indexCount\": 3, \"topology\": 1 } ] }", "field 'mesh.subMeshes[0].topology': unknown key" },
        { "\"texture\": 5", "field 'texture': expected an image file path" },
        { "\"texture\": { \"color\": [1, 1, 1], \"mip\": 1 }", "field 'texture.mip': unknown key" },
    };

    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void Broken_value_fails_naming_file_object_and_field(string fields, string expected)
    {
        // The exception comes from SceneLoader inside Load, before the component lookup is
        // reached.
        var error = Assert.Throws<SerializationException>(() => Load(Scene(fields)));

        Assert.Contains("demo.scene.json: object 'Prop' component 'RenderedPropFixture' " + expected, error.Message);
        // Other's fields are valid, yet it must be gone as well: a failed load leaves no part of
        // the scene behind.
        Assert.Empty(SceneManager.GetAllSceneObjects());
    }

    [Fact]
    public void Mesh_asset_file_naming_a_primitive_fails_and_leaves_the_primitive_alive()
    {
        // Here "fields" is a primitive's name instead of an object. That form works for a scene
        // field but not for an asset file, which has to hold mesh data of its own.
        _files.Write("cube.asset.json", """{ "type": "Mesh", "fields": "Cube" }""");

        var error = Assert.Throws<SerializationException>(() => Load(Scene("\"mesh\": { \"asset\": \"cube.asset.json\" }")));

        Assert.Contains("cube.asset.json: asset 'cube'", error.Message);
        // The primitive is shared by the whole engine, so cleaning up after the failed load must
        // not destroy it.
        Assert.True(Mesh.GetPrimitive(PrimitiveType.Cube).IsAlive());
        // Assets can be named after their file, so this also checks that the shared mesh was not
        // renamed to "cube".
        Assert.Equal("Cube", Mesh.GetPrimitive(PrimitiveType.Cube).Name);
    }
}
