using System.Text.RegularExpressions;
using Tavori.Desktop.Tests.Window;
using Tavori.Game;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests;

/// <summary>
/// Whole play-throughs in the real window, by mouse: the title, FreeCell by tap, drag and undo, a
/// number-bingo round to its result (with the opponent explained), the help pages, and back to the title each time. Every step is
/// checked in the state report and in the window's pixels. FreeCell runs at real speed; the others with
/// the game clock sped up (<see cref="PlayThroughSession.StartFast"/>), the same steps and checks.
/// </summary>
public abstract partial class PlayThroughTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"^C(\d)_(\d\d)$")]
    private static partial Regex CardName();

    protected static bool IsCard(ShownNode n) => CardName().IsMatch(n.Name);

    protected static (int colour, int number) CardOf(ShownNode n)
    {
        var m = CardName().Match(n.Name);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    protected static ShownNode? TopOf(Shown s, int column) =>
        s.Nodes.LastOrDefault(n => IsCard(n) && n.Path.Contains($"/Columns/Column{column}/"));

    protected static Shown Title(PlayThroughSession s) =>
        s.Settled(t => t.Scene == "TitleScene" && t.Has("StartFreeCell") && !t.Has("Help0") && !t.Has("Help1"), "the title menu");

    protected void Report(string what, PlayThroughSession s)
    {
        // The whole run logged no error and threw nothing.
        Assert.DoesNotContain(s.Output.Split('\n'), l => l.StartsWith("ERROR") || l.Contains("Unhandled exception"));
        output.WriteLine($"{what}: {s.Clicks} clicks, {s.Drags} drags, {s.Keys} keys, {s.Shots} screenshots, {s.Checks} states checked");
        output.WriteLine(s.Steps);
    }

    /// <summary>"Quit Game?", yes, past an advert if one shows, to the title.</summary>
    protected static Shown QuitToTitle(PlayThroughSession s, string quitButton)
    {
        var shown = s.Settled(t => t.Has(quitButton), "the quit button");
        s.Click(shown[quitButton], "quit");
        var ask = s.Settled(t => t.Text("YesNo/Panel/TitleTxt") == "Quit Game?", "the \"Quit Game?\" panel");
        var pic = s.Shot();
        // The panel covers the table: its face is light, whatever lies under it.
        Assert.True(Look.Brightness(pic, ask["YesNo/Panel"]) > 150, "the confirmation panel is not drawn");
        s.Click(ask["YesNo/Panel/Yes"], "yes");
        var next = s.WaitFor(t => t.Scene == "TitleScene" || t.Has("HouseAdClose"), "the title, or an advert first");
        if (next.Has("HouseAdClose"))
        {
            next = s.Settled(t => t.Has("HouseAdClose"), "the house advert");
            Assert.True(Look.Ink(s.Shot(), next["HouseAdClose"]) > 0.02, "the advert's close button has no label");
            s.Click(next["HouseAdClose"], "close the advert");
        }
        return Title(s);
    }

    protected void Say(string line) => output.WriteLine(line);

}

