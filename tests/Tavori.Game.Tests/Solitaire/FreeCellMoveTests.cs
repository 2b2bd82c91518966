using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellMoveTests
{
    // Every picture below fills few columns; the free cells are empty unless listed.
    [Theory]
    // A column takes the next lower number of the other colour group.
    [InlineData("0: 8/0 | 1: 9/1", "8/0", "c1", true)]
    [InlineData("0: 8/0 | 1: 9/3", "8/0", "c1", true)]
    [InlineData("0: 8/0 | 1: 9/2", "8/0", "c1", false)]
    [InlineData("0: 8/0 | 1: 9/0", "8/0", "c1", false)]
    [InlineData("0: 8/0 | 1: 10/1", "8/0", "c1", false)]
    [InlineData("0: 8/1 | 1: 9/2", "8/1", "c1", true)]
    // A free cell takes one card when empty.
    [InlineData("0: 8/0", "8/0", "f0", true)]
    [InlineData("0: 8/0 | f: 5/1", "8/0", "f0", false)]
    [InlineData("0: 9/1 8/0", "9/1", "f1", false)]
    // A home cell takes an ace when empty, else the next number of its top card's colour.
    [InlineData("0: 1/2", "1/2", "h0", true)]
    [InlineData("0: 2/2", "2/2", "h0", false)]
    [InlineData("0: 4/0 | h: 3/0", "4/0", "h0", true)]
    [InlineData("0: 4/2 | h: 3/0", "4/2", "h0", false)]
    [InlineData("0: 5/0 | h: 3/0", "5/0", "h0", false)]
    [InlineData("0: 2/1 1/0 | h: 1/1", "2/1", "h0", false)]
    public void Acceptance_of_a_slot(string picture, string first, string slot, bool accepts)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        var card = t.Card(first);
        var (x, y) = t.Fc.FindNum(card);
        int run = t.Slot(card.Area, x).ChildCount - y;
        var (area, index) = (slot[0] switch { 'c' => 0, 'f' => 1, _ => 2 }, slot[1] - '0');
        Assert.Equal(accepts, t.Fc.Accepts(area, t.Slot(area, index), card, run));
    }

    [Theory]
    // 4 empty free cells, no empty column: mMoveN = 5.
    [InlineData("0: 9/0 8/1 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | 7: 2/2", 5)]
    // 3 empty free cells and one empty column.
    [InlineData("0: 9/0 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | f: 2/2", 5)]
    // One empty column, no empty free cell.
    [InlineData("0: 9/0 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | f: 2/2 3/0 3/1 3/2", 2)]
    [InlineData("0: 9/0", 1 + 7 + 4)]
    public void The_movable_limit_counts_empty_columns_and_free_cells(string picture, int limit)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        Assert.Equal(limit, t.Fc.mMoveN);
    }

    [Theory]
    // mMoveN = 5 (three empty free cells and one empty column): a run of 5 goes onto a fitting
    // column, but not into the empty one; a run of 4 goes into the empty one.
    [InlineData("0: 3/3 12/1 11/0 10/1 9/0 8/1 | 1: 13/2 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | f: 2/2", "12/1", "c0", "c1")]
    [InlineData("0: 3/3 12/1 11/0 10/1 9/0 8/1 | 1: 13/3 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | f: 2/2", "12/1", "c0", "c0")]
    [InlineData("0: 3/3 12/1 11/0 10/1 9/0 8/1 | 1: 13/3 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | f: 2/2", "11/0", "c0", "c7")]
    // mMoveN = 2 (one empty column, no empty free cell): a run of 2 onto a fitting column, only a single card into the empty column.
    [InlineData("0: 13/0 9/0 8/1 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 10/1 | f: 2/2 3/0 3/1 3/2", "9/0", "c0", "c6")]
    [InlineData("0: 13/0 9/0 8/1 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 13/1 | f: 2/2 3/0 3/1 3/2", "9/0", "c0", "c0")]
    [InlineData("0: 13/0 9/0 8/1 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 13/1 | f: 2/2 3/0 3/1 3/2", "8/1", "c0", "c7")]
    public void Runs_move_within_the_movable_limit(string picture, string first, string before, string after)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        Assert.Equal(before, t.Where(first));
        t.TapCard(first);
        t.Settle();
        Assert.Equal(after, t.Where(first));
    }

    [Theory]
    // An ace goes to the first home cell even when others are empty.
    [InlineData("0: 5/1 1/3 | 1: 2/0", "1/3", "h0")]
    [InlineData("0: 5/1 1/3 | h: - 1/1", "1/3", "h0")]
    [InlineData("0: 5/1 1/3 | h: 1/1", "1/3", "h1")]
    // Fits a home cell and a column: home wins.
    [InlineData("0: 5/1 2/0 | 1: 3/1 | h: 1/0", "2/0", "h0")]
    // Fits two columns: the lower index wins.
    [InlineData("0: 5/1 8/0 7/1 | 4: 9/1 | 2: 9/3", "8/0", "c2")]
    // A fitting column before an empty one, an empty column before a free cell.
    [InlineData("0: 5/1 7/1 | 5: 8/2", "7/1", "c5")]
    [InlineData("0: 5/1 7/1 | 1: 4/0", "7/1", "c2")]
    // Nowhere but a free cell: the first empty one.
    [InlineData("0: 5/0 | 1: 6/2 | 2: 3/1 | 3: 4/3 | 4: 9/1 | 5: 10/3 | 6: 11/2 | 7: 2/3 | f: 1/1", "5/0", "f1")]
    public void A_tap_prefers_home_then_a_fitting_column_then_an_empty_one_then_a_free_cell(string picture, string card, string to)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        t.TapCard(card);
        t.Settle();
        Assert.Equal(to, t.Where(card));
        Assert.Equal("1", t.Game.Text("MoveCount"));
        Assert.Single(t.Fc.mMoveStep);
    }

    [Theory]
    // A free-cell card that fits nowhere (a tap never moves it to another free cell).
    [InlineData("0: 5/0 | 1: 6/2 | 2: 3/1 | 3: 4/3 | 4: 9/1 | 5: 10/3 | 6: 11/2 | 7: 2/3 | f: 1/1 12/0", "12/0")]
    // A king run with an empty column but a run not shorter than the limit.
    [InlineData("0: 13/0 12/1 | 1: 6/2 | 2: 3/1 | 3: 4/3 | 4: 9/1 | 5: 10/3 | 6: 11/2 | f: 1/1 2/2 3/2 4/2", "13/0")]
    public void A_tap_with_no_destination_shows_the_notice_and_counts_nothing(string picture, string card)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        string before = t.Where(card);
        t.TapCard(card);
        Assert.True(t.Fc.mNoHintCg.Node.ActiveSelf);
        Assert.True(AnimCtrl.IsPlaying);
        t.Game.RunFor(2.1f);
        Assert.False(t.Fc.mNoHintCg.Node.ActiveSelf);
        Assert.Equal(before, t.Where(card));
        Assert.Equal(0, t.Fc.mMoveCount);
        Assert.Empty(t.Fc.mMoveStep);
    }

    [Theory]
    // Touchable cards from the top down, as "1" (touchable) and "0" (grey), deepest first.
    [InlineData("0: 9/0 8/1 7/2 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | f: 2/2 3/0 3/1 3/2", 0, "011")]
    [InlineData("0: 9/0 8/1 7/2", 0, "111")]
    [InlineData("0: 9/0 8/2 7/1", 0, "011")]
    [InlineData("0: 9/0 8/0 7/1", 0, "011")]
    [InlineData("0: 9/0 8/1 6/2", 0, "001")]
    [InlineData("0: 13/0 12/1 11/0 10/1 9/0 8/1 | 1: 1/0 | 2: 1/1 | 3: 1/2 | 4: 1/3 | 5: 2/0 | 6: 2/1 | 7: 2/2", 0, "011111")]
    [InlineData("0: 7/2 8/1 9/0", 0, "001")]
    public void Only_the_longest_valid_run_within_the_limit_is_touchable(string picture, int column, string expected)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        var slot = t.Column(column);
        var touch = string.Concat(Enumerable.Range(0, slot.ChildCount).Select(i => slot.GetChild(i).Require<Num>().Active ? '1' : '0'));
        Assert.Equal(expected, touch);
    }

    [Fact]
    public void Grey_cards_ignore_taps_and_drags()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 9/0 8/2 | 1: 10/1");
        Assert.False(t.Card("9/0").Active);
        t.Game.Tap(t.ScreenOf(t.Card("9/0")) + new Vector2(0, -60));    // the uncovered top of the grey card
        t.Settle();
        Assert.Equal("c0", t.Where("9/0"));
        Assert.Equal(0, t.Fc.mMoveCount);
    }

    [Theory]
    // Reference window (1 world unit a layout unit), a half-size window of the same shape, a wide one.
    [InlineData(1080, 1920, 129, true)]
    [InlineData(1080, 1920, 130, false)]
    [InlineData(540, 960, 129, true)]
    [InlineData(540, 960, 130, false)]
    [InlineData(720, 1600, 129, true)]
    [InlineData(720, 1600, 130, false)]
    [InlineData(1600, 1200, 129, true)]
    [InlineData(1600, 1200, 130, false)]
    public void A_drop_hits_a_slot_within_a_card_size_of_its_anchor(int width, int height, float layoutOffset, bool hits)
    {
        var t = FreeCellTable.Start(width: width, height: height);
        // Column 3 takes the 8; its neighbour column 4 (134 units on) does not.
        t.Arrange("0: 5/2 8/0 | 3: 9/1 | 4: 12/0 | 2: 13/2");
        float rate = GameCtrl.mScreenRate;
        var anchor = t.AnchorOf(t.Column(3), 0);
        t.DragCardTo("8/0", anchor + new Vector2(layoutOffset * rate, 0));
        t.Settle();
        Assert.Equal(hits ? "c3" : "c0", t.Where("8/0"));
        Assert.Equal(hits ? 1 : 0, t.Fc.mMoveCount);
        // Back or there, the card rests at its slot position.
        var slot = hits ? t.Column(3) : t.Column(0);
        Assert.Equal(new Vector3(0, -(slot.ChildCount - 1) * Num.CARD_OFFS, 0), t.Card("8/0").Node.LocalPosition);
    }

    [Theory]
    // Below or above the anchor: a card height (184) bounds the hit.
    [InlineData(183, true)]
    [InlineData(184, false)]
    [InlineData(-183, true)]
    public void A_drop_hit_is_bounded_by_the_card_height(float layoutOffset, bool hits)
    {
        var t = FreeCellTable.Start();
        // Column 5 lies under a home cell, which does not take the 8.
        t.Arrange("0: 5/2 8/0 | 5: 9/1");
        var anchor = t.AnchorOf(t.Column(5), 0);
        t.DragCardTo("8/0", anchor + new Vector2(0, layoutOffset * GameCtrl.mScreenRate));
        t.Settle();
        Assert.Equal(hits ? "c5" : "c0", t.Where("8/0"));
    }

    [Fact]
    public void A_dragged_run_hangs_from_the_pointer_in_column_spacing_and_lands_on_the_next_positions()
    {
        var t = FreeCellTable.Start(width: 540, height: 960);
        t.Arrange("0: 5/2 10/0 9/1 8/0 | 3: 13/3 1/0 2/2 3/0 4/3 11/1");
        float rate = GameCtrl.mScreenRate;
        var from = t.GripOf(t.Card("10/0"));
        var host = t.Game.Host;
        host.Pointer.Feed(from, false);
        host.Pointer.Feed(from, true);
        host.Step(Host.FixedStep);
        var mid = from + new Vector2(80, 40);
        host.Pointer.Feed(mid, true);
        host.Step(Host.FixedStep);
        Assert.Equal(1, GameCtrl.pDragFlg);
        var p = host.Camera.ScreenToWorld(mid);
        for (int k = 0; k < 3; k++)
        {
            var card = t.Card(new[] { "10/0", "9/1", "8/0" }[k]);
            Assert.Same(t.Fc.Node, card.Node.Parent);
            Assert.Equal(-1, t.Fc.FindNum(card).x);
            Assert.Equal(new Vector3(p.X, p.Y - k * rate * Num.CARD_OFFS, 0), card.Node.Position);
        }
        var to = t.ScreenOfWorld(t.AnchorOf(t.Column(3), 0));
        host.Pointer.Feed(to, true);
        host.Step(Host.FixedStep);
        host.Pointer.Feed(to, false);
        host.Step(Host.FixedStep);
        Assert.Equal(2, GameCtrl.pDragFlg);
        t.Settle();
        Assert.Equal("13/3 1/0 2/2 3/0 4/3 11/1 10/0 9/1 8/0", t.Pile(t.Column(3)));
        Assert.Equal(new[] { -420f, -490f, -560f }, new[] { "10/0", "9/1", "8/0" }.Select(c => t.Card(c).Node.LocalPosition.Y));
        Assert.Equal(0, GameCtrl.pDragFlg);
        Assert.Equal(1, t.Fc.mMoveCount);
    }

    [Theory]
    // Back onto its own column, onto nothing, onto a column that does not take it.
    [InlineData("c0")]
    [InlineData("nothing")]
    [InlineData("c2")]
    public void A_drop_that_lands_nowhere_returns_the_run_uncounted(string target)
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 9/1 8/0 | 2: 12/0");
        var world = target switch
        {
            "c0" => t.AnchorOf(t.Column(0), 0),
            "c2" => t.AnchorOf(t.Column(2), 0),
            _ => new Vector2(0, -700),
        };
        t.DragCardTo("9/1", world);
        t.Settle();
        Assert.Equal("5/2 9/1 8/0", t.Pile(t.Column(0)));
        Assert.Equal(new[] { 0f, -70f, -140f }, Enumerable.Range(0, 3).Select(i => t.Column(0).GetChild(i).LocalPosition.Y));
        Assert.Equal(0, t.Fc.mMoveCount);
        Assert.Empty(t.Fc.mMoveStep);
    }

    [Fact]
    public void A_drop_may_move_a_free_cell_card_to_another_free_cell()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 | f: 9/1");
        t.DragCardTo("9/1", t.AnchorOf(t.FreeSlot(2), 1));
        t.Settle();
        Assert.Equal("f2", t.Where("9/1"));
        var r = Assert.Single(t.Fc.mMoveStep);
        Assert.Equal((1, 0), (r.area, r.child));
    }

    [Fact]
    public void A_drag_on_a_home_card_is_ignored_and_leaves_the_tiles_free()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 2/1 | h: 1/0");
        t.Game.Drag(t.ScreenOf(t.Card("1/0")), t.ScreenOf(t.Column(4)));
        t.Game.RunFrames(2);
        Assert.Equal(0, GameCtrl.pDragFlg);
        Assert.Equal("h0", t.Where("1/0"));
        t.TapCard("2/1");
        t.Settle();
        Assert.Equal("c1", t.Where("2/1"));
    }

    [Fact]
    public void A_drag_whose_drop_never_arrives_returns_its_cards()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 9/1 8/0 | 3: 10/0");
        var host = t.Game.Host;
        var from = t.GripOf(t.Card("9/1"));
        host.Pointer.Feed(from, false);
        host.Pointer.Feed(from, true);
        host.Step(Host.FixedStep);
        host.Pointer.Feed(from + new Vector2(200, 100), true);
        host.Step(Host.FixedStep);
        Assert.Equal(1, GameCtrl.pDragFlg);
        // Something keeps the tiles busy while the button goes up, so the tile drops the release.
        AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [0.2f]);
        host.Pointer.Feed(t.ScreenOfWorld(t.AnchorOf(t.Column(3), 0)), false);
        host.Step(Host.FixedStep);
        t.Settle();
        Assert.Equal("5/2 9/1 8/0", t.Pile(t.Column(0)));
        Assert.Equal(0, t.Fc.mMoveCount);
        Assert.Equal(0, GameCtrl.pDragFlg);
    }

    [Fact]
    public void A_move_sets_the_area_at_once_and_settles_once_after_the_flight()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 1/0");
        t.Fc.mCountText.Value = "x";
        t.TapCard("1/0");
        Assert.Equal(2, t.Card("1/0").Area);          // area set as the flight starts
        Assert.Same(t.Fc.Node, t.Card("1/0").Node.Parent);
        t.Game.RunFor(0.25f);
        Assert.Equal("x", t.Fc.mCountText.Value);     // settles only after the 0.3 s flight
        t.Game.RunFor(0.07f);
        Assert.Equal("1", t.Fc.mCountText.Value);
        Assert.Equal(new Vector3(0, 0, 0), t.Card("1/0").Node.LocalPosition);
        Assert.Same(t.Home(0), t.Card("1/0").Node.Parent);
    }
}
