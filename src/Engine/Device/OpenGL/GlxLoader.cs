using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>Finds OpenGL entry points of the current GLX context (the one a window on X11 made current).</summary>
static unsafe class GlxLoader
{
    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern nint GetProcAddressArb(byte* name);

    public static nint GetProcAddress(string name)
    {
        Span<byte> utf8 = stackalloc byte[name.Length + 1];
        var length = System.Text.Encoding.ASCII.GetBytes(name, utf8);
        utf8[length] = 0;
        fixed (byte* pointer = utf8) return GetProcAddressArb(pointer);
    }
}
