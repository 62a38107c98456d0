/*
 * Checks that engine objects written by AssetWriter come back equal from AssetLoader: curves,
 * gradients, shaders, materials, meshes, textures and volume profiles. The round-trip tests fill a
 * RenderedPropAssetFixture, save it, clear the loader's cache and load the file again, so that
 * saved assets are rebuilt from disk. Save order matters: a material or mesh saved to its own file
 * first is stored in the fixture's file as a reference. The last test covers a texture that the
 * writer must refuse. Files live in a TempFiles folder that is disposed after each test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Pipeline.PostProcessing;
using Engine.Tests.Rendering;
using Engine.Volumes;

namespace Engine.Tests.Serialization.Converters;

public sealed class ConverterRoundTripTests : IDisposable
{
    readonly TempFiles _files = new();
    readonly Shader _shader = TestShaders.Unlit();

    /// <summary>
    /// Field initialisers run before this body, so the shader already exists when the engine state
    /// is reset, and the first test relies on it still being found afterwards.
    /// </summary>
    public ConverterRoundTripTests() => PlayerLoop.Reset();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Curve_gradient_shader_and_materials_round_trip_through_an_asset_file()
    {
        // The middle key has an infinite in-tangent, a value that JSON numbers cannot express, so
        // the file needs another form for it. The last key leaves its tangents at their defaults.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, 2), new Keyframe(0.5f, 3, float.PositiveInfinity, -1), new Keyframe(1, 0))
        {
            PreWrapMode = WrapMode.PingPong,
            PostWrapMode = WrapMode.Loop,
        };
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        gradient.SetKeys([new(new Color(1, 0, 0), 0), new(new Color(0, 0.5f, 1), 0.75f)], [new(0.25f, 0.5f)]);
        var shared = new Material(_shader) { Name = "Shared", Color = new Color(0.5f, 0.25f, 1, 0.5f), RenderQueue = RenderQueue.Transparent };
        shared.SetFloat("_Glossiness", 0.5f);
        shared.SetInt("_Mode", 3);
        shared.SetVector("_Params", new Vector4(1, 2, 3, 4));
        // A null texture still declares the property; HasProperty below checks that the entry is
        // not dropped on saving.
        shared.SetTexture("_MainTex", null);
        shared.EnableKeyword("_GLOW");
        // Saving this material on its own first gives it a file to be referenced by. The material
        // named "Own" gets no file, so its data has to go inside the prop's file.
        AssetWriter.Save(shared, _files.PathOf("materials/shared.asset.json"));
        var own = new Material(_shader) { Name = "Own" };
        var asset = new RenderedPropAssetFixture { curve = curve, gradient = gradient, shader = _shader, materials = [shared, own] };
        var path = _files.PathOf("prop.asset.json");

        AssetWriter.Save(asset, path);
        // Without this, Load could hand back cached instances and the comparisons would not test
        // the reading of the file.
        AssetLoader.ClearCache();
        var loaded = AssetLoader.Load<RenderedPropAssetFixture>(path);

        Assert.Equal(curve.Keys, loaded.curve!.Keys);
        Assert.Equal((WrapMode.PingPong, WrapMode.Loop), (loaded.curve.PreWrapMode, loaded.curve.PostWrapMode));
        Assert.Equal(gradient.ColorKeys, loaded.gradient!.ColorKeys);
        Assert.Equal(gradient.AlphaKeys, loaded.gradient.AlphaKeys);
        Assert.Equal(GradientMode.Fixed, loaded.gradient.Mode);
        // A shader is looked up rather than rebuilt, so the same instance is expected even after
        // the cache was cleared.
        Assert.Same(_shader, loaded.shader);
        var material = loaded.materials[0]!;
        Assert.NotSame(shared, material);
        // Loading the material's own file yields the very instance the prop holds, which shows
        // that the prop stored a reference and that both loads share one cache entry.
        Assert.Same(AssetLoader.Load<Material>(_files.PathOf("materials/shared.asset.json")), material);
        Assert.Equal(("Shared", _shader, RenderQueue.Transparent), (material.Name, material.Shader, material.RenderQueue));
        Assert.Equal(shared.Color, material.Color);
        Assert.Equal((0.5f, 3, new Vector4(1, 2, 3, 4)), (material.GetFloat("_Glossiness"), material.GetInt("_Mode"), material.GetVector("_Params")));
        Assert.True(material.HasProperty("_MainTex"));
        Assert.Equal(["_GLOW"], material.Keywords.Enabled);
        var inline = loaded.materials[1]!;
        // Nothing but the name was set on this material, so colour and render queue must fall back
        // to white and to the shader's own queue.
        Assert.Equal(("Own", Color.White, _shader.RenderQueue), (inline.Name, inline.Color, inline.RenderQueue));
    }

    [Fact]
    public void Mesh_data_round_trips_with_large_arrays_in_the_sidecar_and_primitives_by_name()
    {
        var sphere = Mesh.GetPrimitive(PrimitiveType.Sphere);
        // The sphere's vertices twice over; the second sub-mesh reads the second copy through its base vertex.
        int n = sphere.Vertices.Length;
        var rock = new Mesh("Rock")
        {
            Vertices = [.. sphere.Vertices, .. sphere.Vertices.Select(v => v + Vector3.UnitX)],
            Normals = [.. sphere.Normals, .. sphere.Normals],
            Uv = [.. sphere.Uv, .. sphere.Uv],
            Indices = sphere.Indices,
        };
        // Dividing by 6 before multiplying by 3 keeps the split on a whole triangle: 15 indices
        // give 6 for the first part and 9 for the second.
        int half = rock.Indices.Length / 6 * 3;
        // The index array covers one sphere only. The second sub-mesh adds n to each index it
        // reads, so index 0 there means vertex n, the first vertex of the shifted copy.
        rock.SetSubMeshes([new SubMeshDescriptor(0, half), new SubMeshDescriptor(half, rock.Indices.Length - half, n)]);
        var meshPath = _files.PathOf("meshes/rock.asset.json");
        // The mesh has to be saved before the asset that uses it, so that the asset can refer to
        // its file.
        AssetWriter.Save(rock, meshPath);
        var asset = new RenderedPropAssetFixture { meshes = [rock, Mesh.GetPrimitive(PrimitiveType.Cube)] };
        var path = _files.PathOf("prop.asset.json");
        AssetWriter.Save(asset, path);

        Assert.True(File.Exists(_files.PathOf("meshes/rock.asset.bin")));
        // A primitive is stored by its name alone, which is why the loaded entry can be the shared
        // Cube instance again.
        Assert.Contains("\"Cube\"", File.ReadAllText(path));
        AssetLoader.ClearCache();
        var loaded = AssetLoader.Load<RenderedPropAssetFixture>(path);

        var mesh = loaded.meshes[0]!;
        Assert.NotSame(rock, mesh);
        Assert.Equal("Rock", mesh.Name);
        Assert.Equal(rock.Vertices, mesh.Vertices);
        Assert.Equal(rock.Normals, mesh.Normals);
        Assert.Equal(rock.Uv, mesh.Uv);
        Assert.Equal(rock.Indices, mesh.Indices);
        Assert.Equal([rock.GetSubMesh(0), rock.GetSubMesh(1)], [mesh.GetSubMesh(0), mesh.GetSubMesh(1)]);
        Assert.Equal(n, mesh.GetSubMesh(1).BaseVertex);
        // The sphere spans -0.5 to 0.5 and its copy is shifted by 1 along X, so X runs from -0.5
        // to 1.5: centre 0.5, extent 1.
        Assert.Equal(new Bounds(new Vector3(0.5f, 0f, 0f), new Vector3(1f, 0.5f, 0.5f)), mesh.Bounds);
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cube), loaded.meshes[1]);
    }

    [Fact]
    public void Textures_and_volume_profiles_round_trip_through_an_asset_file()
    {
        File.WriteAllBytes(_files.PathOf("checker.png"), TestImages.Checker);
        // Entries 0 to 4 vary the source and the sampling settings one at a time or together;
        // entry 5 combines a solid colour with a filter, so a colour must keep its sampling too.
        var source = AssetLoader.Load<RenderedPropAssetFixture>(_files.Write("source.asset.json", """
            { "type": "RenderedPropAssetFixture", "fields": { "textures": [
                "checker.png", { "file": "checker.png", "filter": "Point", "wrap": "Repeat" }, { "color": [1, 0, 0, 0.5] },
                { "file": "checker.png", "filter": "Point" }, { "file": "checker.png", "wrap": "Repeat" }, { "color": [0, 1, 0, 1], "filter": "Point" } ] } }
            """));
        var profile = new VolumeProfile("Night");
        var bloom = profile.Add<Bloom>();
        bloom.Intensity.Value = 2;
        bloom.Intensity.OverrideState = true;
        var sky = profile.Add<SkyVolumeFixture>();
        sky.Active = false;
        sky.brightness.Value = new AnimationCurve(new Keyframe(0, 0.25f), new Keyframe(1, 4)) { PostWrapMode = WrapMode.Loop };
        sky.brightness.OverrideState = true;
        sky.cycle.Value = WrapMode.PingPong;
        source.profile = profile;
        // Saving one folder deeper than the image forces the writer to recompute the relative
        // path, from "checker.png" to "../checker.png".
        var path = _files.PathOf("saved/prop.asset.json");

        AssetWriter.Save(source, path);
        AssetLoader.ClearCache();
        var loaded = AssetLoader.Load<RenderedPropAssetFixture>(path, _files.Root);

        Assert.Contains("\"../checker.png\"", File.ReadAllText(path));
        // Clearing the asset cache does not replace image textures: the same file with the same
        // sampling gives the instance the source already holds.
        Assert.Same(source.textures[0], loaded.textures[0]);
        var point = loaded.textures[1]!;
        Assert.Equal((FilterMode.Point, TextureWrapMode.Repeat), (point.FilterMode, point.WrapMode));
        // Row 0 is the bottom of the image, so pixel (0, 0) is the blue one.
        Assert.Equal(new Color(0, 0, 1), ((Texture2D)point).GetPixel(0, 0));
        Assert.Equal(new Color(1, 0, 0, 0.5f), ((Texture2D)loaded.textures[2]!).GetPixel(0, 0));
        // Either sampling setting alone keeps its own entry.
        Assert.Equal(
            [(FilterMode.Point, TextureWrapMode.Clamp), (FilterMode.Bilinear, TextureWrapMode.Repeat), (FilterMode.Point, TextureWrapMode.Clamp)],
            loaded.textures[3..].Select(t => (t!.FilterMode, t.WrapMode)));
        Assert.Equal("Night", loaded.profile!.Name);
        Assert.Equal([typeof(Bloom), typeof(SkyVolumeFixture)], loaded.profile.Components.Select(c => c.GetType()));
        var loadedBloom = Assert.Single(loaded.profile.Components.OfType<Bloom>());
        // Threshold was never touched, so it must return with its default 0.9 and its override
        // still off.
        Assert.Equal((true, 2f, false, 0.9f), (loadedBloom.Intensity.OverrideState, loadedBloom.Intensity.Value, loadedBloom.Threshold.OverrideState, loadedBloom.Threshold.Value));
        var loadedSky = Assert.Single(loaded.profile.Components.OfType<SkyVolumeFixture>());
        // The cycle value was changed without switching its override on; value and flag have to be
        // stored independently.
        Assert.Equal((false, true, WrapMode.PingPong, false), (loadedSky.Active, loadedSky.brightness.OverrideState, loadedSky.cycle.Value, loadedSky.cycle.OverrideState));
        Assert.Equal(sky.brightness.Value.Keys, loadedSky.brightness.Value.Keys);
        Assert.Equal(WrapMode.Loop, loadedSky.brightness.Value.PostWrapMode);
    }

    [Fact]
    public void Texture_made_in_code_larger_than_one_pixel_is_refused_naming_the_field()
    {
        // At 2 × 2 with no image file behind it, this texture has neither a path nor a single
        // colour that could stand for it in the file.
        var asset = new RenderedPropAssetFixture { textures = [new Texture2D(2, 2, "Painted")] };

        var error = Assert.Throws<SerializationException>(() => AssetWriter.Save(asset, _files.PathOf("painted.asset.json")));

        Assert.Contains("painted.asset.json: asset 'RenderedPropAssetFixture' field 'textures[0]': texture 'Painted' was made in code", error.Message);
    }
}
