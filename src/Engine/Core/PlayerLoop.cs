using System.Reflection;

namespace Engine;

/// <summary>
/// Drives the moments of every component's life and owns the runtime state of one game:
/// scenes, clock, delayed calls, tweens and deferred destructions.
/// One frame: first-frame steps, frame steps, tweens, due delayed calls, deferred destructions.
/// A step that throws is logged naming its component and object, and the loop goes on with every other component.
/// </summary>
public sealed class PlayerLoop
{
    static PlayerLoop s_current = new();

    // Unloading destroys many components, one at a time: the holes keep that linear.
    readonly SlotList<Component> _components = new();
    readonly List<Component> _startQueue = [];
    readonly List<EngineObject> _deferredDestroys = [];
    readonly List<Component> _frameSnapshot = [];

    PlayerLoop() { }

    /// <summary>The loop that runs the game now.</summary>
    public static PlayerLoop Current => s_current;

    internal SceneManager.State Scenes { get; private set; } = null!;

    internal DelayedCalls DelayedCalls { get; } = new();

    public Tweening.TweenRunner Tweens { get; } = new();

    public GameClock Clock { get; } = new();

    /// <summary>True while the game plays; false while a scene is edited, when only edit-mode components run.</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Drops every scene, object and pending call, restores the default layer names and frame rate, and starts a new game.
    /// Start-up hooks run before it returns, so before any scene of the new game loads.
    /// </summary>
    public static PlayerLoop Reset(bool playing = true)
    {
        var loop = new PlayerLoop { IsPlaying = playing };
        s_current = loop;
        Layers.ResetToDefaults();
        Application.TargetFrameRate = -1;
        loop.Scenes = new SceneManager.State();
        StartupHooks.Run();
        return loop;
    }

    /// <summary>Advances one frame by <paramref name="unscaledDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        Clock.Advance(unscaledDeltaSeconds);

        // A first-frame step may enable further components; they join the end of the queue and start in this frame.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (!c.Started && c.IsActiveAndEnabled && Runs(c))
            {
                c.Started = true;
                ComponentCalls.Run(c, nameof(Component.OnStart), static c => c.OnStart());
            }
        }
        _startQueue.Clear();

        TakeSnapshot();
        foreach (var c in _frameSnapshot)
            if (c.Started && c.IsActiveAndEnabled && Runs(c)) ComponentCalls.Run(c, nameof(Component.OnUpdate), static c => c.OnUpdate());

        Tweens.Advance(Clock.DeltaTime);
        DelayedCalls.RunDue(Clock.Time);
        RunDeferredDestructions();
    }

    /// <summary>The immediate-mode GUI pass over every enabled component.</summary>
    public void RunGui(UI.ImmediateGui gui)
    {
        TakeSnapshot();
        foreach (var c in _frameSnapshot)
            if (c.Started && c.IsActiveAndEnabled && Runs(c)) ComponentCalls.Run(c, gui, nameof(Component.OnGui), static (c, gui) => c.OnGui(gui));
    }

    /// <summary>Draws the gizmos of a selected object's components.</summary>
    public void RunGizmos(SceneObject selected, UI.Gizmos gizmos)
    {
        _frameSnapshot.Clear();
        _frameSnapshot.AddRange(selected.Components);
        foreach (var c in _frameSnapshot)
            if (!c.IsDestroyed) ComponentCalls.Run(c, gizmos, nameof(Component.OnDrawGizmosSelected), static (c, gizmos) => c.OnDrawGizmosSelected(gizmos));
    }

    /// <summary>Tells every component that the application quits, then destroys every scene object.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in _components.Items.ToArray())
            if (!c.IsDestroyed && Runs(c)) ComponentCalls.Run(c, nameof(Component.OnApplicationQuit), static c => c.OnApplicationQuit());
        foreach (var scene in Scenes.AllWithPersistent().ToArray())
            foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
        _deferredDestroys.Clear();
    }

    internal void DeferDestroy(EngineObject obj)
    {
        if (!_deferredDestroys.Contains(obj)) _deferredDestroys.Add(obj);
    }

    void RunDeferredDestructions()
    {
        for (int i = 0; i < _deferredDestroys.Count; i++) _deferredDestroys[i].DestroyNow();
        _deferredDestroys.Clear();
    }

    bool Runs(Component c) => IsPlaying || RunsInEditMode(c.GetType());

    static readonly Dictionary<Type, bool> s_editModeTypes = [];

    static bool RunsInEditMode(Type type)
    {
        lock (s_editModeTypes)
        {
            if (!s_editModeTypes.TryGetValue(type, out var runs))
                s_editModeTypes[type] = runs = type.GetCustomAttribute<RunInEditModeAttribute>(true) is not null;
            return runs;
        }
    }

    /// <summary>Copies the live components, in the order they were added, for a step that may add or destroy some.</summary>
    void TakeSnapshot()
    {
        _frameSnapshot.Clear();
        _frameSnapshot.AddRange(_components.Items);
    }

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (!c.Created && c.SceneObject.ActiveInHierarchy && Runs(c))
        {
            c.Created = true;
            Create(c);
        }
        RefreshEnabledState(c);
    }

    /// <summary>Calls when-enabled or when-disabled if the component's effective state changed.</summary>
    internal void RefreshEnabledState(Component c)
    {
        if (c.IsDestroyed || !Runs(c)) return;
        bool shouldBeEnabled = c.IsActiveAndEnabled;
        if (shouldBeEnabled && !c.Created)
        {
            c.Created = true;
            Create(c);
            shouldBeEnabled = c.IsActiveAndEnabled;
        }
        if (shouldBeEnabled == c.EnabledCalled) return;
        c.EnabledCalled = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            ComponentCalls.Run(c, nameof(Component.OnEnable), static c => c.OnEnable());
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }
        }
        else Disable(c);
    }

    static void Create(Component c) => ComponentCalls.Run(c, nameof(Component.OnCreate), static c => c.OnCreate());

    static void Disable(Component c) => ComponentCalls.Run(c, nameof(Component.OnDisable), static c => c.OnDisable());

    /// <summary>
    /// After the object's own flag or its parent changed: updates the activity of the object and its descendants, then
    /// wakes or sends to sleep their components, depth first. A descendant inactive itself stays inactive whatever its
    /// parents do, so the walk leaves it out with its subtree.
    /// </summary>
    internal void RefreshActiveState(SceneObject obj)
    {
        // A list of its own: components woken below may change activity elsewhere, which walks again.
        var hierarchy = new List<SceneObject>();
        obj.Transform.CollectHierarchy(hierarchy, o => o.ActiveSelf);
        foreach (var o in hierarchy) o.UpdateActiveInHierarchy();
        foreach (var o in hierarchy)
            foreach (var c in o.Components.ToArray()) Wake(c);
    }

    /// <summary>Runs when-disabled (if enabled) and when-destroyed, then forgets the component.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Disable(c);
        }
        if (c.Created) ComponentCalls.Run(c, nameof(Component.OnDestroy), static c => c.OnDestroy());
        DelayedCalls.CancelAll(c);
        // A component of an earlier game may be destroyed after a new game started; this game's list does not hold it.
        _components.Remove(c);
        c.SceneObject.DetachComponent(c);
    }
}
