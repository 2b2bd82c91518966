using Tavori.Engine;
using Tavori.Game.Tests.Shell;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>Number-bingo matches played through the screen, and what the statistics book: per level and in total.</summary>
public class MatchStatsTests
{
    /// <summary>What one match showed, round by round, as the player saw it.</summary>
    private sealed record Seen(int Total, int Opponent, int RoundsWon, int Spins, int? BestRound)
    {
        public MatchResult Result => Total > Opponent ? MatchResult.Won : MatchResult.Lost;
    }

    /// <summary>Plays a round as advised and notes it from the result dialog: who won, whether the winner's slot spun, the points.</summary>
    private static (int winner, bool spun, int points) PlayRound(MatchRun m)
    {
        m.PlayRoundAsAdvised();
        int w = m.Ctl.mWinner;
        // A winner with a full board and a bingo line spins the slot first.
        bool spun = m.BoardCount(w) == 9 && m.Ctl.mMultiCnt[w] >= 1;
        return (w, spun, int.Parse(m.DialogVal(8)));
    }

    /// <summary>A whole match from the chosen level: all rounds, up to the rested match panel (not closed).</summary>
    private static Seen PlayMatch(MatchRun m)
    {
        int rounds = 0, spins = 0;
        int? best = null;
        for (int round = 0; round < Tavori.ROUND_MAX; round++)
        {
            var (winner, spun, points) = PlayRound(m);
            if (winner == 0)
            {
                rounds++;
                if (spun) spins++;
                best = Math.Max(best ?? points, points);
            }
            if (round < Tavori.ROUND_MAX - 1) m.ConfirmRound();
        }
        return new Seen(m.Ctl.mScore[0], m.Ctl.mScore[1], rounds, spins, best);
    }

