namespace Engine.Serialization;

/// <summary>The ids of the scene objects and components of the scenes being loaded.</summary>
interface ISceneReferences
{
    /// <summary>The object or component with <paramref name="id"/>, as a value of <paramref name="type"/>.</summary>
    EngineObject Resolve(string id, Type type, ReadContext context);
}
