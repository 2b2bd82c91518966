using System.Runtime.InteropServices;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// The few calls the window tests make through the X library itself (libX11, which every X server's
/// machine has, and libXfixes for the cursor): the screen's size, a window's place and pixels, the cursor
/// shown, and a close request as a window manager sends it (<c>xdotool windowclose</c> destroys the window under the program instead).
/// Every call opens its own connection, so tests on different threads never share one.
/// </summary>
internal static unsafe class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ~0UL;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    /// <summary>The head of an XImage, as far as a ZPixmap reader needs it (LP64 layout).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public ulong RedMask, GreenMask, BlueMask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public ulong ResourceId;
        public ulong Serial;
        public byte ErrorCode, RequestCode, MinorCode;
    }

    [DllImport(Lib)] private static extern int XInitThreads();
    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);
    [DllImport(Lib)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(Lib)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(Lib)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, XClientMessageEvent* ev);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);
    [DllImport(Lib)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(Lib)] private static extern int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Lib)] private static extern int XTranslateCoordinates(IntPtr display, ulong from, ulong to, int x, int y,
        out int toX, out int toY, out ulong child);
    [DllImport(Lib)] private static extern XImage* XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(Lib)] private static extern int XDestroyImage(XImage* image);

    // Without a handler of our own, the library's default one ends the whole test process on any error
    // (a window that closed a moment ago, say). Errors are kept per thread and turned into exceptions.
    [ThreadStatic] private static string? _error;

    static X11()
    {
        XInitThreads();
        XSetErrorHandler(&OnError);
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        _error = $"X error {e->ErrorCode} (request {e->RequestCode}.{e->MinorCode}) on resource 0x{e->ResourceId:x}";
        return 0;
    }

    private static T With<T>(string display, Func<IntPtr, T> body)
    {
        _error = null;
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            var result = body(d);
            XSync(d, 0);
            if (_error is { } error) throw new InvalidOperationException(error);
            return result;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Size of the display's default screen in pixels.</summary>
    public static (int Width, int Height) ScreenSize(string display) => With(display, d =>
    {
        int s = XDefaultScreen(d);
        return (XDisplayWidth(d, s), XDisplayHeight(d, s));
    });

    /// <summary>Where the window's inside is on the screen, and its size.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string display, ulong window) => With(display, d =>
    {
        if (XGetGeometry(d, window, out var root, out _, out _, out uint w, out uint h, out _, out _) == 0)
            throw new InvalidOperationException(_error ?? $"no window 0x{window:x}");
        XTranslateCoordinates(d, window, root, 0, 0, out int x, out int y, out _);
        return (x, y, (int)w, (int)h);
    });

    /// <summary>What the server shows of the window now (the parts on the screen must be all of it).</summary>
    public static WindowPicture Capture(string display, ulong window) => With(display, d =>
    {
        if (XGetGeometry(d, window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0)
            throw new InvalidOperationException(_error ?? $"no window 0x{window:x}");
        return Read(d, window, 0, 0, w, h);
    });

    /// <summary>What the server shows on the whole screen now, every window on it included.</summary>
    public static WindowPicture CaptureScreen(string display) => With(display, d =>
    {
        int s = XDefaultScreen(d);
        return Read(d, XDefaultRootWindow(d), 0, 0, (uint)XDisplayWidth(d, s), (uint)XDisplayHeight(d, s));
    });

    private static WindowPicture Read(IntPtr d, ulong drawable, int x, int y, uint w, uint h)
    {
        var image = XGetImage(d, drawable, x, y, w, h, AllPlanes, ZPixmap);
        if (image == null) throw new InvalidOperationException(_error ?? "XGetImage failed");
        try
        {
            var im = *image;
            if (im.BitsPerPixel != 32 && im.BitsPerPixel != 24)
                throw new InvalidDataException($"{im.BitsPerPixel} bits per pixel");
            var rows = new ReadOnlySpan<byte>(im.Data, im.BytesPerLine * im.Height);
            return WindowPicture.FromPixels(im.Width, im.Height, rows, im.BytesPerLine, im.BitsPerPixel / 8, lsbFirst: im.ByteOrder == 0,
                (uint)im.RedMask, (uint)im.GreenMask, (uint)im.BlueMask);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>The head of an XFixesCursorImage (LP64 layout).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XFixesCursorImage
    {
        public short X, Y;
        public ushort Width, Height, XHot, YHot;
        public ulong CursorSerial;
        public ulong* Pixels;
    }

    [DllImport("libXfixes.so.3")] private static extern XFixesCursorImage* XFixesGetCursorImage(IntPtr display);
    [DllImport(Lib)] private static extern int XFree(void* data);

    /// <summary>The cursor the server shows now: size, hot spot and a hash of its pixels (equal shapes, equal values).</summary>
    public static (int W, int H, int HotX, int HotY, int Pixels) Cursor(string display) => With(display, d =>
    {
        var image = XFixesGetCursorImage(d);
        if (image == null) throw new InvalidOperationException("XFixesGetCursorImage failed");
        try
        {
            var c = *image;
            var hash = new HashCode();
            for (int i = 0; i < c.Width * c.Height; i++) hash.Add((uint)c.Pixels[i]);
            return (c.Width, c.Height, c.XHot, c.YHot, hash.ToHashCode());
        }
        finally
        {
            XFree(image);
        }
    });

    public static void RequestClose(string display, ulong window) => With(display, d =>
    {
        var ev = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0),
            Data1 = 0,
        };
        if (XSendEvent(d, window, 0, 0, &ev) == 0) throw new InvalidOperationException("XSendEvent failed");
        XFlush(d);
        return 0;
    });
}
