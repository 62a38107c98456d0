/*
 * Checks that references in scenes and assets are followed only within a content folder, whatever
 * form they take. The constructor lays out files and symbolic links, Scene writes a one-object
 * scene into the tree, and the tests load through SceneLoader or AssetLoader, mostly with the tree
 * as content root. A reference that may be followed is proved by reading level 7 from the asset; a
 * forbidden one must give a SerializationException that tells where it stands.
 */
using Engine.Serialization;
using Engine.Tests.Serialization.Converters;
using Engine.Tests.Serialization.Fixtures;

namespace Engine.Tests.Serialization;

/// <summary>
/// A load's file references stay in its content folder, "tree" here; "outside" beside it holds what they must not reach.
/// tree/link.asset.json and tree/linked are links to outside, tree/alias.asset.json a link to a file inside.
/// </summary>
public sealed class ContentTreeTests : IDisposable
{
    readonly TempFiles _files = new();
    readonly string _tree;
    readonly string _outside;

    public ContentTreeTests()
    {
        PlayerLoop.Reset();
        _tree = _files.PathOf("tree");
        _outside = _files.PathOf("outside");
        const string settings = """{ "type": "SettingsFixture", "fields": { "level": 7 } }""";
        _files.Write("outside/secret.asset.json", settings);
        _files.Write("outside/other.scene.json", """{ "objects": [] }""");
        File.WriteAllBytes(_files.PathOf("outside/samples.bin"), new byte[8]);
        File.WriteAllBytes(_files.PathOf("outside/checker.png"), TestImages.Checker);
        _files.Write("tree/inside.asset.json", settings);
        // From sub/ the reference climbs one folder but stays in the tree. The folder sub/ also
        // has to exist for the climb link below, which passes through it.
        _files.Write("tree/sub/nested.scene.json", """{ "objects": [ { "name": "Nested", "components": [ { "type": "WalkerFixture", "fields": { "settings": { "asset": "../inside.asset.json" } } } ] } ] }""");
        File.CreateSymbolicLink(Path.Combine(_tree, "link.asset.json"), Path.Combine(_outside, "secret.asset.json"));
        // A relative link target counts from the folder that holds the link, so this leads from
        // tree/ to outside/ beside it.
        Directory.CreateSymbolicLink(Path.Combine(_tree, "linked"), "../outside");
        File.CreateSymbolicLink(Path.Combine(_tree, "alias.asset.json"), "inside.asset.json");
        // sub/.. returns to tree/ and the next .. leaves it, so the link itself lies inside and
        // only its target does not.
        File.CreateSymbolicLink(Path.Combine(_tree, "climb.asset.json"), "sub/../../outside/secret.asset.json");
        // Each of these two links leads to the other, so following them never reaches a file.
        File.CreateSymbolicLink(Path.Combine(_tree, "loop-a.asset.json"), "loop-b.asset.json");
        File.CreateSymbolicLink(Path.Combine(_tree, "loop-b.asset.json"), "loop-a.asset.json");
    }

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// sceneKeys stands before "objects" and has to bring its own trailing comma.
    /// </summary>
    string Scene(string fields, string sceneKeys = "", string type = "WalkerFixture") => _files.Write("tree/main.scene.json", $$"""
        { {{sceneKeys}} "objects": [ { "name": "Walker", "components": [ { "type": "{{type}}", "fields": { {{fields}} } } ] } ] }
        """);

