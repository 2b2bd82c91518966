using System.Globalization;
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The number-bingo model, class-wide: both players' 3 x 3 boards, the tile in play, the supply still to be
/// drawn, the discard allowances and the game's tables. Cells are 0..8 in reading order; operations that
/// answer the match controller (<see cref="DropMove"/>, <see cref="Logic"/>) count cells from 1.
/// Players are 0 (the person) and 1 (the computer).
/// </summary>
public static partial class Numbers
{
    public const int PANEL_MAX = 9;
    /// <summary>Numbers run 1..14; 14 is the star, which matches every number.</summary>
    public const int NUM_KIND = 14;
    public const int NUM_COL = 4;

    private const int TRASH_MAX = 6;

    /// <summary>Centre of each cell from the board's base point, in layout units (y up).</summary>
    public static readonly Vector2[] TBL_NUM_BASE =
    [
        new(-146, 200), new(0, 200), new(146, 200),
        new(-146, 0), new(0, 0), new(146, 0),
        new(-146, -200), new(0, -200), new(146, -200),
    ];

    /// <summary>Display colour of each colour index: blue, green, red, orange.</summary>
    public static readonly Rgba[] TBL_COLOR =
    [
        new(0f, 0f, 0.8f, 1f),
        new(0f, 0.8f, 0f, 1f),
        new(0.8f, 0f, 0f, 1f),
        new(0.8f, 0.5f, 0f, 1f),
    ];

    /// <summary>The eight bingo lines; the row is the line's index everywhere.</summary>
    public static readonly int[][] TBL_MULTI_LINE =
    [
        [0, 4, 8],
        [0, 1, 2],
        [3, 4, 5],
        [6, 7, 8],
        [2, 4, 6],
        [0, 3, 6],
        [1, 4, 7],
        [2, 5, 8],
    ];

    /// <summary>Scripted deal: (number, colour) pairs drawn in order before the random draw. Empty: every draw is random.</summary>
    public static readonly int[] TBL_DEBUG_NUMS = [];

    /// <summary>The tile drawn (or taken) and not yet placed or discarded.</summary>
    public static Num? pCurrNum;
    /// <summary>Base point of the board of the player to move; the match controller sets it before each draw.</summary>
    public static Node? pNumBase;
    /// <summary>pNums[p][i]: the tile on cell i of player p's board, or null.</summary>
    public static Num?[][] pNums = NewBoards();
    /// <summary>Each player's remaining discard allowance.</summary>
    public static int[] pTrashCnt = [TRASH_MAX, TRASH_MAX];

    /// <summary>Entry n - 1: tiles of number n still in the supply. Always 4 minus the bits of <see cref="mNumCol"/>.</summary>
    public static int[] mNumCnt = FullCounts();
    /// <summary>Entry n - 1: bit c set when colour c of number n has been drawn.</summary>
    public static int[] mNumCol = new int[NUM_KIND];
    public static int mDebugCnt;
    /// <summary>The opponent's decision trace, one line per step, each ending in "\n".</summary>
    public static string mDebugStr = "";
    /// <summary>The cell the debug display explained last; -1 for none.</summary>
    public static int mDebugID = -1;

    /// <summary>Starts a round's model: empty boards, a full supply, full allowances. Leaves pCurrNum and the tiles alone.</summary>
    public static void Init()
    {
        pNums = NewBoards();
        mNumCnt = FullCounts();
        mNumCol = new int[NUM_KIND];
        pTrashCnt = [TRASH_MAX, TRASH_MAX];
        mDebugID = -1;
        mDebugCnt = 0;
    }

    /// <summary>
    /// Draws one tile: a number first (each number still in the supply equally likely), then one of its
    /// colours still in the supply. The tile is made at the centre of <paramref name="parent"/>, face down.
    /// </summary>
    /// <exception cref="InvalidOperationException">The supply is empty (a round never gets there).</exception>
    public static Num DeliverNum(GameScene gs, Node parent)
    {
        int number, colour;
        if (TBL_DEBUG_NUMS.Length > 0 && mDebugCnt < TBL_DEBUG_NUMS.Length / 2)
        {
            number = TBL_DEBUG_NUMS[2 * mDebugCnt];
            colour = TBL_DEBUG_NUMS[2 * mDebugCnt + 1];
            mDebugCnt++;
        }
        else
        {
            if (SupplyLeft() == 0)
                throw new InvalidOperationException("Numbers.DeliverNum: the supply is empty, no tile left to draw.");
            var rnd = App.Host.Random;
            int k;
            do k = rnd.Range(0, NUM_KIND); while (mNumCnt[k] <= 0);
            int c;
            do c = rnd.Range(0, NUM_COL); while ((mNumCol[k] & (1 << c)) != 0);
            number = k + 1;
            colour = c;
        }

        mNumCnt[number - 1]--;
        mNumCol[number - 1] |= 1 << colour;

        var num = Num.Create(gs, Vector2.Zero, colour, number, parent, false);
        pCurrNum = num;
        return num;
    }

    /// <summary>Tiles left in the supply.</summary>
    public static int SupplyLeft()
    {
        int n = 0;
        foreach (var c in mNumCnt) n += c;
        return n;
    }

    /// <summary>Tiles of number <paramref name="v"/> (1..14) still in the supply.</summary>
    private static int Remaining(int v) => mNumCnt[v - 1];

    private static Num?[][] NewBoards() => [new Num?[PANEL_MAX], new Num?[PANEL_MAX]];

    private static int[] FullCounts()
    {
        var a = new int[NUM_KIND];
        Array.Fill(a, NUM_COL);
        return a;
    }

    /// <summary>The trace's plain decimal text of a value, the same on every machine.</summary>
    internal static string Dec(float v)
    {
        var s = v.ToString(CultureInfo.InvariantCulture);
        return s.Contains('E') ? ((decimal)v).ToString(CultureInfo.InvariantCulture) : s;
    }

    private static void Trace(string line) => mDebugStr += line + "\n";

    /// <summary>
    /// Lets go of a match scene that is being left: its tiles and board node are destroyed with it, and class-wide
    /// references would keep them alive until the next match.
    /// </summary>
    internal static void ReleaseScene()
    {
        pNums = NewBoards();
        pCurrNum = null;
        pNumBase = null;
    }

    /// <summary>Back to the state before any scene ran (tests start many hosts in one process).</summary>
    internal static void ResetStatics()
    {
        Init();
        pCurrNum = null;
        pNumBase = null;
        mDebugStr = "";
    }
}
