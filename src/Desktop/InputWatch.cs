using System.Numerics;
using System.Runtime.InteropServices;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// The mouse (position, left button, clicks of a double-click, leaving the window), the keys, presses of
/// the fullscreen key and exposures of the window, as SDL queues them. A frame-sampled mouse misses a press and release that fall between
/// two frames, and MonoGame's sampled position can lag behind or stand still while the button is held; every
/// motion, button and key event is kept and fed to the engine in order.
/// </summary>
internal static unsafe class InputWatch
{
    private static int _fullscreenPresses;
    private static int _exposed;
    private static readonly Queue<(Vector2 pos, bool down, int clicks, bool leave)> Transitions = new();
    private static readonly Queue<KeyPress> KeyPresses = new();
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
            Add(new Vector2(e->X, e->Y), (e->Button & Sdl.BUTTON_LMASK) != 0, 1);   // the byte at the button's place is the low byte of the held-buttons mask
        else if ((e->Type == Sdl.MOUSEBUTTONDOWN || e->Type == Sdl.MOUSEBUTTONUP) && e->Button == Sdl.BUTTON_LEFT)
        {
            if (e->Type == Sdl.MOUSEBUTTONDOWN) PerfLog.Pressed();
            Add(new Vector2(e->X, e->Y), e->Type == Sdl.MOUSEBUTTONDOWN, e->Clicks);
        }
        else if (e->Type == Sdl.WINDOWEVENT && (byte)e->Which == Sdl.WINDOWEVENT_LEAVE)
        {
            lock (Gate) if (_current is { } c) Transitions.Enqueue((c.pos, c.down, 1, true));
        }
        else if (e->Type == Sdl.WINDOWEVENT)
        {
            // The window lost its pixels (shown again, resized, uncovered): MonoGame ignores this, and the
            // frame loop may take the event off the queue before a rest could see it.
            byte what = (byte)e->Which;
            if (what is Sdl.WINDOWEVENT_SHOWN or Sdl.WINDOWEVENT_EXPOSED or Sdl.WINDOWEVENT_SIZE_CHANGED) Interlocked.Exchange(ref _exposed, 1);
        }
        else if (e->Type == Sdl.KEYDOWN)
        {
            var key = (Sdl.KeyEvent*)e;
            if (key->Scancode == Sdl.SCANCODE_F11)
            {
                if (key->Repeat == 0) Interlocked.Increment(ref _fullscreenPresses);
            }
            else if (KeyMap.FromSdl(key->Scancode, key->Sym) is var k && k != Key.None)
            {
                lock (Gate) KeyPresses.Enqueue(new KeyPress(k, KeyMap.ModsFromSdl(key->Mod), key->Repeat != 0));
            }
        }
        return 1;
    }

    private static void Add(Vector2 pos, bool down, int clicks)
    {
        lock (Gate)
        {
            Transitions.Enqueue((pos, down, clicks, false));
            _current = (pos, down);
        }
    }

    /// <summary>The mouse as the last event left it; null before the first.</summary>
    public static (Vector2 pos, bool down)? Current { get { lock (Gate) return _current; } }

    /// <summary>Whether the window was shown, exposed or resized since the last call.</summary>
    public static bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    /// <summary>Presses of the fullscreen key since the last call.</summary>
    public static int TakeFullscreenPresses() => Interlocked.Exchange(ref _fullscreenPresses, 0);

    /// <summary>Hands the samples seen since the last call to the pointer, oldest first.</summary>
    public static void Drain(PointerInput pointer)
    {
        while (true)
        {
            (Vector2 pos, bool down, int clicks, bool leave) t;
            lock (Gate)
            {
                if (Transitions.Count == 0) return;
                t = Transitions.Dequeue();
            }
            if (t.leave) pointer.Leave();
            else pointer.Feed(t.pos, t.down, t.clicks);
        }
    }

    /// <summary>Hands the key presses seen since the last call to the keyboard, oldest first.</summary>
    public static void DrainKeys(KeyboardInput keyboard)
    {
        while (true)
        {
            KeyPress k;
            lock (Gate)
            {
                if (KeyPresses.Count == 0) return;
                k = KeyPresses.Dequeue();
            }
            keyboard.Feed(k);
        }
    }
}
