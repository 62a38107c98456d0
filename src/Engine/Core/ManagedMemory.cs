/*
 * Measures and collects the garbage-collected heap.
 */
namespace Engine;

/// <summary>The managed heap.</summary>
public static class ManagedMemory
{
    public static long UsedBytes => GC.GetTotalMemory(false);

    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Reclaims objects whose finalizers have just run.
        GC.Collect();
    }
}
