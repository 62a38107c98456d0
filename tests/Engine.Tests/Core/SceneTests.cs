/*
 * Checks how scenes hold their objects: lookups, the active scene, unloading, objects kept across
 * loads, and what a new game clears. Make builds objects that carry a Marker, which serves both as
 * the component to search for and as a counter of destructions. Scenes, listeners and counters are
 * static, so the constructor resets the game and the destroyed count before each test.
 * PlayerLoop.Reset also runs the start-up hook declared here, which notes what it finds.
 */
namespace Engine.Tests.Core;

public sealed class SceneTests
{
    sealed class Marker : Component
    {
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    static int s_hookRuns;
    /// <summary>
    /// Starts at -1 so that a hook that has not run cannot pass for one that saw no objects. It
    /// holds the count of all scene objects, not only of roots.
    /// </summary>
    static int s_rootsSeenByHook = -1;

    [StartupHook]
    static void CountGameStarts()
    {
        s_hookRuns++;
        s_rootsSeenByHook = SceneManager.GetAllSceneObjects().Count;
    }

    public SceneTests()
    {
        PlayerLoop.Reset();
        Marker.Destroyed = 0;
    }

    /// <summary>
    /// Sets the parent first and the object's own activity last. A child made under an inactive
    /// parent is thus active itself but inactive in the hierarchy, like a1x under a1.
    /// </summary>
    static SceneObject Make(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<Marker>();
        obj.SetActive(active);
        return obj;
    }

    [Fact]
    public void Lookups_list_every_object_in_scene_then_depth_first_order_and_skip_inactive_ones_when_asked()
    {
        var first = SceneManager.ActiveScene;
        var a = Make("a");
        var a1 = Make("a1", a, active: false);
        Make("a1x", a1);
        Make("a2", a);
        var second = SceneManager.CreateScene("second");
        SceneManager.SetActiveScene(second);
        Make("b");
        SceneManager.SetActiveScene(first);
        // Made after b but in the first scene, so c is listed before b. Its marker is disabled and
        // still found without includeInactive, which looks at the object's activity and not at
        // Enabled.
        Make("c").GetComponent<Marker>()!.Enabled = false;

        Assert.Equal(["a", "a1", "a1x", "a2", "c", "b"], SceneManager.GetAllSceneObjects().Select(o => o.Name));
        // Starts with an old entry to show that the lookup replaces the contents of the list: were
        // it to append, "a" would appear twice.
        var filled = new List<SceneObject> { a };
        SceneManager.GetAllSceneObjects(filled);
        Assert.Equal(["a", "a1", "a1x", "a2", "c", "b"], filled.Select(o => o.Name));
        Assert.Equal(["a", "a2", "c", "b"], SceneManager.FindObjectsOfType<Marker>().Select(m => m.Name));
        Assert.Equal(["a", "a1", "a1x", "a2", "c", "b"], SceneManager.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Name));
        Assert.Equal("a", SceneManager.FindObjectOfType<Marker>()!.Name);

        var inChildren = new List<Marker>();
        a.GetComponentsInChildren(inChildren);
        Assert.Equal(["a", "a2"], inChildren.Select(m => m.Name));
        a.GetComponentsInChildren(inChildren, includeInactive: true);
        Assert.Equal(["a", "a1", "a1x", "a2"], inChildren.Select(m => m.Name));

