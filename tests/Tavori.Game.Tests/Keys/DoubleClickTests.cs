using System.Numerics;
using Tavori.Engine;
using Tavori.Game.Tests.Solitaire;

namespace Tavori.Game.Tests.Keys;

/// <summary>
/// A double-click on a card: its first click is a tap (a single card goes home first), so the pair sends a card
/// home when it can go and otherwise does what a tap does, and never makes two moves. The second click lands on
/// whatever the first one uncovered.
/// </summary>
public class DoubleClickTests
{
    public static TheoryData<string, float, int, int, string> Pairs => new()
    {
        // first click on, seconds between, the second's click count, moves, where 5/1 ends up
        { "ace", 0.45f, 2, 1, "c0" },      // after the ace's flight: the 5 beneath is not moved
        { "ace", 0.1f, 2, 1, "c0" },       // during the flight: refused by the lock anyway
        { "ace", 0.45f, 1, 2, "f0" },      // two single clicks: two moves
        { "felt", 0.2f, 2, 1, "c0" },      // the first click moved nothing: the second is a tap on the ace
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_double_click_moves_once(string first, float gap, int clicks, int moves, string five)
    {
        var t = FreeCellTable.Start(seed: 3);
        // Every column holds a card and none takes the 5: a tap on the 5 sends it to a free cell.
        t.Arrange("0: 5/1 1/0 | 1: 13/2 | 2: 13/0 | 3: 12/0 | 4: 11/0 | 5: 10/0 | 6: 9/0 | 7: 8/2");
        t.Settle();
        var ace = t.GripOf(t.Card("1/0"));
        var felt = t.ScreenOfWorld(new Vector2(t.Column(6).Position.X, t.Column(6).Position.Y - 600 * GameCtrl.mScreenRate));
        Assert.Null(t.Game.Host.Pointer.PressableAtWorld(t.Game.Host.Camera.ScreenToWorld(felt)));

        t.Game.Click(first == "ace" ? ace : felt);
        t.Game.RunFor(gap);
        t.Game.Click(ace, clicks);
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0, 600);

        Assert.Equal("h0", t.Where("1/0"));
        Assert.Equal(five, t.Where("5/1"));
        Assert.Equal(moves, t.Fc.mMoveCount);
        Assert.DoesNotContain(t.Game.Log, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void A_double_click_on_a_run_does_what_a_tap_does()
    {
        var t = FreeCellTable.Start(seed: 3);
        t.Arrange("0: 12/1 8/3 7/0 | 1: 9/2");
        t.Settle();
        var run = t.GripOf(t.Card("8/3"));
        t.Game.Click(run);
        t.Game.RunFor(0.4f);
        // The second click falls on the 12 the run uncovered: it stays.
        t.Game.Click(run, 2);
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Assert.Equal("9/2 8/3 7/0", t.Pile(t.Column(1)));
        Assert.Equal("12/1", t.Pile(t.Column(0)));
        Assert.Equal(1, t.Fc.mMoveCount);
    }
}
