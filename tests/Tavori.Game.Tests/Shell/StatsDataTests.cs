/*
 * Checks the statistics classes without a running game: results are built by Deal and Match, fed
 * to Apply in order, and the totals, streaks, bests and recent lists are compared. The order of
 * the Apply calls matters, since a streak depends on the result before it and a best on the wins
 * before it. Further tests send a whole StatsData through ToJson and FromJson, feed FromJson
 * broken or partial text, and compare the English and Japanese lines that StatsText makes.
 */
namespace Tavori.Game.Tests.Shell;

/// <summary>The statistics document: how results count, how it is written and read back, and the texts it gives.</summary>
public class StatsDataTests
{
    /// <summary>
    /// Any kind other than W or H gives a lost deal. Only L gets score 0: a helped deal keeps a
    /// real score, so the tests can show that it still sets no best. The id also shifts the deal
    /// number, so id 24 gives "#641".
    /// </summary>
    private static FreeCellResult Deal(char kind, float time = 100, int moves = 90, int id = 0) => new()
    {
        Id = "t-" + id,
        Date = "2026-02-03T04:05:06",
        Deal = "#" + (617 + id),
        Result = kind switch { 'W' => DealResult.Won, 'H' => DealResult.Helped, _ => DealResult.Lost },
        Time = time,
        Moves = moves,
        Score = kind == 'L' ? 0 : FreeCellWin.Score(moves, time),
    };

