/*
 * Loads scenes that each hold a defect and checks both the error and that nothing of the scene
 * remains. Cases pairs a label and a scene text, often built by DemoScene, with the message parts
 * expected. The theory writes the text to a file, loads it through SceneLoader and then examines
 * SceneManager. The constructor lays out the asset and sidecar files that the scenes refer to,
 * beside the scene file, so a new case that needs another file has to add it there.
 */
using System.Text;
using Engine.Serialization;
using Engine.Tests.Serialization.Fixtures;

namespace Engine.Tests.Serialization;

public sealed class BrokenInputTests : IDisposable
{
    readonly TempFiles _files = new();

    public BrokenInputTests()
    {
        PlayerLoop.Reset();
        // A static counter keeps its value from one test to the next, so it has to start at 0
        // here.
        WalkerFixture.CreatedCount = 0;
        _files.Write("settings.asset.json", """{ "type": "SettingsFixture", "fields": { "level": 1 } }""");
        // Has a valid field before the bad one, so the error must single out level and not just
        // name the asset.
        _files.Write("broken.asset.json", """{ "type": "SettingsFixture", "fields": { "glow": 0.5, "level": true } }""");
        _files.Write("list.asset.json", "[1]");
        _files.Write("versioned.asset.json", """{ "type": "SettingsFixture", "fields": {}, "version": 2 }""");
        // Eight bytes hold two 4-byte samples from offset 0; from offset 4 the same count would
        // need 12 bytes, which is the truncated case.
        File.WriteAllBytes(_files.PathOf("samples.bin"), new byte[8]);
    }

    public void Dispose() => _files.Dispose();

    static string DemoScene(string walkerFields = "", string walkerType = "WalkerFixture", string childKeys = "") => $$"""
        { "objects": [
            { "name": "Keeper", "components": [ { "type": "WalkerFixture", "fields": { "settings": { "asset": "settings.asset.json" } } } ] },
            { "id": "player", "name": "Player", "components": [ { "type": "{{walkerType}}", "fields": { {{walkerFields}} } } ] },
            { "id": "target", "name": "Target", "components": [ { "type": "TargetFixture" } ] },
            { "name": "Child", "parent": "player" {{childKeys}} }
        ] }
        """;

    static readonly string[] s_player = ["object 'Player' component 'WalkerFixture'"];