/// <summary>FreeCell by tap, drag and undo, at real speed.</summary>
public class FreeCellPlayThroughTests(XServer x, ITestOutputHelper output) : PlayThroughTests(output), IClassFixture<XServer>
{
    [Fact]
    public void FreeCell_by_tap_drag_and_undo_then_quit_to_the_title()
    {
        using var s = PlayThroughSession.Start(x, "--seed", "3");
        var title = Title(s);
        var pic = s.Shot();
        Assert.True(Look.Share(pic, title["StartFreeCell"], p => p.G > p.R + 30 && p.G > p.B) > 0.4, "the FreeCell button is not green");
        s.Click(title["StartFreeCell"], "start FreeCell");

        var table = s.Settled(t => t.Scene == "FreeCellScene" && t.Nodes.Count(IsCard) == 52
            && t.Nodes.Where(IsCard).All(c => c.Path.Contains("/Columns/") && c.Y >= t["Columns/Column0"].Y - 1), "the dealt table");
        Assert.Equal("0", table.Text("Header/MoveCount"));
        Assert.Equal("00:00:00", table.Text("Header/TimeText"));
        pic = s.Shot();
        // Eight columns of faces; four empty free cells and four empty home cells.
        for (int c = 0; c < 8; c++) Assert.True(Look.Share(pic, TopOf(table, c)!, Look.NearWhite) > 0.3, $"column {c} shows no card face");
        foreach (var cell in new[] { "FreeCells/Free0", "FreeCells/Free1", "HomeCells/Home0" })
            Assert.True(Look.Share(pic, table[cell], Look.NearWhite) < 0.05, $"{cell} is not empty");

        // Top cards that neither go home nor onto another column's top: a tap sends them to a free cell.
        var tops = Enumerable.Range(0, 8).Select(c => (column: c, card: TopOf(table, c)!)).ToList();
        bool FreeCellBound(ShownNode card)
        {
            var (col, num) = CardOf(card);
            return num != 1 && !tops.Any(t => CardOf(t.card) is var (c2, n2) && n2 == num + 1 && ((col ^ c2) & 1) == 1);
        }
        var bound = tops.Where(t => FreeCellBound(t.card)).ToList();
        Assert.True(bound.Count >= 2, "this deal has no two top cards for the free cells");

        // A tap.
        var tapped = bound[0];
        s.Click(tapped.card, "tap a top card");
        var afterTap = s.Settled(t => t.Text("Header/MoveCount") == "1", "the tapped card in the first free cell");
        Assert.EndsWith("FreeCells/Free0/" + tapped.card.Name, afterTap[tapped.card.Name].Path);
        Assert.NotEqual(tapped.card.Name, TopOf(afterTap, tapped.column)?.Name);
        pic = s.Shot();
        Assert.True(Look.Share(pic, afterTap["FreeCells/Free0"], Look.NearWhite) > 0.3, "the first free cell shows no card");
        s.WaitFor(t => t.Text("Header/TimeText") != "00:00:00", "the clock running after the first move");

        // A drag onto the second free cell.
        var dragged = bound[1];
        s.Drag(dragged.card.Centre, afterTap["FreeCells/Free1"].Centre, "drag a top card to the second free cell");
        var afterDrag = s.Settled(t => t.Text("Header/MoveCount") == "2", "the dragged card in the second free cell");
        Assert.EndsWith("FreeCells/Free1/" + dragged.card.Name, afterDrag[dragged.card.Name].Path);
        pic = s.Shot();
        Assert.True(Look.Share(pic, afterDrag["FreeCells/Free1"], Look.NearWhite) > 0.3, "the second free cell shows no card");

        // Undo: the dragged card goes back on top of its column; the undo counts as a move.
        s.Click(afterDrag["Footer/UndoButton"], "undo");
        var afterUndo = s.Settled(t => t.Text("Header/MoveCount") == "3", "the undone card back on its column");
        Assert.Equal(dragged.card.Name, TopOf(afterUndo, dragged.column)?.Name);
        Assert.Equal(dragged.card.Y, afterUndo[dragged.card.Name].Y, 1f);
        pic = s.Shot();
        Assert.True(Look.Share(pic, afterUndo["FreeCells/Free1"], Look.NearWhite) < 0.05, "the second free cell still shows a card");
        Assert.True(Look.Share(pic, afterUndo[dragged.card.Name], Look.NearWhite) > 0.3, "the card is not drawn back on its column");

        var back = QuitToTitle(s, "Footer/QuitButton");
        Assert.Equal("Hi-Score 0", back.Text("HiScoreF"));
        Assert.Equal(0, s.Close());
        Report("FreeCell play-through", s);
    }
}

