using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>The level panel, the adverts between rounds and the celebrations of a match won.</summary>
public class MenuTests
{
    [Theory]
    [InlineData(0, "EASY")]
    [InlineData(1, "NORMAL")]
    [InlineData(2, "HARD")]
    [InlineData(3, "EXPERT")]
    [InlineData(4, "MASTER")]
    public void The_first_round_waits_for_the_level_and_its_panel_to_close(int level, string name)
    {
        var m = MatchRun.Start();
        m.Game.RunFor(10f);
        Assert.True(m.LevelPanelOpen);
        Assert.Null(Numbers.pCurrNum);

        m.TapNode($"GameCanvas/SelLevel/Panel/Level{level}");
        // The button's punch, then the panel closing: nothing is dealt before it is gone.
        int frames = m.Game.RunUntil(() => Numbers.pCurrNum != null, 600);
        Assert.False(m.LevelPanelOpen);
        Assert.InRange(frames / 60f, 0.5f + 0.55f, 0.5f + 0.55f + 0.1f);
        Assert.Equal(name + "\nROUND 1", m.Ctl.mRoundText.Value);
        Assert.Equal("PLAYER 1\nTURN", m.Ctl.mMsgText[0].Value);
        Assert.Contains("[Analytics] tavori_lv_" + name, m.Game.Log);
    }

    [Fact]
    public void An_advert_follows_only_rounds_player_1_won()
    {
        // Matches at MASTER until both players have won a round.
        var seen = new List<(int winner, bool ad)>();
        for (int seed = 1; seed <= 12 && seen.Select(s => s.winner).Distinct().Count() < 2; seed++)
        {
            var m = MatchRun.Start(seed);
            m.ChooseLevel(4);
            for (int round = 0; round < Tavori.ROUND_MAX; round++)
            {
                m.PlayRoundAsAdvised();
                int winner = m.Ctl.mWinner;
                seen.Add((winner, m.ConfirmRound()));
            }
        }
        Assert.All(seen, s => Assert.Equal(s.winner == 0, s.ad));
        Assert.Contains(seen, s => s.winner == 0);
        Assert.Contains(seen, s => s.winner == 1);
    }

    [Theory]
    [InlineData(15000, 0, true, true)]
    [InlineData(14999, 0, true, false)]
    [InlineData(5000, 5000, false, false)]   // a draw is no win
    [InlineData(3000, 9000, false, false)]
    public void A_match_won_shows_fireworks_and_a_high_one_petals(int s0, int s1, bool fireworks, bool petals)
    {
        var m = MatchRun.Start(seed: 6);
        m.ChooseLevel(0);
        for (int round = 0; round < Tavori.ROUND_MAX - 1; round++)
        {
            m.PlayRoundAsAdvised();
            m.ConfirmRound();
        }
        m.PlayRoundAsAdvised();
        m.Ctl.mScore = new[] { s0, s1 };
        m.Ctl.mFireWorksPart.Node.SetActive(false);
        m.TapNode("GameCanvas/Dialog/Panel/OkBtn");

        Assert.Equal(fireworks, m.Ctl.mFireWorksPart.Node.ActiveSelf && m.Ctl.mFireWorksPart.IsPlaying);
        Assert.Equal(petals, m.Ctl.mPetalPart.Node.ActiveSelf && m.Ctl.mPetalPart.IsPlaying);
        m.Game.RunUntil(() => m.MatchPanelOpen && !AnimCtrl.IsPlaying || m.AdShown);
        if (m.AdShown) m.CloseAd();
        m.Game.RunUntil(() => m.MatchPanelOpen && !AnimCtrl.IsPlaying);
        Assert.Equal(s0 > s1 ? "YOU WIN!" : "YOU LOSE!", m.Ctl.mWinLose.mTitleTxt.Value);

        m.CloseMatchPanel();
        Assert.False(m.Ctl.mPetalPart.Node.ActiveSelf || m.Ctl.mFireWorksPart.Node.ActiveSelf);
        m.RunUntilIdle();
        Assert.False(m.MatchPanelOpen);
    }

    [Fact]
    public void The_screen_rests_while_it_waits_for_a_level_and_after_the_match()
    {
        var m = MatchRun.Start(seed: 6);
        // The analytics check answers from a worker; on a loaded machine its answer can still be on its way
        // (work posted to the loop keeps the loop awake), so it is joined first.
        AnalyticsLib.CheckTask?.Wait(TimeSpan.FromSeconds(30));
        m.RunUntilIdle();
        m.Game.RunFor(1f);
        // Nothing of the match asks for frames; only the shell's slow timers remain.
        Assert.True(m.Game.Host.SecondsUntilWake() > 5, $"wakes in {m.Game.Host.SecondsUntilWake()} s");

        m.ChooseLevel(0);
        // Player 1's turn: the legal cells glow until a choice is made.
        Assert.Equal(0, m.Game.Host.SecondsUntilWake());
        m.PlayMatchAsAdvised();
        m.CloseMatchPanel();
        m.RunUntilIdle();
        m.Game.RunFor(10f);
        Assert.True(m.Game.Host.SecondsUntilWake() > 5, $"wakes in {m.Game.Host.SecondsUntilWake()} s");
    }
}