    /// <summary>
    /// Several numeric cases sit just past a limit. 1e39 exceeds a float and 1e400 a double too,
    /// yet both errors must name Single; 4294967296 is 2^32. Offset 9223372036854775800 plus 8
    /// bytes passes long.MaxValue by 1, so an unchecked sum would turn negative and seem to fit. A
    /// count of 536870912 at 4 bytes each is 2^31 bytes, one more than an int length can hold. In
    /// the parent loop A goes under B first, so the error falls on B.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "malformed JSON", DemoScene("\"moveSpeed\": 2,, "), [.. s_player, "field 'moveSpeed'", "malformed JSON at line 3"] },
        { "wrong kind", DemoScene("\"moveSpeed\": \"fast\""), [.. s_player, "field 'moveSpeed': expected a number, got \"fast\""] },
        { "unknown field", DemoScene("\"moveSped\": 2"), [.. s_player, "field 'moveSped'", "no stored field"] },
        { "unknown type", DemoScene(walkerType: "WalkerFixtur"), ["object 'Player' component 'WalkerFixtur' field 'type'", "no component type named 'WalkerFixtur'"] },
        { "unknown enum name", DemoScene("\"mood\": \"Angry\""), [.. s_player, "field 'mood'", "Calm, Curious, Wild"] },
        { "nested wrong kind", DemoScene("\"steps\": [ {}, { \"counts\": [1, 2.5] } ]"), [.. s_player, "field 'steps[1].counts[1]'", "expected an integer"] },
        { "dangling reference", DemoScene("\"target\": { \"ref\": \"nobody\" }"), [.. s_player, "field 'target'", "id 'nobody'"] },
        { "reference without the component", DemoScene("\"target\": { \"ref\": \"player\" }"), [.. s_player, "field 'target'", "has no TargetFixture"] },
        { "missing asset", DemoScene("\"settings\": { \"asset\": \"gone.asset.json\" }"), [.. s_player, "field 'settings'", "'gone.asset.json' not found"] },
        { "broken asset", DemoScene("\"settings\": { \"asset\": \"broken.asset.json\" }"), ["broken.asset.json: asset 'broken' field 'level': expected an integer, got true"] },
        { "missing sidecar", DemoScene("\"samples\": { \"sidecar\": \"gone.bin\", \"offset\": 0, \"count\": 2 }"), [.. s_player, "field 'samples'", "'gone.bin' not found"] },
        { "truncated sidecar", DemoScene("\"samples\": { \"sidecar\": \"samples.bin\", \"offset\": 4, \"count\": 2 }"), [.. s_player, "field 'samples'", "truncated"] },
        { "dangling parent", DemoScene(childKeys: ", \"parent\": \"nobody\"").Replace("\"parent\": \"player\" ,", ""), ["object 'Child' field 'parent'", "'nobody'"] },
        { "unknown layer", DemoScene(childKeys: ", \"layer\": \"Nope\""), ["object 'Child' field 'layer'", "no layer is named 'Nope'"] },
        { "parent loop", """{ "objects": [ { "name": "Child", "parent": "b" }, { "id": "a", "name": "A", "parent": "b" }, { "id": "b", "name": "B", "parent": "a" } ] }""",
            ["object 'B' field 'parent'", "'B' cannot become a child of its own descendant 'A'"] },
        // Each check below once went unnoticed when removed: its shape would pass silently or fail with an unnamed exception.
        { "scene that is no object", "[]", ["scene 'demo': expected a scene"] },
        { "unknown scene key", """{ "objects": [], "version": 2 }""", ["scene 'demo' field 'version': unknown key"] },
        { "object that is no object", """{ "objects": [ 5 ] }""", ["field 'objects[0]': expected a scene object"] },
        { "unknown object key", DemoScene(childKeys: ", \"tag\": \"x\""), ["object 'Child' field 'tag': unknown key"] },
        { "component that is no object", """{ "objects": [ { "name": "A", "components": [ 5 ] } ] }""", ["object 'A' field 'components[0]': expected a component"] },
        { "unknown component key", """{ "objects": [ { "name": "A", "components": [ { "type": "TargetFixture", "order": 1 } ] } ] }""",
            ["object 'A' component 'TargetFixture' field 'order': unknown key"] },
        { "transform that is no object", DemoScene(childKeys: ", \"transform\": 5"), ["object 'Child' field 'transform': expected a transform"] },
        { "unknown transform key", DemoScene(childKeys: ", \"transform\": { \"skew\": 1 }"), ["object 'Child' field 'transform.skew': unknown key"] },
        { "key beside a scene reference", DemoScene("\"target\": { \"ref\": \"target\", \"weight\": 1 }"), [.. s_player, "field 'target.weight': unexpected beside \"ref\""] },
        { "unknown key of an asset written in place", DemoScene("\"inlineSettings\": { \"type\": \"SettingsFixture\", \"version\": 2 }"), [.. s_player, "field 'inlineSettings.version': unknown key"] },
        { "asset file that is no object", DemoScene("\"settings\": { \"asset\": \"list.asset.json\" }"), ["list.asset.json: asset 'list': expected an asset"] },
        { "unknown asset file key", DemoScene("\"settings\": { \"asset\": \"versioned.asset.json\" }"), ["versioned.asset.json: asset 'versioned' field 'version': unknown key"] },
        { "object its own parent", """{ "objects": [ { "id": "a", "name": "A", "parent": "a" } ] }""", ["object 'A' field 'parent'", "'A' cannot become a child of its own descendant 'A'"] },
        { "invalid UTF-8", DemoScene(childKeys: ", \"layer\": \"N\u00FFpe\""), ["object 'Child' field 'layer'", "invalid UTF-8 at line 5, byte 56: 0xFF"] },
        { "float beyond its range", DemoScene("\"moveSpeed\": 1e39"), [.. s_player, "field 'moveSpeed': 1e39 is out of range for a Single"] },
        { "double beyond its range", DemoScene("\"moveSpeed\": 1e400"), [.. s_player, "field 'moveSpeed': 1e400 is out of range for a Single"] },
        { "integer beyond its range", DemoScene("\"steps\": [ { \"counts\": [4294967296] } ]"), [.. s_player, "field 'steps[0].counts[0]': 4294967296 is out of range"] },
        { "sidecar offset near the end of long", DemoScene("\"samples\": { \"sidecar\": \"samples.bin\", \"offset\": 9223372036854775800, \"count\": 2 }"), [.. s_player, "field 'samples'", "truncated"] },
        { "sidecar whose bytes would not fit one span", DemoScene("\"samples\": { \"sidecar\": \"samples.bin\", \"offset\": 0, \"count\": 536870912 }"), [.. s_player, "field 'samples.count'", "too long"] },
        { "sidecar count beyond an array", DemoScene("\"samples\": { \"sidecar\": \"samples.bin\", \"offset\": 0, \"count\": 9223372036854775807 }"), [.. s_player, "field 'samples.count'", "too long"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_scene_fails_naming_file_object_and_field_and_leaves_nothing_loaded(string why, string sceneText, string[] expected)
    {
        var before = SceneManager.ActiveScene;
        var path = _files.PathOf("demo.scene.json");
        // Latin-1 keeps ASCII as it is and writes 'ÿ' as the byte 0xFF, which UTF-8 text never holds.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(sceneText));

        var error = Assert.Throws<SerializationException>(() => SceneLoader.Load(path));

        // Picks the file the error must name. An expected text such as "broken.asset.json: asset
        // ..." has an asset file before its first colon, and that file is at fault; otherwise it
        // is the scene file. The "is var" pattern matches any value and serves only to name it.
        var file = expected[0].Split(':')[0] is var first && first.EndsWith(".asset.json") ? first : "demo.scene.json";
        Assert.True(error.Message.Contains(file), why);
        foreach (var part in expected) Assert.Contains(part, error.Message);
        Assert.Empty(SceneManager.GetAllSceneObjects());
        // The failed scene must be neither loaded nor active; the scene from before stays both.
        Assert.Equal([before], SceneManager.LoadedScenes);
        Assert.Same(before, SceneManager.ActiveScene);
        // Keeper's walker is valid, yet it must not count as created either.
        Assert.Equal(0, WalkerFixture.CreatedCount);
    }
}
