using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Random input at the pointer, as a frantic player gives it: taps on shown buttons and tiles, taps
/// anywhere, drags between tiles and points, and pauses. Runs an invariant check after every frame.
/// </summary>
public sealed class Monkey
{
    private readonly TestGame _game;
    private readonly Random _rnd;
    private readonly Action<string> _check;

    public Monkey(TestGame game, int seed, Action<string> check)
    {
        _game = game;
        _rnd = new Random(seed);
        _check = check;
    }

    public long Frames { get; private set; }
    public long Inputs { get; private set; }
    /// <summary>Targets the monkey never aims at (it may still hit them with a random point).</summary>
    public Func<Node, bool>? Avoid { get; init; }
    /// <summary>The step of each frame; the frame loop's fixed step unless set (a soak takes longer ones).</summary>
    public float FrameStep { get; init; } = Host.FixedStep;
    /// <summary>Targets picked half of the time when any is shown (for example the cards that can move).</summary>
    public Func<Node, bool>? Favour { get; init; }

    private Host Host => _game.Host;
    private Vector2 Screen => Host.ScreenSize;

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, Func<bool>? stop = null)
    {
        double end = Host.Time + seconds;
        while (Host.Time < end && !(stop?.Invoke() ?? false))
        {
            int roll = _rnd.Next(100);
            if (roll < 35) TapSomething<Button>();
            else if (roll < 60) TapSomething<Num>();
            else if (roll < 70) Tap(RandomPoint());
            else if (roll < 85) DragSomething();
            else if (roll < 90) Chaos();
            else Idle(_rnd.Next(1, 90));
        }
    }

    private Vector2 RandomPoint() => new((float)_rnd.NextDouble() * Screen.X, (float)_rnd.NextDouble() * Screen.Y);

    private Node? Pick<T>() where T : Component
    {
        var shown = Host.FindAll<T>().Where(c => c.Node.ActiveInHierarchy && !(Avoid?.Invoke(c.Node) ?? false))
            .Select(c => c.Node).ToList();
        if (Favour != null && _rnd.Next(2) == 0 && shown.Where(Favour).ToList() is { Count: > 0 } favoured) shown = favoured;
        return shown.Count == 0 ? null : shown[_rnd.Next(shown.Count)];
    }

    private Vector2 PointOf(Node node)
    {
        var p = _game.ScreenPointOf(node);
        // Anywhere on the target, not only its centre.
        var r = node.WorldRect;
        float ppu = Host.Camera.PixelsPerUnit;
        return p + new Vector2(((float)_rnd.NextDouble() - 0.5f) * r.W * ppu * 0.8f, ((float)_rnd.NextDouble() - 0.5f) * r.H * ppu * 0.8f);
    }

    private void TapSomething<T>() where T : Component
    {
        var node = Pick<T>();
        Tap(node is null ? RandomPoint() : PointOf(node));
    }

    private void Tap(Vector2 at)
    {
        Feed(at, false);
        Feed(at, true);
        Step(_rnd.Next(1, 4));
        Feed(at, false);
        Step(1);
    }

    private void DragSomething()
    {
        var from = Pick<Num>() is { } n ? PointOf(n) : RandomPoint();
        var to = _rnd.Next(3) switch
        {
            0 => Pick<Num>() is { } m ? PointOf(m) : RandomPoint(),
            1 => Pick<Button>() is { } b ? PointOf(b) : RandomPoint(),
            _ => RandomPoint(),
        };
        int steps = _rnd.Next(1, 12);
        Feed(from, false);
        Feed(from, true);
        Step(1);
        for (int i = 1; i <= steps; i++)
        {
            Feed(Vector2.Lerp(from, to, i / (float)steps), true);
            Step(1);
        }
        // Sometimes the release never comes this frame: the pointer wanders off first.
        if (_rnd.Next(4) == 0) { Feed(RandomPoint(), true); Step(_rnd.Next(1, 10)); }
        Feed(to, false);
        Step(1);
    }

    /// <summary>Several presses and releases inside one frame, at scattered points.</summary>
    private void Chaos()
    {
        int n = _rnd.Next(2, 8);
        for (int i = 0; i < n; i++) Feed(RandomPoint(), _rnd.Next(2) == 0);
        Feed(RandomPoint(), false);
        Step(1);
    }

    private void Idle(int frames) => Step(frames);

    private void Feed(Vector2 at, bool down)
    {
        Host.Pointer.Feed(at, down);
        Inputs++;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(FrameStep);
            Frames++;
            _check($"frame {Frames}");
        }
    }
}
