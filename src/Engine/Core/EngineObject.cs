namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object stays reachable through old references but counts as missing:
/// test presence with <see cref="EngineObjectPresence.IsAlive"/>, never with a null check alone.
/// </summary>
public abstract class EngineObject
{
    static int s_nextInstanceId;

    protected EngineObject(string name = "")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public string Name { get; set; }

    /// <summary>Unique among every object made in this process.</summary>
    public int InstanceId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj.IsAlive()) PlayerLoop.Current.DeferDestroy(obj!);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.IsAlive()) obj!.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        OnDestroying();
        IsDestroyed = true;
    }

    /// <summary>Runs once, just before the object is marked destroyed.</summary>
    private protected virtual void OnDestroying() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