    /// <summary>
    /// The streak is signed: wins count up from zero and losses down. In LLWLLL it goes -1, -2, 1,
    /// -1, -2, -3, so the longest loss is 3 and not 5, because the win splits the run. A helped
    /// deal sets it to 0, which is why WWHW ends at 1.
    /// </summary>
    [Theory]
    // results in order: played, won, helped, lost, streak, longest win, longest loss
    [InlineData("", 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("W", 1, 1, 0, 0, 1, 1, 0)]
    [InlineData("L", 1, 0, 0, 1, -1, 0, 1)]
    [InlineData("WWWLW", 5, 4, 0, 1, 1, 3, 1)]
    [InlineData("LLWLLL", 6, 1, 0, 5, -3, 1, 3)]
    [InlineData("WWHW", 4, 3, 1, 0, 1, 2, 0)]      // a helped win ends the winning streak
    [InlineData("LLHL", 4, 0, 1, 3, -1, 0, 2)]     // and a losing one
    [InlineData("H", 1, 0, 1, 0, 0, 0, 0)]
    public void FreeCell_counts_and_streaks(string results, int played, int won, int helped, int lost, int streak, int longestWin, int longestLoss)
    {
        var f = new FreeCellStats();
        // One object takes the letters from left to right; the empty string applies nothing and so
        // checks the starting zeros.
        foreach (var c in results) f.Apply(Deal(c));
        Assert.Equal((played, won, helped, lost), (f.Played, f.Won, f.Helped, f.Lost));
        Assert.Equal((streak, longestWin, longestLoss), (f.Streak, f.LongestWin, f.LongestLoss));
        // The signed streak is split in two figures that are never negative: -3 gives a winning
        // streak of 0 and a losing streak of 3.
        Assert.Equal((Math.Max(streak, 0), Math.Max(-streak, 0)), (f.CurrentWinStreak, f.CurrentLossStreak));
    }

    /// <summary>
    /// Each entry is kind, seconds, slash, moves. In "W100/90 W80/95" the second win is faster and
    /// scores higher but needs more moves, so it reports Score and Time while the fewest moves stay
    /// at 90.
    /// </summary>
    [Theory]
    // (kind, seconds, moves) results; the bests each one beat; the bests at the end
    [InlineData("W100/90", "None", 100f, 90)]
    [InlineData("W100/90 W80/95", "None;Score,Time", 80f, 90)]
    [InlineData("W100/90 W200/70", "None;Moves", 100f, 70)]
    [InlineData("W100/90 W100/90", "None;None", 100f, 90)]               // equal is not better
    [InlineData("W100/90 H10/10 L1/1", "None;None;None", 100f, 90)]      // help and losses set no best
    [InlineData("H10/10 W300/200", "None;None", 300f, 200)]              // the first own win sets, beating nothing
    [InlineData("W300/200 W50/40", "None;Score,Time,Moves", 50f, 40)]
    public void FreeCell_bests_come_from_own_wins_and_a_result_tells_the_ones_it_beat(string results, string beat, float bestTime, int fewest)
    {
        var f = new FreeCellStats();
        var told = new List<string>();
        foreach (var r in results.Split(' '))
        {
            var parts = r[1..].Split('/');
            // Apply returns the bests beaten as flags, whose text separates names by a comma and a
            // space; the spaces go so that it matches the compact form in the rows.
            told.Add(f.Apply(Deal(r[0], float.Parse(parts[0]), int.Parse(parts[1]))).ToString().Replace(" ", ""));
        }
        Assert.Equal(beat, string.Join(";", told));
        Assert.Equal((bestTime, fewest), (f.BestTime, f.FewestMoves));
    }

    [Fact]
    public void A_best_score_is_the_highest_score_of_an_own_win()
    {
        // The best win stands in the middle, so neither keeping the first score nor keeping the
        // last one would pass.
        var f = new FreeCellStats();
        f.Apply(Deal('W', 300, 100));
        f.Apply(Deal('W', 60, 52));
        f.Apply(Deal('W', 800, 250));
        Assert.Equal(FreeCellWin.Score(52, 60), f.BestScore);
    }

    /// <summary>
    /// Any kind other than W or L gives an abandoned match. A null best means that no round score
    /// was given, which is not the same as a best of 0.
    /// </summary>
    private static BingoResult Match(int level, char kind, int total, int rounds = 0, int spins = 0, int? best = null) => new()
    {
        Level = level,
        Result = kind switch { 'W' => MatchResult.Won, 'L' => MatchResult.Lost, _ => MatchResult.Abandoned },
        Total = total,
        Rounds = rounds,
        Spins = spins,
        BestRound = best,
    };

    [Fact]
    public void Number_bingo_counts_each_level_apart_and_all_levels_together()
    {
        var b = new BingoStats();
        // The initializer runs in order, so these are five matches played one after the other.
        // Bests are compared within a level: the 12000 at level 2 beats the 9000 at level 0, yet
        // reports None as the first match there. The last match beats the total of 9000 with 9500,
        // but its round of 3500 stays below 20000.
        var told = new[]
        {
            b.Apply(Match(0, 'W', 9000, 2, 1, 6000)),
            b.Apply(Match(0, 'L', 4000, 1, 0, 4000)),
            b.Apply(Match(2, 'W', 12000, 2, 2, 8000)),
            b.Apply(Match(0, 'A', 20000, 1, 1, 20000)),   // left: its total is no best, its round is
            b.Apply(Match(0, 'W', 9500, 3, 1, 3500)),
        };
        Assert.Equal(new[] { StatsBest.None, StatsBest.None, StatsBest.None, StatsBest.Round, StatsBest.Total }, told);

        var easy = b.Levels[0];
        // W L A W at EASY: the left match extends the losing run.
        Assert.Equal((4, 2, 2, 1, 1, 2), (easy.Played, easy.Won, easy.Lost, easy.Streak, easy.LongestWin, easy.LongestLoss));
        // The sums include lost and abandoned matches: rounds 2 + 1 + 1 + 3 = 7 and spins 1 + 0 +
        // 1 + 1 = 3. The best total is 9500 since the abandoned 20000 does not count.
        Assert.Equal((7, 3, 9500, 20000), (easy.RoundsWon, easy.Spins, easy.BestTotal, easy.BestRound));
        Assert.Equal(50, easy.WinRate);
        var hard = b.Levels[2];
        Assert.Equal((1, 1, 12000, 8000), (hard.Played, hard.Won, hard.BestTotal, hard.BestRound));
        Assert.All(new[] { 1, 3, 4 }, l => Assert.Equal(0, b.Levels[l].Played));
        // A level without matches has no win rate at all, rather than a rate of 0.
        Assert.Null(b.Levels[1].WinRate);

        var all = b.Total;
        Assert.Equal((5, 3, 2), (all.Played, all.Won, all.Lost));
        // Across levels the streak runs in the order played: W L W A W.
        Assert.Equal((1, 1, 1), (all.Streak, all.LongestWin, all.LongestLoss));
        // The level 2 match adds 2 rounds and 2 spins to the 7 and 3 of level 0; the best total
        // comes from level 2 and the best round from level 0.
        Assert.Equal((9, 5, 12000, 20000), (all.RoundsWon, all.Spins, all.BestTotal, all.BestRound));
        Assert.Equal(60, all.WinRate);
        Assert.Equal(5, b.Recent.Count);
    }

    [Fact]
    public void The_document_is_written_and_read_back_whole_and_keeps_the_last_twenty_of_each_game()
    {
        var data = new StatsData();
        // The kinds repeat as W, L, H, and time, moves and id all grow with i, so an entry in the
        // list can be traced to the step that made it.
        for (int i = 0; i < 25; i++) data.FreeCell.Apply(Deal("WLH"[i % 3], 100 + i, 60 + i, i));
        for (int i = 0; i < 23; i++)
        {
            // The divisors differ so that level, result, rounds and spins vary against each other,
            // and every third match has a null best round to carry through the text.
            var m = Match(i % 5, "WLA"[i % 3], 1000 * i, i % 3, i % 2, i % 3 == 0 ? null : 500 * i);
            m.Id = "m-" + i;
            m.Date = "2026-05-06T07:08:09";
            m.Opponent = 77 * i;
            data.Bingo.Apply(m);
        }
        data.FreeCell.ResetId = "r-1";

        var text = data.ToJson();
        var (back, version) = StatsData.FromJson(text);
        Assert.Equal(StatsData.VERSION, version);
        // Comparing the two texts covers all that is written at once: a field that is written but
        // not read back would change the second text.
        Assert.Equal(text, back!.ToJson());
        Assert.StartsWith("{\"version\":1,\"freecell\":{", text);

        Assert.Equal(25, back.FreeCell.Played);
        Assert.Equal(20, back.FreeCell.Recent.Count);
        // Of ids 0 to 24 the five oldest are dropped, which leaves 5 to 24 with the newest last.
        // The played count above still says 25, as it does not depend on the list.
        Assert.Equal(Enumerable.Range(5, 20).Select(i => "t-" + i), back.FreeCell.Recent.Select(r => r.Id));
        var last = back.FreeCell.Recent[^1];
        // The last step is i = 24: 24 % 3 = 0 is a win, the deal is 617 + 24 = 641, the time 100 +
        // 24 and the moves 60 + 24.
        Assert.Equal(("#641", DealResult.Won, 124f, 84, FreeCellWin.Score(84, 124)), (last.Deal, last.Result, last.Time, last.Moves, last.Score));
        Assert.Equal("r-1", back.FreeCell.ResetId);

        Assert.Equal(23, back.Bingo.Total.Played);
        Assert.Equal(20, back.Bingo.Recent.Count);
        var m22 = back.Bingo.Recent[^1];
        // Here i = 22: level 22 % 5 = 2, kind 22 % 3 = 1 for lost, opponent 77 * 22 = 1694, spins
        // 22 % 2 = 0 and best round 500 * 22 = 11000.
        Assert.Equal(("m-22", 2, MatchResult.Lost, 22000, 1694, 1, 0, 11000), (m22.Id, m22.Level, m22.Result, m22.Total, m22.Opponent, m22.Rounds, m22.Spins, m22.BestRound));
        // The entry before is i = 21, divisible by 3, so its null must come back as null and not
        // as 0.
        Assert.Null(back.Bingo.Recent[^2].BestRound);
        for (int l = 0; l < BingoStats.LEVELS; l++) Assert.Equal(data.Bingo.Levels[l].Played, back.Bingo.Levels[l].Played);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("not json", null)]
    [InlineData("[1,2]", null)]
    [InlineData("{}", null)]                                  // no version: not a statistics document
    [InlineData("{\"version\":\"1\"}", null)]
    [InlineData("{\"version\":0}", null)]
    [InlineData("{\"version\":1.5}", null)]
    [InlineData("{\"version\":1}", 1)]
    [InlineData("{\"version\":3,\"future\":[1]}", 3)]          // a newer version reads as far as it goes
    public void A_stored_text_is_a_document_only_with_a_whole_version(string text, int? version)
    {
        var (data, v) = StatsData.FromJson(text);
        // The version counts only when a document came back, so a null row means that the text was
        // refused, whatever version is returned beside it.
        Assert.Equal(version, data is null ? null : v);
    }

    [Fact]
    public void Fields_missing_or_of_the_wrong_kind_read_as_nothing()
    {
        // The outer version is valid, so the document is accepted and each bad field is judged
        // alone: "7" is text where a number belongs, total is an array, and bingo's recent is an
        // object.
        var (data, _) = StatsData.FromJson(
            "{\"version\":1,\"freecell\":{\"played\":\"7\",\"won\":3,\"bestTime\":\"fast\",\"fewestMoves\":41,\"recent\":[5,{\"moves\":9,\"result\":\"won\"},{\"result\":\"odd\"}]}," +
            "\"bingo\":{\"levels\":[{\"played\":2},7,{\"played\":4}],\"total\":[],\"recent\":{}}}");
        var f = data!.FreeCell;
        // A count that cannot be read becomes 0 and a best becomes null, while the good fields
        // next to them keep their values.
        Assert.Equal((0, 3, null, 41), (f.Played, f.Won, f.BestTime, f.FewestMoves));
        Assert.Equal(2, f.Recent.Count);
        Assert.Equal((DealResult.Won, 9, ""), (f.Recent[0].Result, f.Recent[0].Moves, f.Recent[0].Deal));
        // An unknown result name reads as a lost deal; the entry itself stays in the list.
        Assert.Equal(DealResult.Lost, f.Recent[1].Result);
        // Array entries that are not objects are skipped: the second level entry given is the third item.
        Assert.Equal((2, 4, 0), (data.Bingo.Levels[0].Played, data.Bingo.Levels[1].Played, data.Bingo.Total.Played));
        Assert.Empty(data.Bingo.Recent);
    }

    /// <summary>
    /// A single best has a sentence of its own, while two or more share a list in the fixed order
    /// score, time, moves. English joins the last one with "and", Japanese puts a middle dot
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(StatsBest.None, "", "")]
    [InlineData(StatsBest.Time, "New best time!", "ベストタイム更新！")]
    [InlineData(StatsBest.Score, "New best score!", "ベストスコア更新！")]
    [InlineData(StatsBest.Moves, "Fewest moves yet!", "最少手数を更新！")]
    [InlineData(StatsBest.Score | StatsBest.Time, "New bests: score and time!", "ベスト更新：スコア・タイム！")]
    [InlineData(StatsBest.Score | StatsBest.Time | StatsBest.Moves, "New bests: score, time and moves!", "ベスト更新：スコア・タイム・手数！")]
    [InlineData(StatsBest.Total, "New best total!", "最高合計を更新！")]
    [InlineData(StatsBest.Round, "New best round!", "ラウンド最高点を更新！")]
    [InlineData(StatsBest.Total | StatsBest.Round, "New bests: total and round!", "ベスト更新：合計・ラウンド得点！")]
    public void A_result_panel_names_the_bests_in_english_and_japanese(StatsBest best, string en, string ja)
    {
        Assert.Equal(en, StatsText.NewBest(best, ja: false));
        Assert.Equal(ja, StatsText.NewBest(best, ja: true));
    }

