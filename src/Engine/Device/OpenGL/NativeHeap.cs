using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// Tuning of the C heap that native drivers allocate from. llvmpipe allocates and frees its binned scene memory on
/// every flush; with glibc's defaults the freed top of the heap goes back to the system each time and comes back as
/// page faults, which cost a third of a large draw and serialise drawing threads on the process's memory map.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1;
    const int TopPad = -2;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    /// <summary>Keeps up to <paramref name="bytes"/> of freed heap memory in the process, and grows the heap in steps of that size.</summary>
    public static void KeepFreedMemory(int bytes)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetOption(TrimThreshold, bytes);
            SetOption(TopPad, bytes);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own heap keeps its own policy.
        }
    }
}
