using System.Runtime.InteropServices;

namespace Engine.Host;

/// <summary>
/// Whether the X display named by DISPLAY can be opened: the window library crashes, rather than fails, without one.
/// The connection stays open for the life of the process: an X server with no client left resets, and a window opened
/// while it resets finds no display.
/// </summary>
static class X11Display
{
    static nint s_display;

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(nint name);

    public static bool IsReachable()
    {
        if (s_display != 0) return true;
        try
        {
            s_display = XOpenDisplay(0);
            return s_display != 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }
}
