namespace Engine;

/// <summary>A loaded set of scene objects, kept as an ordered list of roots.</summary>
public sealed class Scene
{
    // Unloading takes every root out, one at a time: the holes keep that linear.
    readonly SlotList<SceneObject> _roots = new();

    internal Scene(string name, string path = "")
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The file the scene was loaded from, empty for scenes made in code.</summary>
    public string Path { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots.Items;

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Drops the roots that have been given a parent without leaving the list, as a staged load does.</summary>
    internal void RemoveChildRoots() => _roots.RemoveWhere(static root => root.Transform.Parent is not null);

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
        var roots = _roots.Items.ToArray();
        _roots.Clear();
        foreach (var root in roots)
        {
            target.AddRoot(root);
            MoveHierarchy(root.Transform, target);
        }
    }

    /// <summary>Appends every object of the scene, depth first in child order, inactive ones included.</summary>
    internal void CollectObjects(List<SceneObject> results)
    {
        foreach (var root in _roots.Items) root.Transform.CollectHierarchy(results);
    }

    public override string ToString() => Name;
}
