/*
 * Plays one tile at level 2, then runs until player 1 can act.
 */
namespace Tavori.Game.Tests.Bingo.Match;

public class SmokeTests
{
    [Fact]
    public void Level_then_first_turn()
    {
        var m = MatchRun.Start();
        m.ChooseLevel(2);
        Assert.Equal("HARD\nROUND 1", m.Game.Text("RoundText"));
        Assert.Equal(0, m.Ctl.mPlayer);
        // No deal is scripted, so the cell comes from the game's list.
        m.TapCell(m.Ctl.mPutCurr[0]);
        m.Game.RunUntil(() => m.Ctl.mPlayer == 0 && m.PlayerTurn);
    }
}