    /// <summary>
    /// Covers assets, sidecars, images and additive scenes. The cases that go through a link, the
    /// sidecar among them, have a path that reads as one inside the tree, so comparing path text
    /// alone would let them pass; the links have to be resolved first.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Escapes => new()
    {
        { "up and out", """ "settings": { "asset": "../outside/secret.asset.json" } """, "", "WalkerFixture", "field 'settings'" },
        { "absolute", """ "settings": { "asset": "OUTSIDE/secret.asset.json" } """, "", "WalkerFixture", "field 'settings'" },
        { "down, then further up", """ "settings": { "asset": "sub/../../outside/secret.asset.json" } """, "", "WalkerFixture", "field 'settings'" },
        { "far up", """ "settings": { "asset": "../../../../../../../../etc/passwd" } """, "", "WalkerFixture", "field 'settings'" },
        { "link to a file outside", """ "settings": { "asset": "link.asset.json" } """, "", "WalkerFixture", "field 'settings'" },
        { "link to a folder outside", """ "settings": { "asset": "linked/secret.asset.json" } """, "", "WalkerFixture", "field 'settings'" },
        { "link whose target climbs out", """ "settings": { "asset": "climb.asset.json" } """, "", "WalkerFixture", "field 'settings'" },
        { "sidecar", """ "samples": { "sidecar": "linked/samples.bin", "offset": 0, "count": 2 } """, "", "WalkerFixture", "field 'samples'" },
        { "image", """ "texture": "../outside/checker.png" """, "", "RenderedPropFixture", "field 'texture'" },
        { "additive scene", "", """ "additiveScenes": ["../outside/other.scene.json"], """, "WalkerFixture", "field 'additiveScenes[0]'" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_reference_that_leads_out_of_the_content_folder_is_refused_naming_file_and_field(string shape, string fields, string sceneKeys, string type, string field)
    {
        // OUTSIDE marks the place of the real folder, which is made per test instance and so is
        // unknown to the static case data.
        var scene = Scene(fields.Replace("OUTSIDE", _outside), sceneKeys, type);

        var error = Assert.Throws<SerializationException>(() => SceneLoader.Load(scene, contentRoot: _tree));

        Assert.Equal(scene, error.FilePath);
        Assert.True(error.Message.Contains(field), $"{shape}: {error.Message}");
        Assert.Contains($"leads out of the content folder '{_tree}'", error.Detail);
        // The refusal must stop the whole scene, not just leave the field unset.
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Name == "main");
    }

    [Fact]
    public void Links_that_lead_to_each_other_are_a_named_error()
    {
        var scene = Scene(""" "settings": { "asset": "loop-a.asset.json" } """);

        var error = Assert.Throws<SerializationException>(() => SceneLoader.Load(scene, contentRoot: _tree));

        Assert.Equal((scene, "settings"), (error.FilePath, error.Field));
        Assert.Contains("symbolic links lead on from one another", error.Detail);
    }

    [Fact]
    public void An_asset_inside_the_folder_cannot_reach_out_either()
    {
        var baked = _files.Write("tree/baked.asset.json", """{ "type": "BakedFixture", "fields": { "data": { "settings": [ { "asset": "linked/secret.asset.json" } ] } } }""");

        var error = Assert.Throws<SerializationException>(() => AssetLoader.Load<BakedFixture>(baked, _tree));

        // The refused reference stands in an asset, so the error names that asset and the path to
        // the field inside it.
        Assert.Equal((baked, "data.settings[0]"), (error.FilePath, error.Field));
        // A file asked for directly is held to the folder as well, with a message of its own.
        var outside = Assert.Throws<SerializationException>(() => AssetLoader.Load<SettingsFixture>(_files.PathOf("outside/secret.asset.json"), _tree));
        Assert.Contains("lies outside the content folder", outside.Message);
    }

    /// <summary>
    /// What counts is where a path ends: an inner .., an absolute path or a link is accepted when
    /// it lands in the tree.
    /// </summary>
    [Theory]
    [InlineData("inside.asset.json")]
    [InlineData("sub/../inside.asset.json")]
    [InlineData("TREE/inside.asset.json")]
    [InlineData("alias.asset.json")]
    public void References_inside_the_folder_load(string path)
    {
        var scene = Scene($$""" "settings": { "asset": "{{path.Replace("TREE", _tree)}}" } """);

        var walker = SceneLoader.Load(scene, contentRoot: _tree).RootObjects[0].GetComponent<WalkerFixture>()!;

        Assert.Equal(7, walker.settings!.level);
    }

    [Fact]
    public void Without_a_content_folder_a_scene_keeps_to_its_own_folder()
    {
        var nested = _files.PathOf("tree/sub/nested.scene.json");

        // The scene's own folder is tree/sub, so ../inside.asset.json leaves it; with the tree as
        // root the same scene loads.
        Assert.Contains("leads out of the content folder", Assert.Throws<SerializationException>(() => SceneLoader.Load(nested)).Message);
        Assert.Equal(7, SceneLoader.Load(nested, contentRoot: _tree).RootObjects[0].GetComponent<WalkerFixture>()!.settings!.level);
    }

    [Fact]
    public void A_content_folder_given_through_a_link_holds_the_files_it_leads_to()
    {
        var link = _files.PathOf("tree-link");
        Directory.CreateSymbolicLink(link, _tree);
        var scene = Scene(""" "settings": { "asset": "alias.asset.json" } """);

        // The scene's path goes through tree/ and the root through tree-link, so the two match
        // only once links are resolved.
        Assert.Equal(7, SceneLoader.Load(scene, contentRoot: link).RootObjects[0].GetComponent<WalkerFixture>()!.settings!.level);
    }
}
