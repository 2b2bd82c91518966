using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// Whether a window manager runs on the window's X display. Fullscreen is a request to the window
/// manager; with none (a bare X server) nobody resizes the window, so the window does it itself.
/// </summary>
internal static unsafe class WindowManager
{
    private const string Lib = "libX11.so.6";
    private const ulong XA_WINDOW = 33;

    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        int delete, ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);

    /// <summary>
    /// False only when the window is on X and no window manager has announced itself there (the
    /// _NET_SUPPORTING_WM_CHECK window on the root, which every EWMH window manager sets); true otherwise,
    /// Wayland and other systems included.
    /// </summary>
    public static bool Present(IntPtr sdlWindow)
    {
        var info = new Sdl.WMInfo { Major = 2, Minor = 0, Patch = 0 };
        if (Sdl.GetWindowWMInfo(sdlWindow, &info) == 0 || info.Subsystem != Sdl.SYSWM_X11 || info.X11Display == IntPtr.Zero) return true;
        try
        {
            var d = info.X11Display;
            ulong check = XInternAtom(d, "_NET_SUPPORTING_WM_CHECK", 1);
            if (check == 0) return false;
            if (XGetWindowProperty(d, XDefaultRootWindow(d), check, 0, 1, 0, XA_WINDOW,
                    out ulong type, out _, out ulong items, out _, out IntPtr data) != 0) return true;
            if (data != IntPtr.Zero) XFree(data);
            return type == XA_WINDOW && items == 1;
        }
        catch (DllNotFoundException) { return true; }
        catch (EntryPointNotFoundException) { return true; }
    }
}
