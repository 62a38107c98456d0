namespace Engine.Serialization;

/// <summary>
/// Ids of the scenes loaded together: a file's own ids first, then those of the other files.
/// An id of a scene object gives the object, its transform or its first component of the field's type.
/// </summary>
sealed class SceneReferences(StagedScene own, IReadOnlyList<StagedScene> group) : ISceneReferences
{
    public EngineObject Resolve(string id, Type type, ReadContext context)
    {
        var target = own.Find(id) ?? group.Select(s => s.Find(id)).FirstOrDefault(t => t is not null)
            ?? throw context.Error($"no scene object or component has the id '{id}'");
        if (type.IsInstanceOfType(target)) return target;
        var obj = target as SceneObject ?? ((Component)target).SceneObject;
        if (type.IsInstanceOfType(obj)) return obj;
        if (typeof(Component).IsAssignableFrom(type))
            return obj.GetComponent(type) ?? throw context.Error($"scene object '{obj.Name}' (id '{id}') has no {type.Name}");
        throw context.Error($"id '{id}' names a {target.GetType().Name}, not a {type.Name}");
    }
}
