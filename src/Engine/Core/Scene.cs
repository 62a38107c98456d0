namespace Engine;

/// <summary>A loaded set of scene objects, kept as an ordered list of roots.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];

    internal Scene(string name, string path = "")
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The file the scene was loaded from, empty for scenes made in code.</summary>
    public string Path { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveHierarchy(Transform root, Scene target)
    {
        if (target == this) return;
        root.ForEachInHierarchy(t => t.SceneObject.Scene = target);
    }

    /// <summary>Appends every object of the scene, depth first in child order, inactive ones included.</summary>
    internal void CollectObjects(List<SceneObject> results)
    {
        foreach (var root in _roots) CollectHierarchy(root.Transform, results);
    }

    static void CollectHierarchy(Transform transform, List<SceneObject> results)
    {
        results.Add(transform.SceneObject);
        foreach (var child in transform.Children) CollectHierarchy(child, results);
    }

    public override string ToString() => Name;
}
