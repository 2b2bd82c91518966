using System.Numerics;
using Tavori.Engine;
using Xunit.Sdk;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Checks the number-bingo model after a frame: boards ascending in reading order (stars left out), the
/// supply counts matching the drawn colours, every drawn tile present exactly once on the table (board,
/// discard pile or in play) and nothing else, and the two discard allowances within what the rules allow.
/// </summary>
internal sealed class TavoriWatch(Host host)
{
    public int MostPlaced { get; private set; }
    public int MostDrawn { get; private set; }
    public int RoundsDecided { get; private set; }
    private int _lastWinner = -1;

    public void Check(string at)
    {
        var match = host.FindAll<Tavori>().SingleOrDefault();
        if (match is null || match.Node.IsDestroyed) return;

        for (int p = 0; p < 2; p++)
        {
            int last = 0;
            for (int i = 0; i < Numbers.PANEL_MAX; i++)
            {
                var tile = Numbers.pNums[p][i];
                if (tile is null) continue;
                Fail(tile.Node.IsDestroyed, at, $"player {p} cell {i}: a destroyed tile");
                if (tile.Number == Numbers.NUM_KIND) continue;
                Fail(tile.Number < last, at, $"player {p} board descends at cell {i}: {Board(p)}");
                last = tile.Number;
            }
        }

        int drawnBits = 0;
        for (int k = 0; k < Numbers.NUM_KIND; k++)
        {
            int bits = BitOperations.PopCount((uint)Numbers.mNumCol[k]);
            Fail(Numbers.mNumCnt[k] != Numbers.NUM_COL - bits, at, $"number {k + 1}: count {Numbers.mNumCnt[k]}, colours drawn {bits}");
            Fail(Numbers.mNumCol[k] >> Numbers.NUM_COL != 0, at, $"number {k + 1}: colour bits {Numbers.mNumCol[k]}");
            drawnBits += bits;
        }

        // The drawn tiles, exactly: each (number, colour) drawn is one live tile, and no other tile lives.
        var live = host.FindAll<Num>().Where(n => !n.FreeCell && !n.Node.IsDestroyed).ToList();
        var seen = new HashSet<(int, int)>();
        foreach (var n in live)
        {
            Fail(!seen.Add((n.Number, n.Color)), at, $"tile {n.Number}/{n.Color} twice on the table");
            Fail((Numbers.mNumCol[n.Number - 1] & (1 << n.Color)) == 0, at, $"tile {n.Number}/{n.Color} on the table but never drawn");
        }
        Fail(live.Count != drawnBits, at, $"{drawnBits} tiles drawn, {live.Count} on the table");
        Fail(Numbers.SupplyLeft() + drawnBits != Numbers.NUM_KIND * Numbers.NUM_COL, at, "supply and drawn tiles do not make 56");

        var t = Numbers.pTrashCnt;
        Fail(t[0] + t[1] > 12, at, $"discard allowances {t[0]} + {t[1]} exceed 12");
        for (int p = 0; p < 2; p++)
        {
            // One discard past an empty allowance loses the round: -1 only once the round is decided.
            Fail(t[p] < -1 || (t[p] == -1 && match.mWinner < 0), at, $"player {p} allowance {t[p]}, winner {match.mWinner}");
        }

        int placed = Numbers.pNums.Sum(b => b.Count(c => c != null));
        MostPlaced = Math.Max(MostPlaced, placed);
        MostDrawn = Math.Max(MostDrawn, drawnBits);
        if (match.mWinner >= 0 && _lastWinner < 0) RoundsDecided++;
        _lastWinner = match.mWinner;
    }

    private static string Board(int p) =>
        string.Join(" ", Numbers.pNums[p].Select(n => n is null ? "." : n.Number.ToString()));

    private static void Fail(bool fault, string at, string what)
    {
        if (fault) throw new XunitException($"{at}: {what}");
    }
}
