/*
 * Checks how SceneLoader turns scene files into live objects. The first test loads one large scene
 * and verifies hierarchy, transforms, references and field values, using the text WalkerFixture
 * records in OnCreate to prove that fields were set beforehand. The second follows the order of
 * events when one scene replaces another, and how scenes that name each other as additive are
 * loaded. Both depend on WalkerFixture.CreatedCount, a static counter that the constructor resets
 * together with the engine.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.Tests.Serialization.Fixtures;

namespace Engine.Tests.Serialization;

public sealed class SceneLoaderTests : IDisposable
{
    readonly TempFiles _files = new();

    public SceneLoaderTests()
    {
        PlayerLoop.Reset();
        WalkerFixture.CreatedCount = 0;
    }

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Several references point forward: Player refers to "target" and "heavy", which are defined
    /// after it, so they can only be resolved once the later objects exist. The id "heavy" belongs
    /// to a component, while "target" and "world" belong to objects. Fields left out, such as the
    /// speed of "fast" or the max of idle, test that defaults survive.
    /// </summary>
    const string DemoScene = """
        {
          "name": "Demo",
          "objects": [
            { "id": "world", "name": "World", "transform": { "position": [10, 0, 0], "scale": [2, 2, 2] } },
            { "id": "player", "name": "Player", "parent": "world", "layer": "UI",
              "transform": { "position": { "x": 1, "y": 2, "z": 3 }, "rotation": [0, 90, 0] },
              "components": [
                { "type": "WalkerFixture", "fields": {
                    "moveSpeed": 4.5,
                    "steps": [ { "name": "slow", "speed": 0.5, "mood": "Wild", "counts": [1, 2] },
                               { "name": "fast", "mood": 1, "target": { "ref": "heavy" } } ],
                    "stepArray": [ { "name": "only" } ],
                    "idle": { "min": 0.25 },
                    "mood": "Calm",
                    "offset": [1, 2, 3],
                    "turn": [0, 0, 0, 1],
                    "tint": { "r": 1, "g": 0.5, "b": 0 },
                    "basis": [1,0,0,0, 0,1,0,0, 0,0,1,0, 5,6,7,1],
                    "area": { "center": [0, 1, 0], "extents": [2, 2, 2] },
                    "samples": [0.5, "NaN", "-Infinity"],
                    "blockers": ["UI", "Water"],
                    "target": { "ref": "target" },
                    "follow": { "ref": "world" },
                    "anchor": { "ref": "target" },
                    "settings": { "asset": "assets/settings.asset.json" },
                    "inlineSettings": { "type": "SettingsFixture", "name": "Inline", "fields": { "level": 9 } } } }
              ] },
            { "id": "target", "name": "Target", "components": [ { "type": "TargetFixture", "fields": { "weight": 1 } } ] },
            { "name": "Sleeper", "active": false, "components": [
                { "type": "Engine.Tests.Serialization.Fixtures.WalkerFixture", "enabled": false,
                  "fields": { "settings": { "asset": "assets/settings.asset.json" } } } ] },
            { "name": "Panel", "parent": "world", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -10], "pivot": [0, 1] } },
            { "name": "Heavy", "components": [ { "type": "TargetFixture", "id": "heavy", "fields": { "weight": 7 } } ] }
          ]
        }
        """;

    [Fact]
    public void Scene_sets_hierarchy_transforms_and_every_kind_of_field_before_components_are_created()
    {
        // The scene refers to this file by a path relative to its own folder, so it has to exist
        // before the load.
        _files.Write("assets/settings.asset.json", """{ "type": "SettingsFixture", "fields": { "level": 2, "mood": "Wild" } }""");
        var scene = SceneLoader.Load(_files.Write("demo.scene.json", DemoScene));

        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal("Demo", scene.Name);
        // Player and Panel have a parent and are therefore not among the roots; the rest keep
        // their order from the file.
        Assert.Equal(["World", "Target", "Sleeper", "Heavy"], scene.RootObjects.Select(o => o.Name));
        var world = scene.RootObjects[0];
        var player = world.Transform.GetChild(0).SceneObject;
        Assert.Equal(("Player", 5), (player.Name, player.Layer));
        // World sits at (10, 0, 0) with scale 2, so the local position (1, 2, 3) becomes (10 + 2,
        // 4, 6).
        Assert.Equal(new Vector3(12, 4, 6), player.Transform.Position);
        Assert.Equal(90f, player.Transform.LocalEulerAngles.Y, 3);

        // The "rectTransform" key gives the object a RectTransform in place of a plain Transform.
        var panel = Assert.IsType<Engine.UI.RectTransform>(world.Transform.GetChild(1));
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -10), Vector2.UnitY), (panel.AnchorMin, panel.AnchorMax, panel.SizeDelta, panel.Pivot));

        var walker = player.GetComponent<WalkerFixture>()!;
        var target = scene.RootObjects[1].GetComponent<TargetFixture>()!;
        // This text was built inside OnCreate, so the field values, the forward reference and the
        // asset were all in place by then.
        Assert.Equal("speed 4.5, target Target, level 2", walker.SeenWhenCreated);
        Assert.Equal(["slow", "fast"], walker.steps.Select(s => s.name));
        Assert.Equal((0.5f, Mood.Wild), (walker.steps[0].speed, walker.steps[0].mood));
        Assert.Equal([1, 2], walker.steps[0].counts);
        // The second step has no speed and keeps the default 1, its mood is given as the number 1,
        // and its target is found through the component's own id.
        Assert.Equal((1f, Mood.Curious, 7), (walker.steps[1].speed, walker.steps[1].mood, walker.steps[1].target!.weight));
        Assert.Equal("only", Assert.Single(walker.stepArray).name);
        // Only min is in the file; max keeps the 3 from the field's initialiser, so the struct is
        // filled in rather than replaced.
        Assert.Equal((0.25f, 3f), (walker.idle.min, walker.idle.max));
        Assert.Equal(Mood.Calm, walker.mood);
        Assert.Equal((new Vector3(1, 2, 3), Quaternion.Identity, new Color(1, 0.5f, 0, 1)), (walker.offset, walker.turn, walker.tint));
        // The last row of the sixteen numbers, 5, 6, 7, 1, holds the translation.
        Assert.Equal(new Vector3(5, 6, 7), walker.basis.Translation);
        Assert.Equal(new Bounds(Vector3.UnitY, new Vector3(2)), walker.area);
        Assert.Equal([0.5f, float.NaN, float.NegativeInfinity], walker.samples);
        // Layer names become bits: UI is layer 5 and Water layer 4, so the mask is 32 + 16 = 48.
        Assert.Equal((1 << 5) | (1 << 4), walker.blockers.Value);
        Assert.Same(target, walker.target);
        Assert.Same(world, walker.follow);
        // The same id "target" gave a TargetFixture for one field and gives a Transform here: the
        // field's type decides which part of the object is taken.
        Assert.Same(target.Transform, walker.anchor);
        Assert.Equal(("Inline", 9), (walker.inlineSettings!.Name, walker.inlineSettings.level));

        var sleeper = scene.RootObjects[2];
        var sleeping = sleeper.GetComponent<WalkerFixture>()!;
        Assert.False(sleeper.ActiveSelf);
        Assert.False(sleeping.Enabled);
        // On an inactive object with a disabled component OnCreate has not run, so the count below
        // stays at Player's single walker.
        Assert.Null(sleeping.SeenWhenCreated);
        Assert.Equal(1, WalkerFixture.CreatedCount);
        // Both scene objects and a later direct load get one shared instance of the asset file.
        Assert.Same(walker.settings, sleeping.settings);
        Assert.Same(walker.settings, AssetLoader.Load<SettingsFixture>(_files.PathOf("assets/settings.asset.json")));
        Assert.Equal(("settings", 2, Mood.Wild), (walker.settings!.Name, walker.settings.level, walker.settings.mood));
    }

    [Fact]
    public void Single_load_unloads_old_scenes_then_enables_the_new_objects_then_changes_the_active_scene()
    {
        // The two scene files name each other, so the loader must not follow that circle
        // endlessly. The extra scene also refers to "target", an id that exists only in the main
        // scene.
        _files.Write("parts/extra.scene.json", """
            { "additiveScenes": ["../main.scene.json"],
              "objects": [ { "name": "Extra", "components": [ { "type": "WalkerFixture", "fields": { "target": { "ref": "target" } } } ] } ] }
            """);
        var main = _files.Write("main.scene.json", """
            { "additiveScenes": ["parts/extra.scene.json"],
              "objects": [ { "id": "target", "name": "Target", "components": [ { "type": "TargetFixture" } ] } ] }
            """);
        var untitled = SceneManager.ActiveScene;
        var events = new List<string>();
        // Recording the number of created walkers with each event shows where component creation
        // falls between the two.
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name} with {WalkerFixture.CreatedCount} created");
        SceneManager.ActiveSceneChanged += (from, to) => events.Add($"active {from.Name} -> {to.Name} with {WalkerFixture.CreatedCount} created");

        var scene = SceneLoader.Load(main);

        // The old scene is unloaded while no new walker has been created; by the time the active
        // scene changes, the one in the extra scene has been.
        Assert.Equal(["unloaded Untitled with 0 created", "active Untitled -> main with 1 created"], events);
        Assert.False(untitled.IsLoaded);
        Assert.Equal(["main", "extra"], SceneManager.LoadedScenes.Select(s => s.Name));
        var extra = SceneManager.LoadedScenes[1].RootObjects[0].GetComponent<WalkerFixture>()!;
        // A reference can cross from one scene to another when both are part of the same load.
        Assert.Same(scene.RootObjects[0].GetComponent<TargetFixture>(), extra.target);

        // Started from the other file, the circle again ends after one scene each. An additive
        // load keeps the scenes already there, adds new copies of both and leaves the active scene
        // as it was.
        var again = SceneLoader.Load(_files.PathOf("parts/extra.scene.json"), additive: true, _files.Root);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal(["main", "extra", "extra", "main"], SceneManager.LoadedScenes.Select(s => s.Name));
        // The scene returned is the one that was asked for, extra, and not the main scene it
        // brought along.
        Assert.Same(again.RootObjects[0], SceneManager.LoadedScenes[2].RootObjects[0]);
    }
}
