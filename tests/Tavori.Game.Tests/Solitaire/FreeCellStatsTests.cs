using System.Globalization;
using Tavori.Engine;
using Tavori.Game.Tests.Shell;

namespace Tavori.Game.Tests.Solitaire;

/// <summary>FreeCell deals played through the screen, and what the statistics book for each: won, left, helped.</summary>
public class FreeCellStatsTests
{
    private static readonly DateTime Day = new(2026, 3, 4, 5, 6, 7);

    private static (FreeCellTable t, MemoryFiles files) Start(int seed = 7, MemoryFiles? files = null, string language = "en")
    {
        files ??= new MemoryFiles();
        var game = TestGame.Start(ScenePaths.FreeCell, seed, language: language, files: files.Open);
        game.Host.Services.Now = () => Day;
        return (FreeCellTable.Attach(game), files);
    }

    [Fact]
    public void A_cleared_deal_is_booked_the_moment_it_is_cleared_with_its_time_moves_and_score()
    {
        var (t, files) = Start(seed: 7);
        var fc = t.Fc;
        Assert.True(t.ClearBySolver());
        float time = fc.mPlayTime;
        int moves = fc.mMoveCount;
        int score = FreeCellWin.Score(moves, time);

        // Stored while the panel still counts up: closing the window now loses nothing.
        Assert.True(fc.mFreeCellWin.mCountLine < 3);
        Assert.Equal(1, files.Saves);
        var f = files.Stored.FreeCell;
        Assert.Equal((1, 1, 0, 0), (f.Played, f.Won, f.Helped, f.Lost));
        Assert.Equal((1, 1, 0), (f.Streak, f.LongestWin, f.LongestLoss));
        Assert.Equal((score, time, moves), (f.BestScore, f.BestTime, f.FewestMoves));
        var r = Assert.Single(f.Recent);
        Assert.Equal((fc.mDeal.Code, "2026-03-04T05:06:07", DealResult.Won, time, moves, score), (r.Deal, r.Date, r.Result, r.Time, r.Moves, r.Score));

        // A first win beats no earlier best: the panel says nothing of one. Closing it books nothing more.
        t.CloseAdvert();
        t.Game.RunUntil(() => fc.mFreeCellWin.mCountLine == 3, 600);
        Assert.Equal("", t.Game.Text("WinBest"));
        t.Game.Tap("WinOk");
        t.Game.RunUntil(() => !fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);
        GameBoot.Closing();
        Assert.Equal(1, files.Saves);
        Assert.Equal(1, files.Stored.FreeCell.Played);
    }

    /// <summary>Taps a card that can move somewhere and waits for it to land.</summary>
    private static void AnyMove(FreeCellTable t)
    {
        var card = t.Fc.mAllNums.First(c => c.Active && c.Area != FreeCell.AREA_HOME && t.Fc.OnClickNum(c, null) >= 0);
        t.TapCard($"{card.Number}/{card.Color}");
        t.Settle();
    }

