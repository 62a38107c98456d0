using System.Reflection;

namespace Engine;

/// <summary>An object of a scene: a name, a layer, an active flag, one transform and its components.</summary>
public sealed class SceneObject : EngineObject, ISlotted
{
    readonly List<Component> _components = [];
    int _layer;
    bool _activeSelf = true;
    // Kept up to date by the player loop's activity walk, so that the test costs nothing however deep the object sits.
    bool _activeInHierarchy = true;

    /// <summary>Makes an object at the root of the active scene; a UI object gets a <see cref="UI.RectTransform"/>.</summary>
    public SceneObject(string name = "SceneObject", bool rectTransform = false) : base(name)
    {
        Transform = rectTransform ? new UI.RectTransform { SceneObject = this, Name = name } : new Transform { SceneObject = this, Name = name };
        _components.Add(Transform);
        Scene = SceneManager.ActiveScene;
        Scene.AddRoot(this);
    }

    public Transform Transform { get; }

    /// <summary>The scene that holds the object's root.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Index in the scene's list of roots while the object is one; -1 otherwise.</summary>
    int _rootSlot = -1;

    int ISlotted.Slot { get => _rootSlot; set => _rootSlot = value; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True when the object's own flag and its parent's activity give another activity than the one it has, as after a new parent.</summary>
    internal bool ActivityIsStale => _activeInHierarchy != ActivityFromParent;

    /// <summary>Takes the activity that the object's own flag and its parent's give; parents are updated before their children.</summary>
    internal void UpdateActiveInHierarchy() => _activeInHierarchy = ActivityFromParent;

    bool ActivityFromParent => _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        PlayerLoop.Current.RefreshActiveState(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException($"'{Name}' already has its transform");
        foreach (var required in type.GetCustomAttributes<RequireComponentAttribute>(true))
            if (GetComponent(required.Required) is null) AddComponent(required.Required);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Name = Name;
        component.SceneObject = this;
        _components.Add(component);
        PlayerLoop.Current.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's <typeparamref name="T"/> components.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    internal void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object, else on the nearest parent that has one;
    /// objects inactive in the hierarchy are passed over unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if ((includeInactive || t.SceneObject.ActiveInHierarchy) && t.SceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the <typeparamref name="T"/> components of this object and
    /// its descendants, depth first; objects inactive in the hierarchy are passed over unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AppendComponentsInChildren(results, includeInactive);
    }

    void AppendComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        var hierarchy = t_hierarchy ??= [];
        hierarchy.Clear();
        Transform.CollectHierarchy(hierarchy, includeInactive ? null : o => o.ActiveInHierarchy);
        foreach (var obj in hierarchy) obj.AppendComponents(results);
        hierarchy.Clear();
    }

    /// <summary>Reused by the children's look-up, which runs no component code while it walks.</summary>
    [ThreadStatic] static List<SceneObject>? t_hierarchy;

    /// <summary>Removes a component: the same as destroying it now.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.SceneObject != this) throw new ArgumentException($"component is not on '{Name}'", nameof(component));
        DestroyImmediate(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>Keeps the object when other scenes load and unload.</summary>
    public void DontDestroyOnLoad() => SceneManager.MoveToPersistentScene(this);

    private protected override void OnDestroying()
    {
        if (Transform.ChildCount > 0) DestroyDescendants();
        for (int i = _components.Count - 1; i >= 0; i--)
            if (_components[i] is not Engine.Transform) _components[i].DestroyNow();
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        else Transform.DetachFromParent();
        Transform.DestroyNow();
    }

    /// <summary>
    /// Destroys the descendants as a recursive walk would, each child's descendants before the child and children in order,
    /// without recursion: an object is destroyed once its children are gone, so its own destruction goes no deeper.
    /// </summary>
    void DestroyDescendants()
    {
        var pending = new Stack<(Transform Transform, bool Opened)>();
        PushChildren(Transform, pending);
        while (pending.TryPop(out var entry))
        {
            if (entry.Transform.SceneObject.IsDestroyed) continue;
            if (entry.Opened || entry.Transform.ChildCount == 0)
            {
                entry.Transform.SceneObject.DestroyNow();
                continue;
            }
            pending.Push((entry.Transform, true));
            PushChildren(entry.Transform, pending);
        }
    }

    /// <summary>Pushes a snapshot of the children, the first on top.</summary>
    static void PushChildren(Transform parent, Stack<(Transform, bool)> pending)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) pending.Push((parent.GetChild(i), false));
    }
}
