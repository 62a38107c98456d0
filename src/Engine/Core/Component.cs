namespace Engine;

/// <summary>
/// A piece of behaviour on a scene object. The player loop calls the moments of its life:
/// when created, when enabled, before its first frame, each frame, the immediate-mode GUI pass,
/// when disabled, when destroyed and when the application quits.
/// </summary>
public abstract class Component : EngineObject, ISlotted
{
    bool _enabled = true;

    internal bool Created;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool QueuedForStart;
    /// <summary>Index in the player loop's list of components; -1 for a transform, which the loop does not drive, and once destroyed.</summary>
    int _loopSlot = -1;

    int ISlotted.Slot { get => _loopSlot; set => _loopSlot = value; }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The component's own switch; enabling also needs an active scene object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            PlayerLoop.Current.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public int Layer => SceneObject.Layer;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        PlayerLoop.Current.DelayedCalls.Schedule(this, methodName, delaySeconds);

    public bool IsInvoking(string methodName) => PlayerLoop.Current.DelayedCalls.IsPending(this, methodName);

    public void CancelInvoke(string methodName) => PlayerLoop.Current.DelayedCalls.Cancel(this, methodName);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnGui(Engine.UI.ImmediateGui gui) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDrawGizmosSelected(Engine.UI.Gizmos gizmos) { }

    private protected override void OnDestroying() => PlayerLoop.Current.DestroyComponent(this);
}
