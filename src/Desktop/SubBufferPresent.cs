using System.Runtime.InteropServices;
using System.Text;

namespace Tavori.Desktop;

/// <summary>
/// Presents one rectangle of the back buffer instead of swapping the whole of it, through GLX's
/// <c>GLX_MESA_copy_sub_buffer</c> (Mesa's GLX offers it, the software rasteriser included). The copy leaves
/// the back buffer as it was, so a picture kept in the back buffer stays kept. Available only when the window's
/// context is a GLX one whose screen lists the extension; otherwise every frame is swapped whole.
/// </summary>
internal static unsafe class SubBufferPresent
{
    private const int GLX_SCREEN = 0x800C;

    private static delegate* unmanaged<IntPtr, ulong, int, int, int, int, void> _copy;
    private static delegate* unmanaged<IntPtr, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int> _geometry;
    private static IntPtr _display;
    private static ulong _drawable;

    /// <summary>True once <see cref="Open"/> found the extension on the current context.</summary>
    public static bool Available => _copy != null;

    /// <summary>Looks for the extension on the context current on this thread (the window's, once it exists).</summary>
    public static bool Open()
    {
        _copy = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        try
        {
            if (!Export(gl, "glXGetCurrentContext", out var getContext)
                || !Export(gl, "glXGetCurrentDisplay", out var getDisplay)
                || !Export(gl, "glXGetCurrentDrawable", out var getDrawable)
                || !Export(gl, "glXQueryContext", out var queryContext)
                || !Export(gl, "glXQueryExtensionsString", out var queryExtensions)
                || !Export(gl, "glXGetProcAddressARB", out var getProc))
                return false;
            // No GLX context current: the window draws through EGL (or another API), which this does not cover.
            var context = ((delegate* unmanaged<IntPtr>)getContext)();
            if (context == IntPtr.Zero) return false;
            var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
            var drawable = ((delegate* unmanaged<ulong>)getDrawable)();
            if (display == IntPtr.Zero || drawable == 0) return false;
            int screen = 0;
            if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(display, context, GLX_SCREEN, &screen) != 0) return false;
            var list = ((delegate* unmanaged<IntPtr, int, byte*>)queryExtensions)(display, screen);
            if (list == null || !HasToken(Marshal.PtrToStringUTF8((IntPtr)list) ?? "", "GLX_MESA_copy_sub_buffer")) return false;
            IntPtr copy;
            var name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
            fixed (byte* p = name) copy = ((delegate* unmanaged<byte*, IntPtr>)getProc)(p);
            if (copy == IntPtr.Zero) return false;
            // The window's size as the X server has it now, checked before each copy (see Present).
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !Export(x11, "XGetGeometry", out var geometry)) return false;
            _geometry = (delegate* unmanaged<IntPtr, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int>)geometry;
            _display = display;
            _drawable = drawable;
            _copy = (delegate* unmanaged<IntPtr, ulong, int, int, int, int, void>)copy;
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private static bool Export(IntPtr lib, string name, out IntPtr address) => NativeLibrary.TryGetExport(lib, name, out address);

    internal static bool HasToken(string list, string token)
    {
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == token) return true;
        return false;
    }

    /// <summary>The window's size as the X server has it now (not as the last event told); false when unknown.</summary>
    public static bool WindowSize(out int width, out int height)
    {
        width = height = 0;
        if (_geometry == null) return false;
        ulong root;
        int wx, wy;
        uint w, h, border, depth;
        if (_geometry(_display, _drawable, &root, &wx, &wy, &w, &h, &border, &depth) == 0) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    /// <summary>
    /// Shows the rectangle (top-left origin, pixels) of the back buffer in the window; the rest of the window
    /// keeps what it showed. Flushes the drawing first. False, with nothing shown, when the window is no longer
    /// the buffer's size (a resize under way): the driver's buffer may then be smaller than the rectangle, and a
    /// copy from outside it is an X error that ends the process; the caller swaps whole instead.
    /// </summary>
    public static bool Present(int x, int y, int w, int h, int bufferWidth, int bufferHeight)
    {
        if (_copy == null || w <= 0 || h <= 0) return false;
        if (!WindowSize(out int width, out int height) || width != bufferWidth || height != bufferHeight) return false;
        // GLX counts rows from the bottom.
        _copy(_display, _drawable, x, bufferHeight - y - h, w, h);
        return true;
    }
}
