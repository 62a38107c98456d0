using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// An OpenGL 4.5 core context that shares objects (buffers, textures, programs, samplers) with the GLX context that was
/// current on the thread that made it, and draws into framebuffers of its own: it is made current without a window.
/// Contexts are made and destroyed on the window's thread; <see cref="MakeCurrent"/> runs on the thread that uses one,
/// while the window's thread waits, so the X connection is never used from two threads at once.
/// </summary>
sealed unsafe class GlxSharedContext : IDisposable
{
    const int FramebufferConfigId = 0x8013;
    const int Screen = 0x800C;
    const int ContextMajorVersion = 0x2091;
    const int ContextMinorVersion = 0x2092;
    const int ContextProfileMask = 0x9126;
    const int CoreProfile = 1;

    [DllImport("libGL.so.1")] static extern nint glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] static extern nint glXGetCurrentContext();
    [DllImport("libGL.so.1")] static extern int glXQueryContext(nint display, nint context, int attribute, int* value);
    [DllImport("libGL.so.1")] static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport("libGL.so.1")] static extern int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);
    [DllImport("libGL.so.1")] static extern void glXDestroyContext(nint display, nint context);
    [DllImport("libX11.so.6")] static extern int XFree(void* data);

    readonly nint _display;
    readonly nint _context;

    GlxSharedContext(nint display, nint context)
    {
        _display = display;
        _context = context;
    }

    /// <summary>A context sharing with the current one, or null where GLX cannot make one.</summary>
    public static GlxSharedContext? CreateSharingCurrent()
    {
        var display = glXGetCurrentDisplay();
        var current = glXGetCurrentContext();
        if (display == 0 || current == 0) return null;
        int configId, screen;
        if (glXQueryContext(display, current, FramebufferConfigId, &configId) != 0) return null;
        if (glXQueryContext(display, current, Screen, &screen) != 0) return null;
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GlxLoader.GetProcAddress("glXCreateContextAttribsARB");
        if (create == null) return null;

        int* configAttributes = stackalloc int[] { FramebufferConfigId, configId, 0 };
        int count;
        var configs = glXChooseFBConfig(display, screen, configAttributes, &count);
        if (configs == null) return null;
        try
        {
            if (count < 1) return null;
            int* contextAttributes = stackalloc int[] { ContextMajorVersion, 4, ContextMinorVersion, 5, ContextProfileMask, CoreProfile, 0 };
            var context = create(display, configs[0], current, 1, contextAttributes);
            return context == 0 ? null : new GlxSharedContext(display, context);
        }
        finally
        {
            XFree(configs);
        }
    }

    /// <summary>Makes the context current on the calling thread, with no window to draw into.</summary>
    public bool MakeCurrent() => glXMakeContextCurrent(_display, 0, 0, _context) != 0;

    /// <summary>Leaves the calling thread with no current context.</summary>
    public void Release() => glXMakeContextCurrent(_display, 0, 0, 0);

    /// <summary>Destroys the context, which must no longer be current on any thread.</summary>
    public void Dispose() => glXDestroyContext(_display, _context);
}
