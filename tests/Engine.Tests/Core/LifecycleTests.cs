/*
 * Checks when the engine calls a component's moments, by comparing one running list of their names
 * with the expected sequence. Recorder adds a word to the static Calls list at each moment, with a
 * prefix where several components need telling apart. Tests add recorders to scene objects, run
 * frames by hand through PlayerLoop and change activity, parents or lifetime between them. The
 * list and the next prefix outlive a test, so the constructor clears both after resetting the
 * game.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    class Recorder : Component
    {
        /// <summary>
        /// Shared by the recorders, derived ones included, so that the order between different
        /// components can be checked too.
        /// </summary>
        public static readonly List<string> Calls = [];
        // Set before AddComponent: the moments of creation run inside it.
        public static string NextPrefix = "";
        /// <summary>
        /// Copied while the instance is constructed, so changing NextPrefix for the next component
        /// does not rename the calls of earlier ones.
        /// </summary>
        readonly string Prefix = NextPrefix;
        /// <summary>
        /// Runs inside OnUpdate after "update" is recorded, which lets a test destroy the component
        /// in the middle of its own frame step.
        /// </summary>
        public Action<Recorder>? DuringUpdate;

        void Record(string moment) => Calls.Add(Prefix + moment);

        protected internal override void OnCreate() => Record("create");
        protected internal override void OnEnable() => Record("enable");
        protected internal override void OnStart() => Record("start");
        protected internal override void OnUpdate()
        {
            Record("update");
            DuringUpdate?.Invoke(this);
        }
        protected internal override void OnDisable() => Record("disable");
        protected internal override void OnDestroy() => Record("destroy");
        protected internal override void OnApplicationQuit() => Record("quit");
    }

    /// <summary>
    /// Inherits the recording and adds only the attribute, so a difference in calls between it and
    /// Recorder comes from the attribute.
    /// </summary>
    [RunInEditMode]
    sealed class EditModeRecorder : Recorder;

    public LifecycleTests()
    {
        PlayerLoop.Reset();
        Recorder.Calls.Clear();
        Recorder.NextPrefix = "";
    }

    /// <summary>
    /// Sets the prefix first because "create" and "enable" may be recorded before AddComponent
    /// returns.
    /// </summary>
    static T Add<T>(SceneObject obj, string prefix) where T : Recorder, new()
    {
        Recorder.NextPrefix = prefix;
        return obj.AddComponent<T>();
    }

    static Recorder Add(SceneObject obj, string prefix = "") => Add<Recorder>(obj, prefix);

    [Fact]
    public void Moments_run_in_order_from_creation_to_destruction()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        PlayerLoop.Current.RunFrame(0.1f);
        PlayerLoop.Current.RunFrame(0.1f);
        r.Enabled = false;
        r.Enabled = true;
        // The component is enabled at this point, so destruction brings a "disable" before the
        // "destroy".
        EngineObject.DestroyImmediate(r);

        Assert.Equal(["create", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy"], Recorder.Calls);
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void Deferred_destruction_during_own_frame_step_runs_at_frame_end()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.DuringUpdate = self =>
        {
            // Destroy only asks for destruction: the object is still alive on the next line, and
            // "disable" and "destroy" follow at the end of this frame. The second frame therefore
            // adds no "update".
            EngineObject.Destroy(self.SceneObject);
            Assert.True(self.IsAlive());
        };
        PlayerLoop.Current.RunFrame(0.1f);
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(["create", "enable", "start", "update", "disable", "destroy"], Recorder.Calls);
        Assert.False(r.SceneObject.IsAlive());
    }

    [Fact]
    public void Immediate_destruction_during_own_frame_step_leaves_the_other_components_running()
    {
        var a = Add(new SceneObject("a"), "a:");
        Add(new SceneObject("b"), "b:");
        // The component goes away while the loop is still stepping through components, which must
        // not make it skip b in later frames.
        a.DuringUpdate = self => EngineObject.DestroyImmediate(self);
        PlayerLoop.Current.RunFrame(0.1f);
        // Drops the calls of the frame in which a was destroyed, so that the list shows only the
        // two frames after it.
        Recorder.Calls.Clear();

        PlayerLoop.Current.RunFrame(0.1f);
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(["b:update", "b:update"], Recorder.Calls);
        Assert.Null(a.SceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_activating_it_enables_them_without_a_second_start()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Add(child);
        PlayerLoop.Current.RunFrame(0.1f);

        // Only the parent's own flag changes: the child keeps ActiveSelf but is no longer active
        // in the hierarchy. Its component is disabled and misses the next frame, and "start" does
        // not come again after it is enabled.
        parent.SetActive(false);
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(["create", "enable", "start", "update", "disable", "enable", "update"], Recorder.Calls);
    }

    [Fact]
    public void A_component_of_an_inactive_object_is_created_when_the_object_first_becomes_active()
    {
        var obj = new SceneObject("a");
        // The object is inactive before the component is added, so even "create" is put off until
        // SetActive(true), which then runs it at once without waiting for a frame.
        obj.SetActive(false);
        var r = Add(obj);
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Empty(Recorder.Calls);
        Assert.False(r.IsActiveAndEnabled);

        obj.SetActive(true);
        Assert.Equal(["create", "enable"], Recorder.Calls);
        PlayerLoop.Current.RunFrame(0.1f);
        Assert.Equal(["create", "enable", "start", "update"], Recorder.Calls);
    }

    [Fact]
    public void Deactivating_an_object_under_an_inactive_parent_creates_nothing()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Add(child);

        // The child's own flag goes off and on while the parent keeps it inactive, so its activity
        // in the hierarchy never changes and nothing may be recorded.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(["create", "enable"], Recorder.Calls);
    }

    [Fact]
    public void Activity_reaches_a_descendant_only_through_parents_active_themselves_also_after_a_move()
    {
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        var leaf = new SceneObject("leaf");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        middle.SetActive(false);
        Add(leaf, "leaf:");
        Add(root, "root:");

        // Switching root off and on records only root's calls. The leaf is still cut off by the
        // inactive middle object and has not even been created.
        root.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        // Now the whole chain is active, which gives "leaf:create" and "leaf:enable".
        middle.SetActive(true);
        // Without a parent the leaf stays active, so neither this move nor switching root off
        // touches it.
        leaf.Transform.SetParent(null);
        root.SetActive(false);
        // Moving an active leaf under the inactive root disables it, hence "leaf:disable" after
        // "root:disable".
        leaf.Transform.SetParent(root.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        // The middle object is active itself but sits under the inactive root, so this move
        // changes nothing until root is switched on.
        leaf.Transform.SetParent(middle.Transform);
        root.SetActive(true);

        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(["root:create", "root:enable", "root:disable", "root:enable", "leaf:create", "leaf:enable", "root:disable", "leaf:disable",
            "root:enable", "leaf:enable"], Recorder.Calls);
    }

    [Fact]
    public void First_frame_waits_until_the_component_is_enabled()
    {
        var r = Add(new SceneObject("a"));
        // Disabled before its first frame, the component gets no "start" in the next one. The
        // "start" comes in the first frame that finds it enabled.
        r.Enabled = false;
        PlayerLoop.Current.RunFrame(0.1f);
        r.Enabled = true;
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(["create", "enable", "disable", "enable", "start", "update"], Recorder.Calls);
    }

    [Fact]
    public void A_disabled_component_is_destroyed_without_a_second_disable_and_a_fresh_one_without_a_first_frame()
    {
        var disabled = Add(new SceneObject("a"), "a:");
        disabled.Enabled = false;
        var fresh = Add(new SceneObject("b"), "b:");
        // This component is already disabled and gets only "a:destroy". The fresh one is enabled
        // but has seen no frame, so it gets "b:disable" and "b:destroy" without a "start".
        EngineObject.DestroyImmediate(disabled);
        EngineObject.DestroyImmediate(fresh.SceneObject);
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(["a:create", "a:enable", "a:disable", "b:create", "b:enable", "a:destroy", "b:disable", "b:destroy"], Recorder.Calls);
    }

    [Fact]
    public void Quitting_tells_every_component_then_destroys_the_objects()
    {
        Add(new SceneObject("a"));
        PlayerLoop.Current.RunFrame(0.1f);
        // Takes effect at once, with no further frame: "quit" comes while the component is still
        // enabled, then "disable" and "destroy".
        Application.Quit();

        Assert.True(Application.IsQuitting);
        Assert.Equal(["create", "enable", "start", "update", "quit", "disable", "destroy"], Recorder.Calls);
    }

    [Fact]
    public void While_a_scene_is_edited_only_edit_mode_components_run()
    {
        // Replaces the playing game set up by the constructor, and has to come before the objects
        // are made. The plain recorder then gets no calls, not even "create".
        PlayerLoop.Reset(playing: false);
        var obj = new SceneObject("a");
        Add(obj, "play:");
        Add<EditModeRecorder>(obj, "edit:");
        PlayerLoop.Current.RunFrame(0.1f);
        obj.SetActive(false);

        Assert.False(Application.IsPlaying);
        Assert.Equal(["edit:create", "edit:enable", "edit:start", "edit:update", "edit:disable"], Recorder.Calls);
    }

    [Fact]
    public void A_destroyed_object_counts_as_missing_while_references_to_it_remain()
    {
        var obj = new SceneObject("a");
        var r = Add(obj);
        // IsAlive can be asked of a null reference and answers false, so callers need no separate
        // null check.
        SceneObject? none = null;

        // Outside a frame too, destruction waits for the end of the next frame, so the object
        // still counts as alive on the next line.
        EngineObject.Destroy(obj);
        Assert.True(obj.IsAlive());
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.False(obj.IsAlive());
        Assert.False(r.IsAlive());
        Assert.False(obj.Transform.IsAlive());
        Assert.False(none.IsAlive());
        Assert.NotNull(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.DoesNotContain(obj, SceneManager.GetAllSceneObjects());
        // Destroying an object that is already gone, in either way, must do nothing and not throw.
        EngineObject.Destroy(obj);
        EngineObject.DestroyImmediate(obj);
    }

    [Fact]
    public void Instance_ids_are_unique()
    {
        // Each object brings its own transform, so 100 objects make 200 ids that must all differ.
        var ids = Enumerable.Range(0, 100).Select(i => new SceneObject($"o{i}")).SelectMany(o => new EngineObject[] { o, o.Transform }).Select(o => o.InstanceId);
        Assert.Equal(200, ids.Distinct().Count());
    }
}
