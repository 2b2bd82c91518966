using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavori.Engine;
using Tavori.Game;

namespace Tavori.Bench;

/// <summary>A mid-game number-bingo board with player 2 to move with a 7.</summary>
internal static class MidGameBoard
{
    // Three legal cells (5, 6, 7), a 6 in the middle row to pair with.
    private const string Own = "3/1 . . | . 6/2 . | . . 12/0";
    private const string Other = "1/0 . 4/1 | . 8/3 . | 11/2 . .";
    // Tiles gone to the discard piles.
    private static readonly string[] Discards = ["5/0", "9/1", "14/2", "6/0"];

    private sealed class NoScene : GameScene
    {
        public void OnButtonClick(int n) { }
        public int OnClickNum(Num num, PointerEvent? ped) => 0;
        public void OnDragNum(Num num, PointerEvent? ped, int type) { }
        public void OnYesNoButtonDown(int n) { }
    }

    /// <summary>Lays the board out in the class-wide state and returns the tile in hand.</summary>
    public static Num Build()
    {
        var host = new Host(new Services { Random = new SeededRandom(1) });
        GameBoot.Register(host);
        var root = new Node(host, "Boards");
        var scene = new NoScene();

        Num Draw(string tile)
        {
            var p = tile.Split('/');
            int n = int.Parse(p[0]), c = int.Parse(p[1]);
            Numbers.mNumCnt[n - 1]--;
            Numbers.mNumCol[n - 1] |= 1 << c;
            return Num.Create(scene, Vector2.Zero, c, n, root, false);
        }

        void Set(int pn, string picture)
        {
            var cells = picture.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
            for (int i = 0; i < cells.Length; i++)
                Numbers.pNums[pn][i] = cells[i] == "." ? null : Draw(cells[i]);
        }

        Numbers.Init();
        Set(1, Own);
        Set(0, Other);
        foreach (var d in Discards) Draw(d);
        var hand = Numbers.pCurrNum = Draw("7/1");
        if (Numbers.PutChk(1, hand).Count != 3)
            throw new InvalidOperationException("the benchmark board no longer gives the 7 three cells");
        return hand;
    }
}

/// <summary>One decision of the computer opponent on a mid-game board, at each strength level.</summary>
[MemoryDiagnoser]
public class LogicBenchmarks
{
    [Params(0, 1, 2, 3, 4)]
    public int Level;

    private Num _hand = null!;

    [GlobalSetup]
    public void Setup() => _hand = MidGameBoard.Build();

    [Benchmark]
    public int Logic() => Numbers.Logic(1, _hand, out _, Level);
}

/// <summary>The legal cells for the tile in hand on the same board.</summary>
[MemoryDiagnoser]
public class PutChkBenchmarks
{
    private Num _hand = null!;

    [GlobalSetup]
    public void Setup() => _hand = MidGameBoard.Build();

    [Benchmark]
    public int PutChk() => Numbers.PutChk(1, _hand).Count;
}
