using System.Numerics;

namespace Engine;

/// <summary>Ray casts against the enabled colliders of the current game.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Whether ray casts hit trigger colliders; true in a new game.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> enters a collider on a layer of
    /// <paramref name="layerMask"/> within <paramref name="maxDistance"/>. A zero direction hits nothing.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        float lengthSq = direction.LengthSquared();
        if (!(lengthSq > 0f) || float.IsInfinity(lengthSq) || !(maxDistance >= 0f)) return false;
        var unit = direction / MathF.Sqrt(lengthSq);
        bool hitTriggers = QueriesHitTriggers;
        foreach (var collider in Collider.Registry.Items)
        {
            if (!collider.IsActiveAndEnabled || (layerMask & (1 << collider.Layer)) == 0) continue;
            if (collider.IsTrigger && !hitTriggers) continue;
            if (collider.TryRaycast(origin, unit, out float distance) && distance <= maxDistance) return true;
        }
        return false;
    }

    [StartupHook]
    static void StartNewGame() => QueriesHitTriggers = true;
}
