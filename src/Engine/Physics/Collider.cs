using System.Numerics;

namespace Engine;

/// <summary>A shape on its scene object's layer that ray casts can hit; it follows its transform.</summary>
[RunInEditMode]
public abstract class Collider : Component
{
    internal static readonly ComponentRegistry<Collider> Registry = new();

    /// <summary>A trigger is hit by ray casts only while <see cref="Physics.QueriesHitTriggers"/> is set.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// The distance along the ray (origin plus distance times unit direction) at which it enters the shape.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    internal abstract bool TryRaycast(Vector3 origin, Vector3 unitDirection, out float distance);

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    [StartupHook]
    static void StartNewGame() => Registry.Clear();
}