    private static void AssertFigures(BingoFigures f, int played, int won, int lost, int rounds, int spins, int? bestTotal, int? bestRound)
    {
        Assert.Equal((played, won, lost), (f.Played, f.Won, f.Lost));
        Assert.Equal((rounds, spins), (f.RoundsWon, f.Spins));
        Assert.Equal((bestTotal, bestRound), (f.BestTotal, f.BestRound));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    [InlineData(9, 4)]
    public void A_match_is_booked_the_moment_its_last_round_is_decided(int seed, int level)
    {
        var files = new MemoryFiles();
        var m = MatchRun.Start(seed, files: files.Open);
        m.Game.Host.Services.Now = () => new DateTime(2026, 7, 8, 9, 10, 11);
        m.ChooseLevel(level);
        var seen = PlayMatch(m);

        // The last round's dialog is still up: the match is already stored.
        Assert.True(m.DialogOpen);
        Assert.Equal(1, files.Saves);
        var b = files.Stored.Bingo;
        int won = seen.Result == MatchResult.Won ? 1 : 0;
        foreach (var f in new[] { b.Levels[level], b.Total })
        {
            AssertFigures(f, 1, won, 1 - won, seen.RoundsWon, seen.Spins, seen.Total, seen.BestRound);
            Assert.Equal(won == 1 ? 1 : -1, f.Streak);
            Assert.Equal((won, 1 - won), (f.LongestWin, f.LongestLoss));
        }
        for (int other = 0; other < BingoStats.LEVELS; other++)
            if (other != level) Assert.Equal(0, b.Levels[other].Played);
        var r = Assert.Single(b.Recent);
        Assert.Equal((level, seen.Result, seen.Total, seen.Opponent, seen.RoundsWon, seen.Spins, seen.BestRound, "2026-07-08T09:10:11"),
            (r.Level, r.Result, r.Total, r.Opponent, r.Rounds, r.Spins, r.BestRound, r.Date));

        // The first match at a level beats no earlier best; the panel keeps its own texts.
        m.ConfirmRound();
        m.Game.RunUntil(() => m.MatchPanelOpen && !AnimCtrl.IsPlaying);
        Assert.Equal("", m.Ctl.mWinLose.mBestTxt!.Value);
        Assert.Equal(seen.Result == MatchResult.Won ? "YOU WIN!" : "YOU LOSE!", m.Ctl.mWinLose.mTitleTxt.Value);
        m.CloseMatchPanel();
        m.Game.RunUntil(() => m.Idle && !m.MatchPanelOpen);
        GameBoot.Closing();
        Assert.Equal(1, files.Saves);
    }

    public static TheoryData<string, bool, bool> Leavings => new()
    {
        // how the match is left, after a whole first round, after a move of player 1 (else none)
        { "new", false, true },
        { "quit", false, true },
        { "close", false, true },
        { "new", true, true },
        { "close", true, true },
        { "new", false, false },
        { "quit", false, false },
        { "close", false, false },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_match_left_after_a_move_counts_as_lost_with_the_rounds_it_had(string leave, bool afterRound, bool moved)
    {
        var files = new MemoryFiles();
        var m = MatchRun.Start(seed: 6, files: files.Open);
        m.ChooseLevel(1);
        int rounds = 0, spins = 0;
        int? best = null;
        if (afterRound)
        {
            var (winner, spun, points) = PlayRound(m);
            if (winner == 0) { rounds = 1; best = points; spins = spun ? 1 : 0; }
            m.ConfirmRound();
            m.Game.RunUntil(() => m.PlayerTurn || (m.Idle && m.Ctl.mPlayer == 1), 6000);
        }
        if (moved)
        {
            m.Game.RunUntil(() => m.PlayerTurn, 6000);
            m.PlayAdvised();
            m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        }
        int total = m.Ctl.mScore[0], opponent = m.Ctl.mScore[1];

        switch (leave)
        {
            case "new":
            case "quit":
                m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
                m.TapNode(leave == "new" ? "GameCanvas/TopBar/NewGameBtn" : "GameCanvas/TopBar/QuitBtn");
                m.Game.RunUntil(() => m.Ctl.mYesNo.IsOpen && !AnimCtrl.IsPlaying);
                m.TapNode("GameCanvas/YesNo/Panel/Yes");
                m.Game.RunUntil(() =>
                {
                    if (m.AdShown) m.CloseAd();
                    return !m.AdShown && !AnimCtrl.IsPlaying && !GameCtrl.IsSwitching && !m.Ctl.mYesNo.Node.ActiveSelf;
                }, 3000);
                break;
            case "close":
                GameBoot.Closing();
                break;
        }

        bool counted = moved || afterRound;
        if (!counted)
        {
            Assert.Equal(0, files.Saves);
            return;
        }
        var b = files.Stored.Bingo;
        foreach (var f in new[] { b.Levels[1], b.Total })
        {
            AssertFigures(f, 1, 0, 1, rounds, spins, null, best);
            Assert.Equal((-1, 1), (f.Streak, f.LongestLoss));
        }
        var r = Assert.Single(b.Recent);
        Assert.Equal((MatchResult.Abandoned, total, opponent, rounds), (r.Result, r.Total, r.Opponent, r.Rounds));
        Assert.Equal(1, files.Saves);
        if (leave == "new") Assert.Equal(1, m.Ctl.mTavoriLv);
    }

    [Fact]
    public void Matches_count_per_level_and_together_and_a_beaten_best_is_told_on_the_match_panel()
    {
        var files = new MemoryFiles();
        var m = MatchRun.Start(seed: 2, files: files.Open);
        m.ChooseLevel(0);
        var seen = new List<(int level, Seen s, string told)>();
        for (int match = 0; match < 3; match++)
        {
            var s = PlayMatch(m);
            m.ConfirmRound();
            m.Game.RunUntil(() => m.MatchPanelOpen && !AnimCtrl.IsPlaying);
            seen.Add((0, s, m.Ctl.mWinLose.mBestTxt!.Value));
            m.CloseMatchPanel();
            m.Game.RunUntil(() => m.Idle && !m.MatchPanelOpen);
            // "New Game?" yes: the same level again.
            m.TapNode("GameCanvas/TopBar/NewGameBtn");
            m.Game.RunUntil(() => m.Ctl.mYesNo.IsOpen && !AnimCtrl.IsPlaying);
            m.TapNode("GameCanvas/YesNo/Panel/Yes");
            m.Game.RunUntil(() =>
            {
                if (m.AdShown) m.CloseAd();
                return !m.AdShown && m.PlayerTurn;
            }, 6000);
        }

        // What each panel said follows from the totals and best rounds seen before it.
        for (int i = 1; i < seen.Count; i++)
        {
            var before = seen.Take(i).Select(x => x.s).ToList();
            var beat = new List<string>();
            if (seen[i].s.Total > before.Max(x => x.Total)) beat.Add("total");
            var earlierBest = before.Max(x => x.BestRound);
            if (seen[i].s.BestRound > earlierBest && earlierBest != null) beat.Add("round");
            string expected = beat.Count switch
            {
                0 => "",
                1 => beat[0] == "total" ? "New best total!" : "New best round!",
                _ => "New bests: total and round!",
            };
            Assert.Equal(expected, seen[i].told);
        }
        Assert.Contains(seen, x => x.told.Length > 0);

        var b = files.Stored.Bingo;
        var all = seen.Select(x => x.s).ToList();
        int won = all.Count(x => x.Result == MatchResult.Won);
        AssertFigures(b.Levels[0], 3, won, 3 - won, all.Sum(x => x.RoundsWon), all.Sum(x => x.Spins), all.Max(x => x.Total), all.Max(x => x.BestRound));
        AssertFigures(b.Total, 3, won, 3 - won, all.Sum(x => x.RoundsWon), all.Sum(x => x.Spins), all.Max(x => x.Total), all.Max(x => x.BestRound));
        // The match left by the last "New Game?" had no move yet: not counted.
        Assert.Equal(3, b.Recent.Count);

        // The game started again, on another level: that level counts apart, the total takes all four in order.
        var m2 = MatchRun.Start(seed: 5, files: files.Open);
        m2.ChooseLevel(3);
        var fourth = PlayMatch(m2);
        b = files.Stored.Bingo;
        int won4 = fourth.Result == MatchResult.Won ? 1 : 0;
        AssertFigures(b.Levels[3], 1, won4, 1 - won4, fourth.RoundsWon, fourth.Spins, fourth.Total, fourth.BestRound);
        Assert.Equal(3, b.Levels[0].Played);
        all.Add(fourth);
        AssertFigures(b.Total, 4, won + won4, 4 - won - won4, all.Sum(x => x.RoundsWon), all.Sum(x => x.Spins), all.Max(x => x.Total), all.Max(x => x.BestRound));
        // The total's streak runs across levels: the run of equal results at the end.
        var results = all.Select(x => x.Result).ToList();
        int run = results.AsEnumerable().Reverse().TakeWhile(r => r == results[^1]).Count();
        Assert.Equal(results[^1] == MatchResult.Won ? run : -run, b.Total.Streak);
        Assert.Equal(4, b.Recent.Count);
    }
}