    /// <summary>
    /// Year and seconds are dropped from a stored date; text that is no date comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T09:05:00", "12/24 09:05")]
    [InlineData("2027-01-02T23:59:59", "01/02 23:59")]
    [InlineData("yesterday", "yesterday")]
    [InlineData("", "")]
    public void Dates_show_as_month_day_and_time(string stored, string shown) => Assert.Equal(shown, StatsText.Date(stored));

    [Fact]
    public void A_result_is_described_on_one_line_in_either_language()
    {
        var won = Deal('W', 192.5f, 88);
        won.Date = "2026-12-24T10:05:00";
        // The time reads minutes, seconds, hundredths: 192.5 seconds are 3 minutes and 12.5
        // seconds, so 03:12:50.
        Assert.Equal($"12/24 10:05   Deal #617   Won   03:12:50   88 moves   Score {FreeCellWin.Score(88, 192.5f)}", StatsText.Describe(won, ja: false));
        Assert.Equal($"12/24 10:05   ディール #617   勝ち   03:12:50   88手   スコア {FreeCellWin.Score(88, 192.5f)}", StatsText.Describe(won, ja: true));
        // A lost deal has no score part on its line, and a count of 1 takes the singular "move".
        var lost = Deal('L', 5, 1);
        Assert.Equal("02/03 04:05   Deal #617   Lost   00:05:00   1 move", StatsText.Describe(lost, ja: false));

        // Level 3 shows as EXPERT. The single round checks the singular "round", and the two
        // totals stand with the player's first.
        var match = Match(3, 'A', 12000, 1);
        match.Opponent = 8000;
        match.Date = "2026-06-07T08:09:00";
        Assert.Equal("06/07 08:09   EXPERT   Left   12000 – 8000   1 round won", StatsText.Describe(match, ja: false));
        Assert.Equal("06/07 08:09   EXPERT   中断   12000 – 8000   1ラウンド勝利", StatsText.Describe(match, ja: true));
    }

    /// <summary>
    /// A code with dashes is cut at the first one, so K3F9-QX2M keeps four characters. One without
    /// dashes is cut after eight, and a text no longer than that stays whole, without the ellipsis.
    /// </summary>
    [Theory]
    [InlineData("#617", "#617")]
    [InlineData("1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q3", "1A4ER7EN…")]   // a random deal's code by its first group
    [InlineData("K3F9-QX2M", "K3F9…")]
    [InlineData("1A4ER7EN6SMTKPSTWPYJFXWX", "1A4ER7EN…")]
    [InlineData("SHORT", "SHORT")]
    [InlineData("", "")]
    public void A_deal_shows_on_the_results_line_by_a_short_name(string stored, string shown) =>
        Assert.Equal(shown, StatsText.ShortDeal(stored));
}
