using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

/// <summary>
/// The FreeCell scene, dealt and settled, with a way to lay out any position from a text picture:
/// "0: 9/0 8/1 7/2 | 3: 13/1 | f: 5/3 - - - | h: 3/0 - - -". Columns list number/colour deepest first;
/// "f" lists the free cells ("-" empty); "h" gives each home cell's top card (its pile from the ace).
/// Cards the picture leaves out are parked off the table as if they were home.
/// </summary>
public sealed class FreeCellTable
{
    public TestGame Game { get; }
    public FreeCell Fc { get; }

    private FreeCellTable(TestGame game)
    {
        Game = game;
        Fc = game.Host.FindFirst<FreeCell>() ?? throw new InvalidOperationException("no FreeCell");
    }

    public static FreeCellTable Start(int seed = 1, int width = 1080, int height = 1920, MemoryPrefStore? prefs = null)
    {
        var t = new FreeCellTable(TestGame.Start(ScenePaths.FreeCell, seed, width, height, prefs));
        t.Settle();
        return t;
    }

    /// <summary>The table of a game already started in the FreeCell scene, once its deal has settled.</summary>
    public static FreeCellTable Attach(TestGame game)
    {
        var t = new FreeCellTable(game);
        t.Settle();
        return t;
    }

    /// <summary>Steps frames until the winnable check has answered everything asked of it (it runs on a worker).</summary>
    public void WaitForVerdicts()
    {
        var check = Fc.mWinCheck;
        if (check is null) return;
        for (int i = 0; i < 100 && check.Busy; i++)
        {
            Assert.True(check.Pending.Wait(TimeSpan.FromSeconds(30)), "the check did not end");
            Game.RunFrames(1);
        }
        Assert.False(check.Busy);
    }

    /// <summary>Drags the top card of a column into a free cell.</summary>
    public void TopToFree(int column, int cell)
    {
        var top = Column(column).GetChild(Column(column).ChildCount - 1).Require<Num>();
        Game.Drag(GripOf(top), ScreenOfWorld(AnchorOf(FreeSlot(cell), FreeCell.AREA_FREE)));
        Settle();
    }

    /// <summary>Steps until the deal or move in progress has ended.</summary>
    public void Settle(int maxFrames = 1200) =>
        Game.RunUntil(() => Fc.mMoveN > 0 && !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0, maxFrames);

    public static Node ColumnCard(FreeCell fc, int column, int child) => fc.mCardAreaTr[0].GetChild(column).GetChild(child);

    /// <summary>A solution of the deal on the table (card codes colour × 100 + number).</summary>
    public List<Solver.Move> Plan() =>
        Solver.Solve(Fc.mCardTree.Select(l => (IReadOnlyList<int>)l).ToList()) ?? throw new InvalidOperationException("no solution found");

    /// <summary>The card of a code, colour × 100 + number.</summary>
    public Num CardOf(int code) => Fc.mAllNums[code / 100 * 13 + code % 100 - 1];

    public Num Card(string nc)
    {
        var parts = nc.Split('/');
        int n = int.Parse(parts[0]), c = int.Parse(parts[1]);
        return Fc.mAllNums[c * 13 + n - 1];
    }

    public Node Slot(int area, int index) => Fc.mCardAreaTr[area].GetChild(index);
    public Node Column(int i) => Slot(FreeCell.AREA_COLUMN, i);
    public Node FreeSlot(int i) => Slot(FreeCell.AREA_FREE, i);
    public Node Home(int i) => Slot(FreeCell.AREA_HOME, i);

    /// <summary>Where a card lies, in the picture's words: "c3", "f0", "h1", or "-" when on no slot.</summary>
    public string Where(Num card)
    {
        var (x, _) = Fc.FindNum(card);
        if (x < 0) return "-";
        return (card.Area switch { 0 => "c", 1 => "f", _ => "h" }) + x;
    }

    public string Where(string nc) => Where(Card(nc));

    /// <summary>Cards of a slot, deepest first, as "9/0 8/1".</summary>
    public string Pile(Node slot) =>
        string.Join(" ", Enumerable.Range(0, slot.ChildCount).Select(i => slot.GetChild(i).Require<Num>()).Select(n => $"{n.Number}/{n.Color}"));

