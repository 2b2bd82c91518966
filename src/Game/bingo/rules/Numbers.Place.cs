namespace Tavori.Game;

public static partial class Numbers
{
    /// <summary>
    /// The empty cells of player <paramref name="pn"/>'s board that may take <paramref name="nadd"/>, ascending.
    /// Numbers must not decrease in reading order (stars are wild); a 2..12 lies at most three empty cells
    /// beyond the first equal tile and before the last one.
    /// </summary>
    public static List<int> PutChk(int pn, Num nadd)
    {
        var board = pNums[pn];
        int x = nadd.Number;
        var cells = new List<int>();

        if (x == NUM_KIND)
        {
            for (int i = 0; i < PANEL_MAX; i++)
                if (board[i] == null) cells.Add(i);
            return cells;
        }

        if (x == 1)
        {
            for (int i = 0; i < PANEL_MAX; i++)
            {
                var t = board[i];
                if (t == null) cells.Add(i);
                else if (t.Number != NUM_KIND && t.Number > 1) break;
            }
            return cells;
        }

        if (x == 13)
        {
            for (int i = PANEL_MAX - 1; i >= 0; i--)
            {
                var t = board[i];
                if (t == null) cells.Add(i);
                else if (t.Number < 13) break;
            }
            cells.Reverse();
            return cells;
        }

        int upper = Walk(board, x, forward: true);
        int lower = Walk(board, x, forward: false);
        if (upper < 0 || lower < 0 || lower > upper) return cells;
        for (int i = lower; i <= upper; i++)
            if (board[i] == null) cells.Add(i);
        return cells;
    }

    /// <summary>
    /// Forward: the last empty cell before the first greater tile; backward: the last empty cell (walking
    /// down) after the last smaller tile. The first equal tile met allows three more empty cells. -1: none.
    /// </summary>
    private static int Walk(Num?[] board, int x, bool forward)
    {
        int bound = -1, counter = -1;
        for (int s = 0; s < PANEL_MAX; s++)
        {
            int i = forward ? s : PANEL_MAX - 1 - s;
            var t = board[i];
            if (t == null)
            {
                bound = i;
                if (counter >= 1 && --counter == 0) break;
            }
            else if (counter == -1 && t.Number == x)
            {
                counter = 3;
            }
            else if (t.Number != NUM_KIND && (forward ? t.Number > x : t.Number < x))
            {
                break;
            }
        }
        return bound;
    }

    /// <summary>
    /// Places the tile in play on cell <paramref name="ind"/> - 1 of player <paramref name="pn"/>'s board and
    /// starts its flight to the cell under <see cref="pNumBase"/>. The caller has checked the cell with PutChk.
    /// </summary>
    public static void DropMove(int pn, int ind)
    {
        var tile = pCurrNum!;
        AnimCtrl.Play(AnimCtrl.ACT.NUM_MOVE, [tile.Node, pNumBase!, ind - 1]);
        pNums[pn][ind - 1] = tile;
        pCurrNum = null;
    }

    /// <summary>The completed bingo lines (0..7, ascending) of player <paramref name="pn"/>'s board: three equal colours or three equal numbers.</summary>
    public static List<int> MultiLine(int pn)
    {
        var board = pNums[pn];
        var lines = new List<int>();
        for (int i = 0; i < TBL_MULTI_LINE.Length; i++)
        {
            var line = TBL_MULTI_LINE[i];
            Num? a = board[line[0]], b = board[line[1]], c = board[line[2]];
            if (a == null || b == null || c == null) continue;
            if (IsColourLine(a, b, c) || IsNumberLine(a, b, c)) lines.Add(i);
        }
        return lines;
    }

    private static bool IsColourLine(Num a, Num b, Num c) => b.Color == a.Color && c.Color == a.Color;

    /// <summary>All non-star tiles share one number; three stars count too.</summary>
    private static bool IsNumberLine(params ReadOnlySpan<Num> tiles)
    {
        int n = -1;
        foreach (var t in tiles)
        {
            if (t.Number == NUM_KIND) continue;
            if (n < 0) n = t.Number;
            else if (t.Number != n) return false;
        }
        return true;
    }
}