/// <summary>A number-bingo round from the level panel to its result, the game clock sped up.</summary>
public partial class BingoPlayThroughTests(XServer x, ITestOutputHelper output) : PlayThroughTests(output), IClassFixture<XServer>
{
    [Fact]
    public void Number_bingo_from_the_level_to_a_round_result_then_quit_to_the_title()
    {
        using var s = PlayThroughSession.StartFast(x, "--seed", "5");
        var title = Title(s);
        s.Click(title["StartTavori"], "start number bingo");

        var level = s.Settled(t => t.Scene == "TavoriScene" && t.Has("SelLevel/Panel/Level0"), "the level panel");
        var pic = s.Shot();
        Assert.True(Look.Ink(pic, level["SelLevel/Panel/Level0"]) > 0.02, "the EASY button has no label");
        s.Click(level["SelLevel/Panel/Level0"], "EASY");
        var round1 = s.Settled(t => t.Text("TopBar/RoundText") == "EASY\nROUND 1" && !t.Has("SelLevel"), "round 1 at EASY, the panel closed");
        double emptyPile = Look.Brightness(s.Shot(), round1["Player1Area/Side/PileFrame"]);

        // Turns: the first tile on the centre cell, every later one discarded; the seventh discard
        // with none left loses the round (the easy opponent never takes a discard). On the second turn
        // "Why?" explains the computer's first move, opened by Y and by the button.
        const string Cell = "Player1Area/Board/Buttons/Btn4";
        const string Left = "Player1Area/Side/TrashCount";
        bool placed = false, explained = false;
        int turns = 0;
        Shown now;
        while (true)
        {
            now = s.Settled(t => t.Has("Dialog/Panel/OkBtn")
                || (t.Text("Middle/Msg1") == "PLAYER 1\nTURN" && t.Has("DrawLayer/DrawBase/Num")), "player 1 to move, or the round result", 40);
            if (now.Has("Dialog/Panel/OkBtn")) break;
            Assert.True(++turns <= 12, "no round result after 12 turns");
            var before = s.Shot();
            if (!placed)
            {
                s.ClickUntil(now[Cell], "place the tile on the centre cell", t => t.Has("Player1Area/Board/NumBase/Num"), "the tile placed");
                var after = s.Settled(t => t.Has("Player1Area/Board/NumBase/Num"), "the tile on the board");
                var tile = after["Player1Area/Board/NumBase/Num"];
                Assert.Equal(now["Player1Area/Board/Cells/Cell4"].Centre.X, tile.Centre.X, 3f);
                Assert.Equal(now["Player1Area/Board/Cells/Cell4"].Centre.Y, tile.Centre.Y, 3f);
                Assert.True(Look.Brightness(s.Shot(), after["Player1Area/Board/Cells/Cell4"])
                    > Look.Brightness(before, now["Player1Area/Board/Cells/Cell4"]) + 40, "the placed tile is not drawn on its cell");
                placed = true;
                continue;
            }
            if (!explained)
            {
                WhyOnTheComputersMove(s);
                explained = true;
                now = s.Settled(t => t.Has(WhyLines), "the overlay open for the move");
            }
            int left = int.Parse(now.Text(Left)!);
            var done = s.ClickUntil(now["BottomBar/TrashBtn"], "discard",
                t => t.Has("Dialog/Panel/OkBtn") || t.Text(Left) != now.Text(Left), "the discard counted");
            Assert.False(done.Has(WhyLines), "the move did not close the overlay");
            if (done.Has("Dialog/Panel/OkBtn")) { now = done; break; }
            Assert.Equal((left - 1).ToString(), done.Text(Left));
            var pile = s.Settled(t => t.Has("Player1Area/Side/Sute/Num"), "the discard on player 1's pile");
            double pileNow = Look.Brightness(s.Shot(), pile["Player1Area/Side/PileFrame"]);
            Assert.True(pileNow > emptyPile + 40, $"the discarded tile is not drawn on the pile: brightness {emptyPile:0} empty, {pileNow:0} now");
        }

        var result = s.Settled(t => t.Has("Dialog/Panel/OkBtn"), "the round result, counted up");
        Assert.Equal("ROUND 1", result.Text("Dialog/Panel/Title"));
        Assert.Equal("PLAYER 2", result.Text("Dialog/Panel/Player"));
        // The losing discard is not shown as -1: the count stays at its last shown value.
        Assert.Equal("0", result.Text(Left));
        Assert.Equal("YOU LOSE", result.Text("Middle/Msg1"));
        pic = s.Shot();
        Assert.True(Look.Brightness(pic, result["Dialog/Panel"]) > 150, "the result dialog is not drawn");
        Assert.True(Look.Ink(pic, result["Dialog/Panel/Title"]) > 0.02, "the dialog's title has no glyphs");
        // The bottom row is the round's total; it joins the winner's score when the dialog closes.
        string total = result.Text("Dialog/Panel/Rows/Row8/Val")!;
        result = ReplayOfTheRound(s, result);
        s.Click(result["Dialog/Panel/OkBtn"], "OK");
        var round2 = s.Settled(t => t.Text("TopBar/RoundText") == "EASY\nROUND 2" && !t.Has("Dialog/Panel"), "round 2");
        Assert.Equal(total, round2.Text("Player2Area/Side/Score"));
        Assert.Equal("6", s.Settled(t => t.Text(Left) == "6", "a fresh allowance").Text(Left));

        QuitToTitle(s, "TopBar/QuitBtn");
        Assert.Equal(0, s.Close());
        Say($"{turns} turns of player 1 until the round result");
        Report("Number-bingo play-through", s);
    }
}

