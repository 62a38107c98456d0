namespace Engine;

public static class EngineObjectPresence
{
    /// <summary>The engine's presence rule: null and destroyed objects are missing.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
