using Tavori.Engine;
using Tavori.Game.Tests.Bingo.Match;

namespace Tavori.Game.Tests.Shell;

/// <summary>The pointer shows busy over the controls the input lock holds still, and only while it holds.</summary>
public class BusyCursorTests
{
    private static void Hover(MatchRun m, string path)
    {
        m.Game.Host.Pointer.Feed(m.Game.ScreenPointOf(m.Game.Path(path)), false);
        m.Game.RunFrames(1);
    }

    [Fact]
    public void Over_a_match_control_the_cursor_is_busy_while_a_motion_plays_and_a_hand_once_it_ends()
    {
        var m = MatchRun.Start(seed: 2);
        m.ChooseLevel(2);
        const string hint = "GameCanvas/BottomBar/HintBtn";
        Hover(m, hint);
        Assert.Equal(CursorKind.Hand, m.Game.Host.Pointer.Cursor);

        // Player 1 places a tile: its move, the opponent's turn and the next deal hold the lock.
        m.TapCell(m.Ctl.mPutCurr[0]);
        Hover(m, hint);
        var seen = new List<(bool locked, CursorKind cursor)>();
        m.Game.RunUntil(() =>
        {
            seen.Add((AnimCtrl.IsPlaying, m.Game.Host.Pointer.Cursor));
            return m.PlayerTurn;
        });

        Assert.Contains(seen, s => s.locked);
        Assert.All(seen, s => Assert.Equal(s.locked ? CursorKind.Wait : CursorKind.Hand, s.cursor));
        Assert.Equal(CursorKind.Hand, m.Game.Host.Pointer.Cursor);
        // Over no control, the arrow even while the lock holds.
        m.Game.Host.Pointer.Feed(new System.Numerics.Vector2(2, m.Game.Host.ScreenSize.Y / 2), false);
        m.TapCell(m.Ctl.mPutCurr[0]);
        m.Game.Host.Pointer.Feed(new System.Numerics.Vector2(2, m.Game.Host.ScreenSize.Y / 2), false);
        m.Game.RunFrames(2);
        Assert.True(AnimCtrl.IsPlaying);
        Assert.Equal(CursorKind.Arrow, m.Game.Host.Pointer.Cursor);
    }

    [Fact]
    public void The_adverts_close_takes_presses_during_a_motion_and_keeps_its_hand()
    {
        var m = MatchRun.Start(seed: 2);
        m.ChooseLevel(2);
        m.TapNode("GameCanvas/TopBar/NewGameBtn");
        m.RunUntilIdle();
        m.TapNode("GameCanvas/YesNo/Panel/Yes");
        Assert.True(m.AdShown);
        Hover(m, "GameCtrl/HouseAd/Panel/HouseAdClose");
        Assert.True(AnimCtrl.IsPlaying, "the confirmation panel is closing");
        Assert.Equal(CursorKind.Hand, m.Game.Host.Pointer.Cursor);
    }
}
