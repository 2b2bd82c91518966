using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>The few SDL calls MonoGame does not expose, from the same library it loaded.</summary>
internal static unsafe class Sdl
{
    private const string Lib = "SDL2";

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, (name, assembly, path) =>
    {
        if (name != Lib) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return NativeLibrary.TryLoad(file, assembly, path, out var handle) ? handle : IntPtr.Zero;
    });

    public const uint WINDOWEVENT = 0x200;
    public const byte WINDOWEVENT_SHOWN = 1;
    public const byte WINDOWEVENT_EXPOSED = 3;
    public const byte WINDOWEVENT_MOVED = 4;
    public const byte WINDOWEVENT_SIZE_CHANGED = 6;
    /// <summary>The window event's code (the byte after the window id) when the pointer leaves the window.</summary>
    public const byte WINDOWEVENT_LEAVE = 11;
    public const uint KEYDOWN = 0x300;
    public const int SCANCODE_F11 = 68;
    public const uint MOUSEMOTION = 0x400;
    public const uint MOUSEBUTTONDOWN = 0x401;
    public const uint MOUSEBUTTONUP = 0x402;
    public const uint USEREVENT = 0x8000;
    public const int PEEKEVENT = 1;
    public const byte BUTTON_LEFT = 1;
    public const byte BUTTON_LMASK = 1;

    /// <summary>An SDL_Event: 56 bytes, the type first.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 56)]
    public struct Event
    {
        public uint Type;
        public uint Timestamp;
        public uint WindowId;
        public uint Which;
        public byte Button;
        public byte State;
        public byte Clicks;
        public byte Padding;
        public int X;
        public int Y;
    }

    /// <summary>The head of an SDL_KeyboardEvent.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct KeyEvent
    {
        public uint Type;
        public uint Timestamp;
        public uint WindowId;
        public byte State;
        public byte Repeat;
        public byte Padding2;
        public byte Padding3;
        public int Scancode;
        public int Sym;
        public ushort Mod;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    public const int SYSWM_X11 = 2;

    /// <summary>An SDL_SysWMinfo: the version asked for, the window system, then (for X11) its display connection and window.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 72)]
    public struct WMInfo
    {
        [FieldOffset(0)] public byte Major;
        [FieldOffset(1)] public byte Minor;
        [FieldOffset(2)] public byte Patch;
        [FieldOffset(4)] public int Subsystem;
        [FieldOffset(8)] public IntPtr X11Display;
        [FieldOffset(16)] public ulong X11Window;
    }

    [DllImport(Lib, EntryPoint = "SDL_GetWindowWMInfo")]
    public static extern int GetWindowWMInfo(IntPtr window, WMInfo* info);

    [DllImport(Lib, EntryPoint = "SDL_GetWindowDisplayIndex")]
    public static extern int GetWindowDisplayIndex(IntPtr window);

    [DllImport(Lib, EntryPoint = "SDL_GetNumVideoDisplays")]
    public static extern int GetNumVideoDisplays();

    [DllImport(Lib, EntryPoint = "SDL_GetDisplayBounds")]
    public static extern int GetDisplayBounds(int display, Rect* rect);

    /// <summary>The display without the parts a desktop keeps for itself (panels, docks).</summary>
    [DllImport(Lib, EntryPoint = "SDL_GetDisplayUsableBounds")]
    public static extern int GetDisplayUsableBounds(int display, Rect* rect);

    /// <summary>Blocks until an event is queued or the timeout (ms, -1 = none) passes; a null event leaves it queued.</summary>
    [DllImport(Lib, EntryPoint = "SDL_WaitEventTimeout")]
    public static extern int WaitEventTimeout(Event* ev, int timeoutMs);

    [DllImport(Lib, EntryPoint = "SDL_PeepEvents")]
    public static extern int PeepEvents(Event* events, int count, int action, uint minType, uint maxType);

    /// <summary>Thread-safe.</summary>
    [DllImport(Lib, EntryPoint = "SDL_PushEvent")]
    public static extern int PushEvent(Event* ev);

    /// <summary>Calls the watcher for every event as it is queued, on the thread that pumps events.</summary>
    [DllImport(Lib, EntryPoint = "SDL_AddEventWatch")]
    public static extern void AddEventWatch(delegate* unmanaged<IntPtr, Event*, int> filter, IntPtr userData);

    [DllImport(Lib, EntryPoint = "SDL_DelEventWatch")]
    public static extern void DelEventWatch(delegate* unmanaged<IntPtr, Event*, int> filter, IntPtr userData);

    /// <summary>Puts UTF-8 text on the clipboard; 0 on success. Video thread only.</summary>
    [DllImport(Lib, EntryPoint = "SDL_SetClipboardText")]
    public static extern int SetClipboardText(byte* text);

    /// <summary>The clipboard's text as UTF-8 (empty when none), to be given back with <see cref="Free"/>. Video thread only.</summary>
    [DllImport(Lib, EntryPoint = "SDL_GetClipboardText")]
    public static extern byte* GetClipboardText();

    [DllImport(Lib, EntryPoint = "SDL_free")]
    public static extern void Free(void* memory);
}
