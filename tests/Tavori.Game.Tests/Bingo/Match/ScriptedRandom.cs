using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>
/// A random source that deals scripted tiles and slot icons, and otherwise answers from a seeded source.
/// The deal draws a number with Range(0, 14) and then a colour with Range(0, 4); the slot draws icons with
/// Range(0, 3) and stop positions with Range(0, 6).
/// </summary>
internal sealed class ScriptedRandom(int seed) : IRandom
{
    private readonly SeededRandom _rest = new(seed);
    private readonly Queue<(int number, int colour)> _deal = new();
    private int? _colour;

    /// <summary>Every reel icon drawn while set.</summary>
    public int? SlotIcon { get; set; }

    /// <summary>Queues tiles written as "number/colour", e.g. "5/0 14/2".</summary>
    public ScriptedRandom Deal(string tiles)
    {
        foreach (var t in tiles.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = t.Split('/');
            _deal.Enqueue((int.Parse(p[0]), int.Parse(p[1])));
        }
        return this;
    }

    public int DealLeft => _deal.Count;

    public int Range(int min, int max)
    {
        if (min == 0 && max == Numbers.NUM_KIND && _deal.Count > 0)
        {
            var (n, c) = _deal.Dequeue();
            _colour = c;
            return n - 1;
        }
        if (min == 0 && max == Numbers.NUM_COL && _colour is { } colour)
        {
            _colour = null;
            return colour;
        }
        if (min == 0 && max == SlotReel.REEL_KIND && SlotIcon is { } icon) return icon;
        return _rest.Range(min, max);
    }

    public float Value() => _rest.Value();
    public float Range(float min, float max) => _rest.Range(min, max);
    public Guid NewUuid() => _rest.NewUuid();
}