public partial class BingoPlayThroughTests
{
    private const string WhyLines = "Player2Area/Why/Info/Lines";

    /// <summary>Y opens the overlay on the opponent's board and Y closes it; the button opens it again.</summary>
    private static void WhyOnTheComputersMove(PlayThroughSession s)
    {
        s.Key("y", "Why?");
        var why = s.Settled(t => t.Has(WhyLines), "the Why? overlay");
        // EASY rates at random, but for a 1 or a 13.
        Assert.Matches(@"^Placed (\d+|the star) in the [a-z ]+: (EASY picks at random among its three best cells|a 1 is best in the first cell|a 13 is best in the last cell)\.$",
            why.Text(WhyLines));
        Assert.Equal("EASY", why.Text("Player2Area/Why/Info/Level"));
        // Its board was empty: every cell carries a rating, the placed one's included.
        var badges = why.Nodes.Where(n => n.Path.Contains("/Why/Cells/") && n.Path.EndsWith("/Badge/Text")).ToList();
        Assert.Equal(9, badges.Count);
        Assert.All(badges, b => Assert.Matches(@"^\d\.\d$", b.Text));
        var pic = s.Shot();
        Assert.True(Look.Brightness(pic, why["Player2Area/Why/Info"]) < 70, "the overlay's panel is not drawn over the side");
        Assert.True(Look.Ink(pic, why[WhyLines]) > 0.02, "the overlay's words have no glyphs");
        s.Key("y", "Why? again");
        var closed = s.Settled(t => !t.Has(WhyLines), "the overlay closed");
        s.ClickUntil(closed["Player2Area/WhyBtn"], "Why?", t => t.Has(WhyLines), "the overlay open by the button");
    }

    /// <summary>The dialog's replay: the arrows step through the computer's moves, Escape goes back to the dialog as it was.</summary>
    private static Shown ReplayOfTheRound(PlayThroughSession s, Shown result)
    {
        string total = result.Text("Dialog/Panel/Rows/Row8/Val")!;
        s.ClickUntil(result["Dialog/Panel/ReplayBtn"], "replay", t => t.Has("Replay/Panel/Count"), "the replay");
        var replay = s.Settled(t => t.Has("Replay/Panel/Count"), "the replay's first move");
        var count = replay.Text("Replay/Panel/Count")!;
        Assert.StartsWith("ROUND 1 · MOVE 1 / ", count);
        Assert.True(Look.Brightness(s.Shot(), replay["Replay/Panel"]) > 150, "the replay panel is not drawn");
        s.Key("Right", "next move");
        s.Settled(t => t.Text("Replay/Panel/Count") == count.Replace("MOVE 1 ", "MOVE 2 "), "the second move");
        s.Key("Escape", "back");
        var back = s.Settled(t => !t.Has("Replay/Panel") && t.Has("Dialog/Panel/OkBtn"), "the dialog again");
        Assert.Equal(total, back.Text("Dialog/Panel/Rows/Row8/Val"));
        return back;
    }
}