        // The forms that fill a given list run every frame in the UI: once the list has room they allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneManager.GetAllSceneObjects(filled);
        a.GetComponentsInChildren(inChildren, includeInactive: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Component_in_parent_is_found_on_the_object_or_its_nearest_parent()
    {
        var root = Make("root");
        var middle = Make("middle", root);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(middle.Transform);

        Assert.Same(middle.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>());
        Assert.Same(middle.GetComponent<Marker>(), middle.GetComponentInParent<Marker>());
        // With the nearest marker gone, the search goes on up to the root.
        EngineObject.DestroyImmediate(middle.GetComponent<Marker>());
        Assert.Same(root.GetComponent<Marker>(), leaf.Transform.GetComponentInParent<Marker>());
        // This makes the whole branch inactive, so the root's marker is found only when inactive
        // ones are asked for.
        root.SetActive(false);
        Assert.Null(leaf.GetComponentInParent<Marker>());
        Assert.Same(root.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void Switching_the_active_scene_raises_the_event_with_both_scenes()
    {
        var events = new List<string>();
        SceneManager.ActiveSceneChanged += (previous, next) => events.Add($"{previous.Name}->{next.Name}");
        var first = SceneManager.ActiveScene;
        var second = SceneManager.CreateScene("second");

        SceneManager.SetActiveScene(second);
        // Setting the scene that is already active raises no event, hence the single entry below.
        SceneManager.SetActiveScene(second);
        var made = new SceneObject("x");

        Assert.Equal(["Untitled->second"], events);
        Assert.Same(second, made.Scene);
        Assert.Equal([first, second], SceneManager.LoadedScenes);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_but_not_those_kept_across_loads()
    {
        var events = new List<string>();
        SceneManager.ActiveSceneChanged += (previous, next) => events.Add($"active {previous.Name}->{next.Name}");
        // Reads the counter while the event is raised, which shows that the objects are destroyed
        // before the listeners hear of the unloading.
        SceneManager.SceneUnloaded += scene => events.Add($"unloaded {scene.Name} with {Marker.Destroyed} destroyed");
        var level = SceneManager.ActiveScene;
        var other = SceneManager.CreateScene("other");
        var doomed = Make("doomed");
        Make("doomed child", doomed);
        var kept = Make("kept");
        var keptChild = Make("kept child", kept);
        // Moves the object with its child into a scene of its own. That scene is not among
        // LoadedScenes, though its objects still turn up in lookups.
        kept.DontDestroyOnLoad();

        // The level is the active scene, so the other one becomes active first. Only doomed and
        // its child are destroyed, which makes 2.
        SceneManager.UnloadScene(level);

        Assert.Equal(["active Untitled->other", "unloaded Untitled with 2 destroyed"], events);
        Assert.False(doomed.IsAlive());
        Assert.False(level.IsLoaded);
        Assert.True(kept.IsAlive() && keptChild.IsAlive());
        Assert.Equal("DontDestroyOnLoad", kept.Scene.Name);
        Assert.Same(kept.Scene, keptChild.Scene);
        Assert.Equal(["kept", "kept child"], SceneManager.GetAllSceneObjects().Select(o => o.Name));
        Assert.Equal([other], SceneManager.LoadedScenes);
        Assert.Throws<InvalidOperationException>(() => SceneManager.UnloadScene(level));
        // Only a root object can be kept across loads, and this one still has its parent.
        Assert.Throws<InvalidOperationException>(keptChild.DontDestroyOnLoad);
    }

    [Fact]
    public void Unloading_the_last_scene_leaves_a_fresh_active_scene()
    {
        var only = SceneManager.ActiveScene;
        // There is no other scene to switch to, so a new one has to take over: new objects need an
        // active scene to go into.
        SceneManager.UnloadScene(only);

        Assert.NotSame(only, SceneManager.ActiveScene);
        Assert.True(SceneManager.ActiveScene.IsLoaded);
        Assert.Same(SceneManager.ActiveScene, new SceneObject("after").Scene);
    }

    [Fact]
    public void A_new_game_drops_the_scene_event_listeners()
    {
        int calls = 0;
        SceneManager.ActiveSceneChanged += (_, _) => calls++;
        // Must drop the listener added above, otherwise the switch to "next" would count one call.
        PlayerLoop.Reset();
        SceneManager.SetActiveScene(SceneManager.CreateScene("next"));

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_start_up_hook_runs_once_per_new_game_before_any_object_exists()
    {
        // Left in the old game on purpose: the hook must see 0 objects, so the reset has to clear
        // them before it runs the hook.
        new SceneObject("left over");
        int before = s_hookRuns;
        PlayerLoop.Reset();

        Assert.Equal(before + 1, s_hookRuns);
        Assert.Equal(0, s_rootsSeenByHook);
    }
}
