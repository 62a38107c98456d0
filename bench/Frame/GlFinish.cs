using System.Runtime.InteropServices;

namespace Bench.Frame;

/// <summary>Waits until the GPU has done every command so far, so that a measured frame includes its drawing.</summary>
static partial class GlFinish
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();

    public static void Wait() => Finish();
}