/// <summary>Both help pages in both languages, the game clock sped up.</summary>
public class HelpPagesPlayThroughTests(XServer x, ITestOutputHelper output) : PlayThroughTests(output), IClassFixture<XServer>
{
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_help_pages_open_show_their_texts_and_close(string language)
    {
        using var s = PlayThroughSession.StartFast(x, "--lang", language);
        int row = language == "ja" ? 1 : 0;
        var title = Title(s);
        var menu = s.Shot();
        foreach (var (button, page, close, first) in new[] { ("HelpTavori", "Help0", "HelpClose0", 0), ("HelpFreeCell", "Help1", "HelpClose1", 4) })
        {
            s.Click(title[button], "open " + page);
            var open = s.Settled(t => t.Has($"{page}/Panel/HelpText{first}"), $"help page {page}");
            var pic = s.Shot();
            for (int i = 0; i < 4; i++)
            {
                var text = open[$"{page}/Panel/HelpText{first + i}"];
                Assert.Equal(TitleScene.HELP_MSG[row, first + i], text.Text);
                if (Look.Ink(pic, text) <= 0.01) Assert.Fail($"{page} text {i} shows no glyphs; {Poll.Kept(pic, "help")}");
            }
            // The page covers the menu: the start button no longer shows in its colours.
            Assert.True(Math.Abs(Look.Brightness(pic, title["StartTavori"]) - Look.Brightness(menu, title["StartTavori"])) > 20,
                $"{page} does not cover the menu");
            s.Click(open[$"{page}/Panel/{close}"], "close " + page);
            title = s.Settled(t => !t.Has(page) && t.Has("StartTavori"), $"{page} closed");
            var again = s.Shot();
            double before = Look.Brightness(menu, title["StartTavori"]), after = Look.Brightness(again, title["StartTavori"]);
            if (Math.Abs(after - before) >= 8)
                Assert.Fail($"the menu is not drawn again after {page}: the start button's brightness {before:0.0} before, {after:0.0} now; before: {Poll.Kept(menu, "before")}, now: {Poll.Kept(again, "after")}");
        }
        Assert.Equal(0, s.Close());
        Report($"Help pages ({language})", s);
    }
}

/// <summary>The executable on a data folder it cannot write: it still opens, plays and closes cleanly.</summary>
public class PlayThroughUnwritableTests(XServer x, ITestOutputHelper output) : IClassFixture<XServer>
{
    [Theory]
    [InlineData("/proc/self")]            // exists, but the kernel refuses new files in it, even for root
    [InlineData("/proc/self/tavori")]     // cannot even be made
    public void An_unwritable_data_folder_still_opens_plays_and_closes(string folder)
    {
        using var run = DesktopRun.StartOn(x, folder, x.WholeWindow());
        Shown Wait(Func<Shown, bool> ok, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until)
            {
                Assert.False(run.Process.HasExited, $"the window exited waiting for {what}");
                try
                {
                    if (File.Exists(run.StatePath) && Shown.Parse(File.ReadAllText(run.StatePath)) is { } s && !s.Fading && ok(s)) return s;
                }
                catch (IOException) { }
                catch (System.Text.Json.JsonException) { }
                Thread.Sleep(50);
            }
            throw new TimeoutException($"not seen: {what}\n{run.Output}");
        }

        var title = Wait(s => s.Scene == "TitleScene" && s.Has("StartFreeCell"), "the title");
        var window = run.WindowId();
        run.Xdotool("windowmove", window.ToString(), "0", "0");
        Thread.Sleep(300);
        var pic = run.Capture(window);
        Assert.True(Look.Ink(pic, title["HiScoreF"]) > 0.02, "the title's high score is not drawn");
        Assert.Equal("Hi-Score 0", title.Text("HiScoreF"));

        var (cx, cy) = title["StartFreeCell"].Centre;
        run.Xdotool("mousemove", "--window", window.ToString(), cx.ToString(), cy.ToString(), "sleep", "0.05",
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var table = Wait(s => s.Scene == "FreeCellScene" && s.Has("Header/MoveCount"), "FreeCell");
        Assert.Equal("0", table.Text("Header/MoveCount"));

        run.RequestClose(window);
        Assert.Equal(0, run.WaitForExit());

        var seen = run.Lines;
        int saves = seen.Count(l => l.StartsWith("[Save]"));
        int saveErrors = seen.Count(l => l.StartsWith("ERROR [Prefs] cannot save "));
        output.WriteLine($"{folder}: {saves} saves, {saveErrors} save errors; {string.Join(" | ", seen.Where(l => l.Contains("ERROR") || l.Contains("cannot")))}");
        Assert.True(saves >= 1, "the first start saved no record");
        Assert.Single(seen, l => l.StartsWith("ERROR [Desktop] cannot use data folder " + folder));
        // Every save fails with exactly one error line.
        Assert.Equal(saves, saveErrors);
    }
}