    public void Arrange(string picture)
    {
        var parking = Game.Host.Find("Parking") ?? Fc.Node.Parent!.Child("Parking");
        parking.SetActive(false);
        var placed = new HashSet<Num>();
        foreach (var card in Fc.mAllNums) { card.Node.SetParent(parking, false); card.Area = FreeCell.AREA_HOME; }

        void Put(Num card, int area, int slot)
        {
            var s = Slot(area, slot);
            card.Node.SetParent(s, false);
            card.Node.LocalScale = Vector3.One;
            card.Node.LocalPosition = new Vector3(0, area == 0 ? -(s.ChildCount - 1) * Num.CARD_OFFS : 0, 0);
            card.Area = area;
            if (!placed.Add(card)) throw new ArgumentException($"card {card.Number}/{card.Color} placed twice");
        }

        foreach (var part in picture.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (key, rest) = (part[..part.IndexOf(':')].Trim(), part[(part.IndexOf(':') + 1)..]);
            var items = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (key == "f")
            {
                for (int i = 0; i < items.Length; i++)
                    if (items[i] != "-") Put(Card(items[i]), FreeCell.AREA_FREE, i);
            }
            else if (key == "h")
            {
                for (int i = 0; i < items.Length; i++)
                {
                    if (items[i] == "-") continue;
                    var top = Card(items[i]);
                    for (int n = 1; n <= top.Number; n++) Put(Card($"{n}/{top.Color}"), FreeCell.AREA_HOME, i);
                }
            }
            else
            {
                int col = int.Parse(key);
                foreach (var item in items) Put(Card(item), FreeCell.AREA_COLUMN, col);
            }
        }
        Fc.mMoveStep.Clear();
        Fc.mMoveCount = 0;
        Fc.mPlayTime = 0;
        Fc.MoveEnd();
    }

    public Vector2 ScreenOfWorld(Vector2 world) => Game.Host.Camera.WorldToScreen(world);

    public Vector2 ScreenOf(Node node) => ScreenOfWorld(new Vector2(node.Position.X, node.Position.Y));

    public Vector2 ScreenOf(Num card) => ScreenOf(card.Node);

    /// <summary>World point where the next card of a slot rests (a column's next position, a cell's origin).</summary>
    public Vector2 AnchorOf(Node slot, int area)
    {
        var p = slot.Position;
        float y = p.Y - (area == 0 ? GameCtrl.mScreenRate * Num.CARD_OFFS * slot.ChildCount : 0);
        return new Vector2(p.X, y);
    }

    /// <summary>Taps a button of the open confirmation panel, then closes the advert that a yes brings.</summary>
    public void Answer(bool yes)
    {
        Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Game.Tap(Game.ScreenPointOf(Fc.mYesNo.PanelNode.Find(yes ? "Yes" : "No")!));
        CloseAdvert();
        Game.RunUntil(() => !AnimCtrl.IsPlaying);
    }

    /// <summary>Closes the house advert if it is showing.</summary>
    public void CloseAdvert()
    {
        Game.RunFrames(2);
        if (Game.Host.Find("HouseAd") is { ActiveInHierarchy: true })
            Game.Tap("HouseAdClose");
    }

    /// <summary>Screen point on the uncovered part of a card: its centre when on top, else the strip above the next card.</summary>
    public Vector2 GripOf(Num card)
    {
        var p = card.Node.Position;
        var parent = card.Node.Parent!;
        bool covered = card.Area == 0 && card.Node.SiblingIndex < parent.ChildCount - 1;
        float lift = covered ? GameCtrl.mScreenRate * (Num.CARD_H - Num.CARD_OFFS) / 2 : 0;
        return ScreenOfWorld(new Vector2(p.X, p.Y + lift));
    }

    public void TapCard(string nc) => Game.Tap(GripOf(Card(nc)));

    public void TapButton(string name) => Game.Tap(name);

    /// <summary>Makes one solver move through the screen (a tap sends a card home, a drag elsewhere) and waits for it to land.</summary>
    public void Play(Solver.Move m)
    {
        var card = Fc.mAllNums[m.Card / 100 * 13 + m.Card % 100 - 1];
        switch (m.To)
        {
            case Solver.Dest.ToHome:
                Game.Tap(GripOf(card));
                break;
            case Solver.Dest.ToColumn:
                Game.Drag(GripOf(card), ScreenOfWorld(AnchorOf(Column(m.Index), 0)));
                break;
            case Solver.Dest.ToFree:
                Game.Drag(GripOf(card), ScreenOfWorld(AnchorOf(FreeSlot(m.Index), 1)));
                break;
        }
        Settle();
    }

    /// <summary>
    /// Clears the dealt table through the screen with the solver's plan, the complete button once it shows,
    /// and waits until the cleared panel rests; false when the solver found no plan.
    /// </summary>
    public bool ClearBySolver()
    {
        var plan = Solver.Solve(Fc.mCardTree.Select(l => (IReadOnlyList<int>)l).ToList());
        if (plan is null) return false;
        foreach (var m in plan)
        {
            if (Fc.mCompleteBtn.Node.ActiveSelf) break;
            Play(m);
        }
        if (!Fc.mGameOver) Game.Tap("CompleteButton");
        Game.RunUntil(() => Fc.mGameOver && Fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 3000);
        return true;
    }

    /// <summary>Drags a card (and the run above it) to a world point and drops it there.</summary>
    public void DragCardTo(string nc, Vector2 world) => Game.Drag(GripOf(Card(nc)), ScreenOfWorld(world));
}
