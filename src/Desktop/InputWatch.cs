using System.Numerics;
using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// The mouse (position and left button) and presses of the fullscreen key, as SDL queues them. A
/// frame-sampled mouse misses a press and release that fall between two frames, and MonoGame's sampled
/// position can lag behind or stand still while the button is held; every motion and button event is
/// kept and fed to the pointer in order.
/// </summary>
internal static unsafe class InputWatch
{
    private static int _fullscreenPresses;
    private static readonly Queue<(Vector2 pos, bool down)> Transitions = new();
    private static readonly object Gate = new();
    private static bool _installed;
    private static (Vector2 pos, bool down)? _current;

    public static void Install()
    {
        if (_installed) return;
        Sdl.AddEventWatch(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        Sdl.DelEventWatch(&OnEvent, IntPtr.Zero);
        _installed = false;
    }

    [UnmanagedCallersOnly]
    private static int OnEvent(IntPtr userData, Sdl.Event* e)
    {
        if (e->Type == Sdl.MOUSEMOTION)
            Add(new Vector2(e->X, e->Y), (e->Button & Sdl.BUTTON_LMASK) != 0);   // the byte at the button's place is the low byte of the held-buttons mask
        else if ((e->Type == Sdl.MOUSEBUTTONDOWN || e->Type == Sdl.MOUSEBUTTONUP) && e->Button == Sdl.BUTTON_LEFT)
        {
            if (e->Type == Sdl.MOUSEBUTTONDOWN) PerfLog.Pressed();
            Add(new Vector2(e->X, e->Y), e->Type == Sdl.MOUSEBUTTONDOWN);
        }
        else if (e->Type == Sdl.KEYDOWN)
        {
            var key = (Sdl.KeyEvent*)e;
            if (key->Repeat == 0 && key->Scancode == Sdl.SCANCODE_F11) Interlocked.Increment(ref _fullscreenPresses);
        }
        return 1;
    }

    private static void Add(Vector2 pos, bool down)
    {
        lock (Gate)
        {
            Transitions.Enqueue((pos, down));
            _current = (pos, down);
        }
    }

    /// <summary>The mouse as the last event left it; null before the first.</summary>
    public static (Vector2 pos, bool down)? Current { get { lock (Gate) return _current; } }

    /// <summary>Presses of the fullscreen key since the last call.</summary>
    public static int TakeFullscreenPresses() => Interlocked.Exchange(ref _fullscreenPresses, 0);

    /// <summary>Hands the samples seen since the last call to <paramref name="feed"/>, oldest first.</summary>
    public static void Drain(Action<Vector2, bool> feed)
    {
        while (true)
        {
            (Vector2 pos, bool down) t;
            lock (Gate)
            {
                if (Transitions.Count == 0) return;
                t = Transitions.Dequeue();
            }
            feed(t.pos, t.down);
        }
    }
}
