using System.Numerics;
using Tavori.Engine;
using Tavori.Game.Tests.Common;

namespace Tavori.Game.Tests.Bingo.Rules;

/// <summary>
/// A round's model set up from text pictures. A picture lists the nine cells in reading order, "." for an
/// empty cell and "number/colour" for a tile (14 is the star); "|" between rows is only for the eye:
/// "5/0 . . | . 9/1 . | . . 14/2". Every tile put on a board or into the hand is taken out of the supply,
/// as the draw would have done, so a picture can never hold the same tile twice.
/// </summary>
public sealed class Board
{
    public TestGame Game { get; }
    public RecordingScene Scene { get; }
    /// <summary>Parent of the tiles and the board base of both players.</summary>
    public Node Root { get; }

    private Board(TestGame game, RecordingScene scene, Node root)
    {
        Game = game;
        Scene = scene;
        Root = root;
    }

    /// <summary>A fresh round: empty boards, a full supply, allowances 6 and 6.</summary>
    public static Board Start(int seed = 1)
    {
        var (game, scene, canvas) = CommonScene.Start(seed);
        var root = canvas.AddChild("Boards");
        Numbers.Init();
        Numbers.pCurrNum = null;
        Numbers.pNumBase = root;
        return new Board(game, scene, root);
    }

    /// <summary>A fresh round with player 1's board (and optionally player 2's) from pictures.</summary>
    public static Board Of(string player1, string? player2 = null, int seed = 1)
    {
        var b = Start(seed);
        b.Set(0, player1);
        if (player2 != null) b.Set(1, player2);
        return b;
    }

    /// <summary>Puts the picture's tiles on player <paramref name="pn"/>'s board.</summary>
    public void Set(int pn, string picture)
    {
        var cells = picture.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (cells.Length != Numbers.PANEL_MAX)
            throw new ArgumentException($"a board has 9 cells, the picture has {cells.Length}: {picture}");
        for (int i = 0; i < cells.Length; i++)
            Numbers.pNums[pn][i] = cells[i] == "." ? null : Draw(cells[i]);
    }

    /// <summary>Takes "number/colour" out of the supply and makes it the tile in play.</summary>
    public Num Hand(string tile) => Numbers.pCurrNum = Draw(tile);

    /// <summary>Takes "number/colour" (colour 0 when left out) out of the supply as a tile.</summary>
    public Num Draw(string tile)
    {
        var parts = tile.Split('/');
        int n = int.Parse(parts[0]);
        int c = parts.Length > 1 ? int.Parse(parts[1]) : 0;
        if ((Numbers.mNumCol[n - 1] & (1 << c)) != 0)
            throw new ArgumentException($"tile {n}/{c} is already out of the supply");
        Numbers.mNumCnt[n - 1]--;
        Numbers.mNumCol[n - 1] |= 1 << c;
        return Num.Create(Scene, Vector2.Zero, c, n, Root, false);
    }

    /// <summary>A rating table with the given cells at rating 0, in that order.</summary>
    public static OrderedDictionary<int, float> Rates(string cells)
    {
        var rates = new OrderedDictionary<int, float>();
        foreach (var c in Cells(cells)) rates.Add(c, 0f);
        return rates;
    }

    /// <summary>"1,3,4" as cells; "" for none.</summary>
    public static List<int> Cells(string cells) =>
        cells.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(int.Parse).ToList();

    public static string Text(IEnumerable<int> cells) => string.Join(",", cells);

    /// <summary>"cell:rating" pairs in table order, ratings to two decimals.</summary>
    public static string Text(OrderedDictionary<int, float> rates) =>
        string.Join(" ", rates.Select(e => e.Key + ":" + e.Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
}
