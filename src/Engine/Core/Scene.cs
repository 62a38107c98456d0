namespace Engine;

/// <summary>A loaded set of scene objects, kept as an ordered list of roots.</summary>
public sealed class Scene
{
    // A removed root leaves a hole, closed when the roots are next listed, so that unloading many roots is not quadratic.
    readonly List<SceneObject?> _roots = [];
    int _holes;

    internal Scene(string name, string path = "")
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The file the scene was loaded from, empty for scenes made in code.</summary>
    public string Path { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            CloseHoles();
            return _roots!;
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        obj.RootSlot = _roots.Count;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if ((uint)obj.RootSlot >= (uint)_roots.Count || _roots[obj.RootSlot] != obj) return;
        _roots[obj.RootSlot] = null;
        obj.RootSlot = -1;
        _holes++;
    }

    /// <summary>Drops the roots that have been given a parent without leaving the list, as a staged load does.</summary>
    internal void RemoveChildRoots()
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i] is { } root && root.Transform.Parent is not null)
            {
                _roots[i] = null;
                root.RootSlot = -1;
                _holes++;
            }
    }

    void CloseHoles()
    {
        if (_holes == 0) return;
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i] is { } root)
            {
                root.RootSlot = kept;
                _roots[kept++] = root;
            }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _holes = 0;
    }

    internal void MoveHierarchy(Transform root, Scene target)
    {
        if (target == this) return;
        var hierarchy = new List<SceneObject>();
        root.CollectHierarchy(hierarchy);
        foreach (var obj in hierarchy) obj.Scene = target;
    }

    /// <summary>Moves every root with its hierarchy to the end of <paramref name="target"/>'s roots, in order.</summary>
    internal void MoveAllRoots(Scene target)
    {
        foreach (var root in _roots)
            if (root is not null)
            {
                target.AddRoot(root);
                MoveHierarchy(root.Transform, target);
            }
        _roots.Clear();
        _holes = 0;
    }

    /// <summary>Appends every object of the scene, depth first in child order, inactive ones included.</summary>
    internal void CollectObjects(List<SceneObject> results)
    {
        foreach (var root in _roots) root?.Transform.CollectHierarchy(results);
    }

    public override string ToString() => Name;
}