    public static TheoryData<string, int, bool, int> Leavings => new()
    {
        // how the deal is left, moves made, all undone again, deals that count
        { "new", 2, false, 1 },
        { "replay", 1, false, 1 },
        { "quit", 3, false, 1 },
        { "close", 2, false, 1 },
        { "new", 1, true, 1 },      // a move undone still made the deal count
        { "new", 0, false, 0 },     // a deal left before any move does not count
        { "quit", 0, false, 0 },
        { "close", 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_deal_left_unfinished_after_a_move_counts_as_lost(string leave, int moves, bool undoAll, int counted)
    {
        var (t, files) = Start(seed: 11);
        var fc = t.Fc;
        var deal = fc.mDeal;
        for (int i = 0; i < moves; i++) AnyMove(t);
        if (undoAll)
            for (int i = 0; i < moves; i++) { t.TapButton("UndoButton"); t.Settle(); }
        t.Game.RunFor(1.5f);
        int movesMade = fc.mMoveCount;
        float time = fc.mPlayTime;

        switch (leave)
        {
            case "new":
            case "replay":
            case "quit":
                t.TapButton(leave switch { "new" => "NewButton", "replay" => "ReplayButton", _ => "QuitButton" });
                t.Answer(yes: true);
                t.Game.RunUntil(() => !GameCtrl.IsSwitching && !AnimCtrl.IsPlaying, 600);
                break;
            case "close":
                GameBoot.Closing();
                break;
        }

        var f = files.Saves == 0 ? new FreeCellStats() : files.Stored.FreeCell;
        Assert.Equal((counted, 0, counted), (f.Played, f.Won, f.Lost));
        Assert.Equal(counted == 1 ? -1 : 0, f.Streak);
        Assert.Null(f.BestTime);
        if (counted == 0) return;
        var r = Assert.Single(f.Recent);
        Assert.Equal((deal.Code, DealResult.Lost, movesMade, 0), (r.Deal, r.Result, r.Moves, r.Score));
        // The clock may run on for the frame of the press and, after a quit, through the fade out.
        Assert.InRange(r.Time, time, time + (leave == "quit" ? 1.2f : 0.1f));

        // The next deal counts on its own from its first move, and the window closing books it once.
        if (leave == "close" || leave == "quit") return;
        t.Settle();
        AnyMove(t);
        GameBoot.Closing();
        GameBoot.Closing();
        Assert.Equal((2, 2, -2), (files.Stored.FreeCell.Played, files.Stored.FreeCell.Lost, files.Stored.FreeCell.Streak));
    }

    // All cards home but the kings and the queen of colour 3, which lies on its king: five taps clear the
    // table. The clock runs from the first tap, so the wait after it sets the time; undos add moves.
    private const string NearlyDone = "h: 12/0 12/1 12/2 11/3 | 0: 13/0 | 1: 13/1 | 2: 13/2 | 3: 13/3 12/3";

    private static (float time, int moves, int score, string best) Win(FreeCellTable t, float seconds, int undos, bool helped)
    {
        var fc = t.Fc;
        t.Arrange(NearlyDone);
        t.TapCard("12/3");
        t.Settle();
        for (int i = 0; i < undos; i++)
        {
            t.TapButton("UndoButton");
            t.Settle();
            t.TapCard("12/3");
            t.Settle();
        }
        if (helped) Stats.MarkHelped();
        t.Game.RunFor(seconds);
        foreach (var king in new[] { "13/3", "13/0", "13/1", "13/2" })
        {
            t.TapCard(king);
            t.Settle();
        }
        t.Game.RunUntil(() => fc.mGameOver && fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);
        t.CloseAdvert();
        t.Game.RunUntil(() => fc.mFreeCellWin.mCountLine == 3, 600);
        var result = (fc.mPlayTime, fc.mMoveCount, fc.mFreeCellWin.mScoreMax, t.Game.Text("WinBest"));
        t.Game.Tap("WinOk");
        t.Game.RunUntil(() => !fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);
        // On to a fresh deal: the cleared one is over and is not booked again.
        t.TapButton("NewButton");
        t.Answer(yes: true);
        t.Settle();
        return result;
    }

    private static void Lose(FreeCellTable t)
    {
        AnyMove(t);
        t.TapButton("NewButton");
        t.Answer(yes: true);
        t.Settle();
    }

    public static TheoryData<string, string[], (int played, int won, int helped, int lost), (int streak, int longestWin, int longestLoss)> Runs => new()
    {
        // W<seconds>[u<undos>] an own win, H a win with the solver's help, L a deal left after a move; then what
        // each win's panel says under its lines, and the figures at the end.
        {
            "W30 W20 W20u1 L H W10",
            ["", "New bests: score and time!", "", "", "New bests: score and time!"],
            (6, 4, 1, 1), (1, 3, 1)
        },
        {
            "W10u1 W40 L L L W50 W50u2",
            ["", "Fewest moves yet!", "", ""],
            (7, 4, 0, 3), (2, 2, 3)
        },
        {
            "H L W20 H W30",
            ["", "", "", ""],
            (5, 2, 2, 1), (1, 1, 1)
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Streaks_and_bests_follow_the_results_in_order_and_each_panel_names_the_bests_it_beat(string run, string[] said,
        (int played, int won, int helped, int lost) counts, (int streak, int longestWin, int longestLoss) streaks)
    {
        var (t, files) = Start(seed: 3);
        var panels = new List<string>();
        var own = new List<(float time, int moves, int score)>();
        foreach (var step in run.Split(' '))
        {
            if (step == "L") { Lose(t); continue; }
            float seconds = step == "H" ? 15 : float.Parse(step[1..].Split('u')[0], CultureInfo.InvariantCulture);
            int undos = step.Contains('u') ? int.Parse(step.Split('u')[1], CultureInfo.InvariantCulture) : 0;
            var (time, moves, score, best) = Win(t, seconds, undos, helped: step == "H");
            panels.Add(best);
            if (step != "H") own.Add((time, moves, score));
        }

        Assert.Equal(said, panels);
        var f = files.Stored.FreeCell;
        Assert.Equal(counts, (f.Played, f.Won, f.Helped, f.Lost));
        Assert.Equal(streaks, (f.CurrentWinStreak - f.CurrentLossStreak, f.LongestWin, f.LongestLoss));
        // The bests are those of the player's own wins only.
        Assert.Equal(own.Min(w => w.time), f.BestTime);
        Assert.Equal(own.Min(w => w.moves), f.FewestMoves);
        Assert.Equal(own.Max(w => w.score), f.BestScore);
        Assert.Equal(counts.played, f.Recent.Count);
        Assert.Equal(run.Replace("u1", "").Replace("u2", "").Split(' ').Select(s => s[0] switch { 'W' => DealResult.Won, 'H' => DealResult.Helped, _ => DealResult.Lost }),
            f.Recent.Select(r => r.Result));
        Assert.Equal((int)Math.Round(100.0 * counts.won / counts.played, MidpointRounding.AwayFromZero), f.WinRate);
    }

    [Fact]
    public void The_win_panel_tells_a_new_best_in_japanese_on_a_japanese_system()
    {
        var (t, _) = Start(seed: 5, language: "ja");
        Win(t, 30, 0, helped: false);
        var second = Win(t, 10, 0, helped: false);
        Assert.Equal("ベスト更新：スコア・タイム！", second.best);
        // The panel's own lines keep their texts.
        Assert.Equal("CLEAR!", t.Game.Text("WinTitle"));
    }

    [Fact]
    public void Help_marked_before_a_replay_does_not_carry_over_to_it()
    {
        var (t, files) = Start(seed: 9);
        AnyMove(t);
        Stats.MarkHelped();
        t.TapButton("ReplayButton");
        t.Answer(yes: true);
        t.Settle();
        Assert.False(Stats.DealHelped);
        Win(t, 5, 0, helped: false);
        var f = files.Stored.FreeCell;
        Assert.Equal((2, 1, 0, 1), (f.Played, f.Won, f.Helped, f.Lost));
    }
}
