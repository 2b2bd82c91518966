/*
 * Drives the statistics page in a running game the way a player would and checks what it shows. A
 * test starts a scene, may book results through Book or Stats, sends keys with Key and taps with
 * game.Tap, and then reads the StatsPage or the nodes on screen. Input during a motion is ignored,
 * so a press that opens or closes something is followed by Rest before the next input. The figures
 * come from the static Stats.Data, which the reset test also reads to see what was really cleared.
 */
using System.Numerics;
using Tavori.Engine;
using Tavori.Game.Tests.Solitaire;

namespace Tavori.Game.Tests.Shell;

/// <summary>The statistics page over each scene: how it is reached by click and key, what it shows, its reset.</summary>
public class StatsPageTests
{
    private static StatsPage Page(TestGame game) => game.Host.FindFirst<StatsPage>()!;

    /// <summary>
    /// A fed key takes effect only when a frame runs, so exactly one frame follows. A motion
    /// started by the key is still playing on return.
    /// </summary>
    private static void Key(TestGame game, Key key)
    {
        game.Host.Keyboard.Feed(key);
        game.RunFrames(1);
    }

    private static void Rest(TestGame game) => game.RunUntil(() => !AnimCtrl.IsPlaying, 600);

    /// <summary>
    /// The scene decides which game the page shows first: number bingo on its own table, FreeCell
    /// elsewhere. The title uses S where the tables use F3.
    /// </summary>
    public static TheoryData<string, Key, StatsGame> Scenes => new()
    {
        { ScenePaths.Title, Engine.Key.S, StatsGame.FreeCell },
        { ScenePaths.FreeCell, Engine.Key.F3, StatsGame.FreeCell },
        { ScenePaths.Tavori, Engine.Key.F3, StatsGame.Bingo },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_page_opens_from_its_button_and_its_key_and_closes_by_close_escape_and_the_same_key(string scene, Key key, StatsGame shown)
    {
        var game = TestGame.Start(scene);
        ShellFixture.Settle(game);
        if (scene == ScenePaths.Tavori)
        {
            // The level panel covers the table and its keys until a level is chosen.
            Key(game, key);
            Rest(game);
            Assert.False(Page(game).IsOpen);
            game.Tap(game.ScreenPointOf(game.Path("GameCanvas/SelLevel/Panel/Level2")));
            // Waits for the panel to be hidden as well as for the motion to end, since an open
            // panel still covers the key.
            game.RunUntil(() => !AnimCtrl.IsPlaying && !game.Path("GameCanvas/SelLevel").ActiveSelf, 600);
        }
        else if (scene == ScenePaths.FreeCell) FreeCellTable.Attach(game);
        var page = Page(game);

        game.Tap("StatsButton");
        Assert.True(page.IsOpen);
        Assert.Equal(shown, page.Game);
        if (shown == StatsGame.Bingo) Assert.Equal(2, page.Level);     // the match's level
        // The opening motion holds every input, the page's own keys as well.
        Key(game, Engine.Key.Escape);
        // After the motion the page is still open: the Escape fed during it was dropped, not kept
        // for later.
        Rest(game);
        Assert.True(page.IsOpen);
        Key(game, Engine.Key.Escape);
        Rest(game);
        Assert.False(page.IsOpen);

        Key(game, key);
        Rest(game);
        Assert.True(page.IsOpen);
        // The key that opened the page closes it again, so two presses with a Rest between them
        // lead back to the start.
        Key(game, key);
        Rest(game);
        Assert.False(page.IsOpen);

        Key(game, key);
        Rest(game);
        game.Tap("StatsClose");
        Rest(game);
        Assert.False(page.IsOpen);
        Assert.Empty(game.Host.Services.Log.Errors);
    }

    [Fact]
    public void The_key_does_nothing_under_a_panel_or_while_a_motion_plays()
    {
        var game = TestGame.Start(ScenePaths.FreeCell);
        var t = FreeCellTable.Attach(game);
        var page = Page(game);
        t.TapButton("QuitButton");
        Rest(game);
        Key(game, Engine.Key.F3);
        Rest(game);
        Assert.False(page.IsOpen);
        // Answering no leaves the quit question, so that the second part starts from an uncovered
        // table.
        t.Answer(yes: false);

        // A hint holds the table for two seconds: the key waits like a click.
        t.TapButton("HintButton");
        Assert.True(AnimCtrl.IsPlaying);
        Key(game, Engine.Key.F3);
        Assert.False(page.IsOpen);
        Rest(game);
        // The press during the hint opened nothing and was not kept, so it takes a new press once
        // the motion has ended.
        Key(game, Engine.Key.F3);
        Assert.True(page.IsOpen);
    }

    /// <summary>
    /// Tall, nearly square and wide screens are all tried, since the room beside the menu changes
    /// with the shape of the screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(720, 1600)]
    [InlineData(1920, 1080)]
    public void The_title_button_covers_nothing_of_the_menu(int width, int height)
    {
        var game = TestGame.Start(ScenePaths.Title, width: width, height: height);
        ShellFixture.Settle(game);
        var button = game.Node("StatsButton");
        var r = button.WorldRect;
        // The comparisons are strict, so rectangles that only share an edge do not overlap: one
        // that ends at X = 10 is clear of one that starts at 10.
        bool Overlaps((float X, float Y, float W, float H) o) => o.X < r.X + r.W && r.X < o.X + o.W && o.Y < r.Y + r.H && r.Y < o.Y + o.H;
        // Every control and label of the menu as it is shown: none lies under the button.
        var shown = game.Host.FindAll<Text>().Select(t => t.Node).Concat(game.Host.FindAll<Button>().Select(b => b.Node))
            .Where(n => n.ActiveInHierarchy && !IsUnder(n, button)).ToList();
        // Makes sure that the search found the menu; with an empty list the loop below would pass
        // without checking anything.
        Assert.Contains(shown, n => n.Name == "Version");
        foreach (var n in shown)
            Assert.False(Overlaps(n.WorldRect), $"{n.Path} lies under the statistics button at {width}x{height}");
        // Inside the visible screen.
        var cam = game.Host.Camera;
        // The rectangle is upright, so two opposite corners inside the screen are enough to show
        // that all of it is.
        var topRight = cam.WorldToScreen(new Vector2(r.X + r.W, r.Y + r.H));
        var bottomLeft = cam.WorldToScreen(new Vector2(r.X, r.Y));
        Assert.InRange(topRight.X, 0, width);
        Assert.InRange(topRight.Y, 0, height);
        Assert.InRange(bottomLeft.X, 0, width);
        Assert.InRange(bottomLeft.Y, 0, height);
    }

    /// <summary>
    /// Climbs from the node to the root and counts the node itself as under the ancestor. This
    /// leaves the button and its own label out of the overlap check.
    /// </summary>
    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The deal is given as "#617" and the number is parsed after the first character. A loss gets
    /// score 0, while a helped result keeps its computed score.
    /// </summary>
    private static void Book(int moves, float time, DealResult result, string deal = "#1") =>
        Stats.FreeCellResult(FreeCellDeal.Classic(int.Parse(deal[1..])), result, moves, time, result == DealResult.Lost ? 0 : FreeCellWin.Score(moves, time));

    [Theory]
    [InlineData("en", "12/24 10:05   Deal 1A4ER7EN…   Lost   00:40:00   12 moves")]
    [InlineData("ja", "12/24 10:05   ディール 1A4ER7EN…   負け   00:40:00   12手")]
    public void A_random_deal_is_kept_by_its_full_code_and_shown_by_its_first_group(string language, string line)
    {
        var game = TestGame.Start(ScenePaths.Title, language: language);
        ShellFixture.Settle(game);
        // The clock is replaced before the result is booked, because the date is stored with the
        // result.
        game.Host.Services.Now = () => new DateTime(2026, 12, 24, 10, 5, 0);
        // Building the deal from its cards instead of its number gives it a long code as its name,
        // although the cards are those of number 617.
        var deal = FreeCellDeal.Of(FreeCellDeal.Classic(617).Cards());
        Stats.FreeCellResult(deal, DealResult.Lost, 12, 40f, 0);

        Key(game, Engine.Key.S);
        Rest(game);
        Assert.Equal(line, Page(game).Detail);
        string stored = game.Files[Stats.FILE_NAME].GetString(Stats.DATA_KEY)!;
        Assert.Contains("\"deal\":\"" + deal.Code + "\"", stored);
        // The stored code must lead back to the same cards: the page shortens only what it
        // displays, so the deal can still be rebuilt from the record.
        Assert.True(FreeCellDeal.TryParse(Assert.Single(Stats.Data.FreeCell.Recent).Deal, out var back));
        Assert.Equal(FreeCellDeal.Classic(617).Cards(), back.Cards());
    }

    [Fact]
    public void The_page_shows_each_figure_the_chart_and_the_result_under_the_pointer()
    {
        var game = TestGame.Start(ScenePaths.Title);
        ShellFixture.Settle(game);
        game.Host.Services.Now = () => new DateTime(2026, 12, 24, 10, 5, 0);
        // The times 192.5, 40, 300 and 120.25 are all different and out of order, so that the bar
        // heights and the bests can each be traced to one result.
        Book(88, 192.5f, DealResult.Won, "#617");
        Book(12, 40f, DealResult.Lost, "#2");
        Book(70, 300f, DealResult.Helped, "#3");
        Book(95, 120.25f, DealResult.Won, "#4");
        Stats.BingoResult(0, MatchResult.Won, 12000, 8000, 2, 1, 9000);
        Stats.BingoResult(3, MatchResult.Abandoned, 3000, 6000, 0, 0, null);

        Key(game, Engine.Key.S);
        Rest(game);
        var page = Page(game);
        // Two own wins out of four give 50%, as the helped deal counts as played but not as won.
        // The best time of 120.25 seconds, 02:00:25, comes from deal 4 and the fewest moves, 88,
        // from deal 617, so the bests need not belong to the same result.
        string[] expected = ["4", "2", "1", "1", "50%", "1", "1", "0", FreeCellWin.Score(95, 120.25f).ToString(), "02:00:25", "88"];
        Assert.Equal(expected, Enumerable.Range(0, 11).Select(page.Value));
        Assert.Equal("Won with help", page.CaptionOf(2));
        // FreeCell fills eleven figures, 0 to 10, so the twelfth place is hidden instead of being
        // left empty.
        Assert.False(game.Node("StatsFigure11").ActiveSelf);
        Assert.Equal(4, page.BarCount);
        Assert.Equal($"12/24 10:05   Deal #4   Won   02:00:25   95 moves   Score {FreeCellWin.Score(95, 120.25f)}", page.Detail);
        // The bars: the slowest win is the tallest, a loss a stub; the chart's top says the slowest time.
        var heights = Enumerable.Range(0, 4).Select(i => game.Node($"StatsBar{i}").Find("Bar")!.Size.Y).ToArray();
        Assert.Equal(StatsLayout.BarMax, heights[2], 3);
        Assert.Equal(StatsLayout.BarMin, heights[1], 3);
        // Deal 617 took 192.5 seconds and deal 4 took 120.25, so the bars fall in that order and
        // both stay above the stub of the loss.
        Assert.True(heights[0] > heights[3] && heights[3] > heights[1]);
        // The slowest result here is the helped deal with 300 seconds, which is 05:00:00.
        Assert.Equal("max 05:00:00", game.Node("StatsChartMax").Require<Text>().Value);

        // The pointer over a bar, or the focus ring on it, puts its result on the line.
        game.Host.Pointer.Feed(game.ScreenPointOf(game.Node("StatsBar1")), false);
        game.RunFrames(3);
        Assert.Equal("12/24 10:05   Deal #2   Lost   00:40:00   12 moves", page.Detail);
        // With the pointer in an empty corner the line returns to the newest result, as it was
        // when the page opened.
        game.Host.Pointer.Feed(new Vector2(5, 5), false);
        game.RunFrames(3);
        Assert.StartsWith("12/24 10:05   Deal #4", page.Detail);
        game.Host.Focus.Set(game.Node("StatsBar2").Require<Button>(), showRing: true);
        game.RunFrames(2);
        Assert.StartsWith("12/24 10:05   Deal #3   Won with help", page.Detail);

        // B for number bingo, its levels by digit (0 all, 1 to 5 the levels).
        game.Host.Focus.HideRing();
        // The focus ring is hidden first, since a focused bar would keep its own result on the
        // line.
        Key(game, Engine.Key.B);
        Assert.Equal(StatsGame.Bingo, page.Game);
        // The view starts with all levels together. The abandoned match counts as lost, which
        // gives 1 win in 2 matches, a current winning streak of 0 and a best total from the won
        // match only.
        Assert.Equal(["2", "1", "1", "50%", "0", "1", "1", "12000", "9000", "2", "1"], Enumerable.Range(0, 11).Select(page.Value));
        Assert.Equal(2, page.BarCount);
        Key(game, Engine.Key.D1);
        // The digit is one more than the level's index: 1 shows level 0, and 4 shows level 3,
        // named EXPERT.
        Assert.Equal((0, 1), (page.Level, page.BarCount));
        Assert.Equal(["1", "1", "0", "100%", "1", "1", "0", "12000", "9000", "2", "1"], Enumerable.Range(0, 11).Select(page.Value));
        Key(game, Engine.Key.D4);
        Assert.Equal("12/24 10:05   EXPERT   Left   3000 – 6000   0 rounds won", page.Detail);
        // The only match at this level was abandoned and its total sets no best, so a dash stands
        // there instead of 3000 or 0.
        Assert.Equal("–", page.Value(7));
        Key(game, Engine.Key.D2);
        Assert.Equal(0, page.BarCount);
        // Level 1 has no matches: the notice takes the place of the chart, and the detail line is
        // hidden because there is no result to describe.
        Assert.Equal("No results yet", game.Node("StatsNoResults").Require<Text>().Value);
        Assert.False(game.Node("StatsDetail").ActiveSelf);
        Key(game, Engine.Key.F);
        Assert.Equal(StatsGame.FreeCell, page.Game);
    }

    [Fact]
    public void A_reset_asks_first_and_clears_only_the_game_shown()
    {
        var game = TestGame.Start(ScenePaths.Title);
        ShellFixture.Settle(game);
        Book(80, 100, DealResult.Won);
        Stats.BingoResult(1, MatchResult.Lost, 5000, 7000, 1, 0, 5000);
        Key(game, Engine.Key.S);
        Rest(game);
        var page = Page(game);

        // Asked, then kept: N, Esc and the No button all answer no.
        foreach (var no in new Action[] { () => Key(game, Engine.Key.N), () => Key(game, Engine.Key.Escape), () => game.Tap("StatsNo") })
        {
            // The question is opened anew in each round, since each answer closes it.
            Key(game, Engine.Key.R);
            Rest(game);
            Assert.True(page.ConfirmOpen);
            Assert.Equal("Reset the FreeCell\nstatistics?", game.Node("StatsQuestion").Require<Text>().Value);
            // The page's own keys are covered by the question.
            Key(game, Engine.Key.B);
            Assert.Equal(StatsGame.FreeCell, page.Game);
            no();
            Rest(game);
            Assert.False(page.ConfirmOpen);
            // The count is read from the data and not from the page, so it shows that nothing was
            // cleared behind the display.
            Assert.Equal(1, Stats.Data.FreeCell.Played);
        }
        // Enter presses the focused answer, which is no.
        Key(game, Engine.Key.R);
        Rest(game);
        // No answer is chosen beforehand: a player who presses Enter without looking keeps the
        // figures.
        Key(game, Engine.Key.Enter);
        Rest(game);
        Assert.Equal(1, Stats.Data.FreeCell.Played);

        Key(game, Engine.Key.R);
        Rest(game);
        Key(game, Engine.Key.Y);
        Rest(game);
        Assert.Equal((0, 0), (Stats.Data.FreeCell.Played, Stats.Data.FreeCell.Recent.Count));
        Assert.Null(Stats.Data.FreeCell.BestTime);
        // The open page follows the reset at once; it is not closed and opened again to see the
        // zeros.
        Assert.Equal("0", page.Value(0));
        Assert.Equal(0, page.BarCount);
        Assert.Equal(1, Stats.Data.Bingo.Total.Played);
        Assert.True(page.IsOpen);
    }

    [Fact]
    public void The_clock_stands_still_while_the_page_covers_the_table()
    {
        var game = TestGame.Start(ScenePaths.FreeCell);
        var t = FreeCellTable.Attach(game);
        // Picks a card that can move, so that the clock is checked in a deal that is being played.
        var card = t.Fc.mAllNums.First(c => c.Active && c.Area != FreeCell.AREA_HOME && t.Fc.OnClickNum(c, null) >= 0);
        t.TapCard($"{card.Number}/{card.Color}");
        t.Settle();
        game.RunFor(1);
        Key(game, Engine.Key.F3);
        Rest(game);
        // Read only after the opening motion has ended, so that time counted before the page
        // covered the table does not disturb the comparison.
        float before = t.Fc.mPlayTime;
        game.RunFor(5);
        // The values must be exactly equal: a single counted frame within the five seconds would
        // fail.
        Assert.Equal(before, t.Fc.mPlayTime);
        Key(game, Engine.Key.Escape);
        Rest(game);
        game.RunFor(1);
        // The last second must count again; half a second is left as slack.
        Assert.True(t.Fc.mPlayTime > before + 0.5f);
    }

    [Fact]
    public void A_language_chosen_in_the_settings_relabels_the_open_page()
    {
        var game = TestGame.Start(ScenePaths.Title);
        ShellFixture.Settle(game);
        Book(80, 100, DealResult.Won);
        Key(game, Engine.Key.S);
        Rest(game);
        var page = Page(game);
        Assert.Equal("Played", page.CaptionOf(0));
        // No frame runs between the change and the checks, so the open page has to be relabelled
        // within this very call.
        GameSettings.SetLanguage(GameSettings.LANG_JA);
        Assert.Equal("統計", game.Node("StatsTitle").Require<Text>().Value);
        Assert.Equal("プレイ数", page.CaptionOf(0));
        Assert.Equal("閉じる", game.Node("StatsClose").Find("Label")!.Require<Text>().Value);
        // The result line is built anew in the new language as well, not only the captions. The
        // date is the test game's own clock, which this test leaves as it is.
        Assert.StartsWith("01/01 12:00   ディール #1", page.Detail);
        // Switching back shows that the change works in both directions.
        GameSettings.SetLanguage(GameSettings.LANG_EN);
        Assert.Equal("Close", game.Node("StatsClose").Find("Label")!.Require<Text>().Value);
    }

    [Fact]
    public void On_a_japanese_system_the_page_speaks_japanese()
    {
        var game = TestGame.Start(ScenePaths.Title, language: "ja");
        ShellFixture.Settle(game);
        Book(80, 100, DealResult.Won);
        Key(game, Engine.Key.S);
        Rest(game);
        var page = Page(game);
        Assert.Equal("統計", game.Node("StatsTitle").Require<Text>().Value);
        // Compares all eleven captions with the text table in order, so a caption that is missing,
        // swapped or still in English would fail.
        Assert.Equal(StatsText.FREECELL_FIGURES.Select(f => f.ja), Enumerable.Range(0, 11).Select(page.CaptionOf));
        Assert.StartsWith("01/01 12:00   ディール #1   勝ち", page.Detail);
        Key(game, Engine.Key.B);
        Assert.Equal(StatsText.BINGO_FIGURES.Select(f => f.ja), Enumerable.Range(0, 11).Select(page.CaptionOf));
        // Only a FreeCell result was booked, so the bingo view is empty and shows its notice in
        // Japanese.
        Assert.Equal("まだ記録がありません", game.Node("StatsNoResults").Require<Text>().Value);
        Key(game, Engine.Key.R);
        Rest(game);
        // The question names the game on view, which is now bingo, and keeps its line break in
        // Japanese.
        Assert.Equal("数字ビンゴの統計を\nリセットしますか？", game.Node("StatsQuestion").Require<Text>().Value);
    }
}
