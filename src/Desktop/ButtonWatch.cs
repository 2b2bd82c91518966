using System.Numerics;
using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// Left-button presses and releases as SDL queues them. A frame-sampled mouse misses a press and release
/// that fall between two frames; these transitions are fed to the pointer in order before each sample.
/// </summary>
internal static unsafe class ButtonWatch
{
    private static readonly Queue<(Vector2 pos, bool down)> Transitions = new();
    private static readonly object Gate = new();
    private static bool _installed;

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
        if ((e->Type == Sdl.MOUSEBUTTONDOWN || e->Type == Sdl.MOUSEBUTTONUP) && e->Button == Sdl.BUTTON_LEFT)
            lock (Gate) Transitions.Enqueue((new Vector2(e->X, e->Y), e->Type == Sdl.MOUSEBUTTONDOWN));
        return 1;
    }

    /// <summary>Hands the transitions seen since the last call to <paramref name="feed"/>, oldest first.</summary>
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
