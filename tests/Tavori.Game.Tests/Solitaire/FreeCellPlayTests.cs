using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

/// <summary>Whole games played as a person would: taps and drags at screen coordinates, frame by frame.</summary>
public class FreeCellPlayTests
{
    [Theory]
    [InlineData(7, 540, 960)]
    [InlineData(21, 1080, 1920)]
    public void A_whole_deal_is_cleared_through_the_screen_and_its_score_becomes_the_high_score(int seed, int width, int height)
    {
        var prefs = new MemoryPrefStore();
        var t = FreeCellTable.Start(seed, width, height, prefs);
        var fc = t.Fc;
        var plan = Solver.Solve(fc.mCardTree.Select(l => (IReadOnlyList<int>)l).ToList());
        Assert.NotNull(plan);

        int done = 0;
        foreach (var m in plan)
        {
            if (fc.mCompleteBtn.Node.ActiveSelf) break;      // the rest goes home by itself
            var card = fc.mAllNums[m.Card / 100 * 13 + m.Card % 100 - 1];
            t.Play(m);
            done++;
            string expected = m.To switch { Solver.Dest.ToHome => "h", Solver.Dest.ToColumn => "c" + m.Index, _ => "f" + m.Index };
            Assert.StartsWith(expected, t.Where(card));
            Assert.Equal(done.ToString(), t.Game.Text("MoveCount"));
        }

        if (!fc.mGameOver)
        {
            Assert.True(fc.mCompleteBtn.Node.ActiveSelf);
            t.Game.Tap("CompleteButton");
        }
        t.Game.RunUntil(() => fc.mGameOver && fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 3000);
        Assert.All(fc.mAllNums, n => Assert.Equal(2, n.Area));
        float time = fc.mPlayTime;
        int moves = fc.mMoveCount;
        Assert.True(moves >= 52);

        // The panel counts up behind the advert; the advert closes, the count ends, OK stores the score.
        t.CloseAdvert();
        t.Game.RunUntil(() => fc.mFreeCellWin.mCountLine == 3, 600);
        int score = FreeCellWin.Score(moves, time);
        Assert.Equal(score.ToString(), t.Game.Text("WinScore"));
        Assert.Equal(moves.ToString(), t.Game.Text("WinMoves"));
        Assert.Equal(FreeCell.ClockText(time), t.Game.Text("WinTime"));
        t.Game.Tap("WinOk");
        t.Game.RunUntil(() => !fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);
        Assert.Equal(score, SaveData.FromJson(prefs.GetString(SaveData.DATA_KEY))!.pHiScoreF);
        Assert.Equal(score.ToString(), t.Game.Text("HiScore"));
        Assert.Equal(time, fc.mPlayTime);                  // the clock stopped at the clear
    }
}
