using System.Runtime.InteropServices;

namespace Tallgrass.Desktop;

/// <summary>
/// Whether the X display gives an OpenGL 3.3 core context, asked before the window library tries: raylib
/// crashes when its window cannot get one (a missing libGL, an old driver). Its own X connection, closed again;
/// XInitThreads first, as the window library does, so Xlib is set up for threads before anything else touches it.
/// </summary>
public static unsafe class GlProbe
{
    /// <summary>Null when a 3.3 context can be made (or the check does not apply), else what is missing.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var (lib, package) in new[] { ("libX11.so.6", "libx11-6"), ("libGL.so.1", "libgl1") })
            if (!NativeLibrary.TryLoad(lib, out _)) return $"the system library {lib} is missing (Debian/Ubuntu package {package})";
        var x11 = NativeLibrary.Load("libX11.so.6");
        var gl = NativeLibrary.Load("libGL.so.1");
        var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads");
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseP) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procP))
            return "libGL.so.1 has no GLX (OpenGL for X) in it";
        var choose = (delegate* unmanaged<nint, int, int*, int*, nint*>)chooseP;
        var getProc = (delegate* unmanaged<byte*, nint>)procP;

        initThreads();
        nint dpy = open(0);
        // An X server resets when its last client leaves and refuses new ones meanwhile: a moment's wait covers that.
        for (int tries = 0; dpy == 0 && tries < 10; tries++)
        {
            Thread.Sleep(50);
            dpy = open(0);
        }
        bool keepOpen = false;
        // Reachable but refused (no authorisation, a server going away): the window library would crash on it too.
        if (dpy == 0) return $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' refused the connection (not authorised? see XAUTHORITY)";
        try
        {
            // A double-buffered RGBA window config, as the window library asks for.
            int* attribs = stackalloc int[] { 0x8011 /*RENDER_TYPE*/, 1 /*RGBA_BIT*/, 0x8010 /*DRAWABLE_TYPE*/, 1 /*WINDOW_BIT*/, 5 /*DOUBLEBUFFER*/, 1, 0 };
            int count = 0;
            nint* configs = choose(dpy, defaultScreen(dpy), attribs, &count);
            if (configs == null || count == 0) return "the display offers no OpenGL window (install the Mesa drivers: libgl1-mesa-dri)";
            try
            {
                nint create;
                fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = getProc(name);
                if (create == 0) return "the graphics driver has no OpenGL 3.3 (its GLX cannot make a modern context)";
                int* want = stackalloc int[] { 0x2091 /*MAJOR*/, 3, 0x2092 /*MINOR*/, 3, 0x9126 /*PROFILE_MASK*/, 1 /*CORE*/, 0 };
                // A failed context is an X error, and Xlib's default handler ends the process: catch it for this call.
                nint old = setHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
                nint ctx = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(dpy, configs[0], 0, 1, want);
                sync(dpy, 0);
                setHandler(old);
                if (ctx == 0) return "the graphics driver gives no OpenGL 3.3, which the game needs (update the driver or Mesa: libgl1-mesa-dri)";
                keepOpen = true;
                return null;
            }
            finally { free((nint)configs); }
        }
        finally
        {
            // The context and its connection are kept for the run: closing the connection can leave a fresh X
            // server without clients, and its reset then fails the window library's own connection; tearing the
            // context down while the window library made its own crashed raylib's GL set-up now and then too.
            if (!keepOpen) close(dpy);
        }
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;
}
