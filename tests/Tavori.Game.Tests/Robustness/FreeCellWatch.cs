using Tavori.Engine;
using Xunit.Sdk;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Checks the solitaire table after a frame: the 52 cards, each on exactly one slot or in flight, home
/// piles ascending from the ace in one suit, free cells holding one card at most, and the move counter
/// equal to the moves and undos seen since the deal (tallied here from the undo records, frame by frame).
/// </summary>
internal sealed class FreeCellWatch(Host host)
{
    private FreeCell? _table;
    private List<FreeCell.MoveStep>? _records;
    private int _recorded;
    private int _counted;

    public int Moves { get; private set; }
    public int Undos { get; private set; }
    public int Deals { get; private set; }
    public int HomeCards { get; private set; }

    public void Check(string at)
    {
        var table = host.FindAll<FreeCell>().SingleOrDefault();
        if (table is null || table.Node.IsDestroyed) { _table = null; return; }
        // Before its first frame the controller has dealt nothing yet.
        if (table.mAllNums.Any(n => n is null)) return;

        if (table != _table || table.mMoveStep != _records)
        {
            // A new scene or a new deal: both start from nothing.
            _table = table;
            _records = table.mMoveStep;
            _recorded = 0;
            _counted = 0;
            Deals++;
            Fail(table.mMoveCount != 0 || _records.Count != 0, at, $"a new deal starts at {table.mMoveCount} moves, {_records.Count} records");
        }
        int change = table.mMoveStep.Count - _recorded;
        Fail(change is < -1 or > 1, at, $"undo records jumped by {change} in one frame");
        if (change == 1) { Moves++; _counted++; }
        if (change == -1) { Undos++; _counted++; }
        _recorded = table.mMoveStep.Count;
        Fail(table.mMoveCount != _counted, at, $"move counter {table.mMoveCount}, moves made {_counted}");

        bool moving = AnimCtrl.IsPlaying || GameCtrl.pDragFlg != 0;
        // The label catches up when a move lands; a new deal shows its 0 once dealt.
        if (!moving && _counted > 0) Fail(table.mCountText.Value != table.mMoveCount.ToString(), at, $"counter shows {table.mCountText.Value} for {table.mMoveCount}");

        CheckCards(table, at, moving);
    }

    private void CheckCards(FreeCell table, string at, bool moving)
    {
        var cards = table.mAllNums;
        Fail(cards.Length != FreeCell.CARD_NUM, at, $"{cards.Length} cards");
        var codes = new HashSet<int>();
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            Fail(card.Node.IsDestroyed, at, $"card {i} destroyed");
            Fail(!card.FreeCell, at, $"card {i} is not a solitaire card");
            Fail(card.Color * 13 + card.Number - 1 != i, at, $"card {i} is {card.Color}/{card.Number}");
            codes.Add(FreeCell.CardCode(card.Color, card.Number));
        }
        Fail(codes.Count != FreeCell.CARD_NUM, at, $"{codes.Count} distinct cards");

        // Every card the slots hold is one of the 52, and none is held twice.
        var onSlot = new HashSet<Num>();
        int homeCards = 0;
        for (int a = 0; a < table.mCardAreaTr.Length; a++)
        {
            var area = table.mCardAreaTr[a];
            for (int s = 0; s < area.ChildCount; s++)
            {
                var slot = area.GetChild(s);
                Fail(a == FreeCell.AREA_FREE && slot.ChildCount > 1, at, $"free cell {s} holds {slot.ChildCount} cards");
                for (int k = 0; k < slot.ChildCount; k++)
                {
                    var num = slot.GetChild(k).Get<Num>();
                    Fail(num is null || !cards.Contains(num), at, $"slot {a}/{s} holds a stranger {slot.GetChild(k).Name}");
                    Fail(!onSlot.Add(num!), at, $"{num!.Node.Name} on two slots");
                    Fail(num.Area != a, at, $"{num.Node.Name} lies in area {a} but says {num.Area}");
                    if (a == FreeCell.AREA_HOME)
                    {
                        var first = slot.GetChild(0).Require<Num>();
                        Fail(num.Number != k + 1 || num.Color != first.Color, at,
                            $"home {s} holds {num.Color}/{num.Number} at depth {k} over colour {first.Color}");
                        homeCards++;
                    }
                }
            }
        }
        HomeCards = Math.Max(HomeCards, homeCards);
        foreach (var card in cards)
        {
            if (onSlot.Contains(card)) continue;
            // Not on a slot: in flight above the table, and only while a move or a drag runs.
            Fail(card.Node.Parent != table.Node, at, $"{card.Node.Name} is under {card.Node.Parent?.Path ?? "nothing"}");
            Fail(!moving, at, $"{card.Node.Name} hangs above the table with nothing moving");
        }
    }

    private static void Fail(bool fault, string at, string what)
    {
        if (fault) throw new XunitException($"{at}: {what}");
    }
}
