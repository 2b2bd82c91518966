using Tavori.Desktop.Tests.Window;
using Tavori.Game.Tests.Solitaire;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests;

/// <summary>What the key play-throughs share: back to the title by keys.</summary>
public abstract class KeyPlayThroughTests(ITestOutputHelper output) : PlayThroughTests(output)
{
    /// <summary>Esc asks "Quit Game?", Y answers; an advert that came with the yes is closed by Esc on the title.</summary>
    protected static Shown QuitByKeys(PlayThroughSession s)
    {
        s.KeyUntil("quit", "Escape", t => t.Text("YesNo/Panel/TitleTxt") == "Quit Game?", "the \"Quit Game?\" panel");
        s.Settled(t => t.Has("YesNo/Panel/Yes"), "the panel open");
        s.Press("yes", "y");
        // While the fade darkens, its cover takes the keys as it takes the clicks: the advert waits for the title.
        var next = s.WaitFor(t => t.Scene == "TitleScene", "the title");
        if (next.Has("HouseAdClose")) s.KeyUntil("close the advert", "Escape", t => !t.Has("HouseAdClose"), "the advert closed");
        return Title(s);
    }
}

/// <summary>A whole seeded FreeCell deal cleared with the keyboard alone: no mouse event reaches the window.</summary>
public class FreeCellKeysPlayThroughTests(XServer x, ITestOutputHelper output) : KeyPlayThroughTests(output), IClassFixture<XServer>
{
    private static string Slot(Shown s, string card) => s[card].Path.Split('/')[^2];

    [Fact]
    public void A_whole_seeded_deal_is_cleared_by_keys()
    {
        using var s = PlayThroughSession.StartAt(x, 64, "--scene", "Scenes/FreeCellScene", "--seed", "7");
        var table = s.Settled(t => t.Scene == "FreeCellScene" && t.Nodes.Count(IsCard) == 52
            && t.Nodes.Where(IsCard).All(c => c.Path.Contains("/Columns/") && c.Y >= t["Columns/Column0"].Y - 1), "the dealt table");
        // The deal as drawn: each column's cards in draw order, deepest first.
        var columns = Enumerable.Range(0, 8).Select(c => (IReadOnlyList<int>)table.Nodes
            .Where(n => IsCard(n) && n.Path.Contains($"/Columns/Column{c}/"))
            .Select(n => CardOf(n) is var (colour, number) ? colour * 100 + number : 0).ToList()).ToList();
        var plan = Solver.Solve(columns);
        Assert.NotNull(plan);

        int moves = 0;
        foreach (var m in plan)
        {
            var now = s.TryNow()!;
            if (now.Has("CompleteButton")) break;
            string card = $"C{m.Card / 100}_{m.Card % 100:00}";
            string from = Slot(now, card);
            string to = m.To switch { Solver.Dest.ToHome => "e", Solver.Dest.ToColumn => (m.Index + 1).ToString(), _ => "f" };
            string slot = m.To switch { Solver.Dest.ToHome => "Home", Solver.Dest.ToColumn => $"Column{m.Index}", _ => "Free" };
            moves++;
            // Pick the card: its column's key (the focused card there first; again: one card deeper, round to the
            // top), or F (the focused free cell first, else the first in use; again: the next one).
            string pick = from.StartsWith("Column") ? (int.Parse(from["Column".Length..]) + 1).ToString() : "f";
            string focusSlot = now.Focus?.Split('/')[^2] ?? "";
            bool firstPressPicks = from.StartsWith("Column")
                ? focusSlot != from || now.Focus!.EndsWith("/" + card)
                : (focusSlot.StartsWith("Free") ? now.Focus!.EndsWith("/" + card)
                    : now.Nodes.First(n => IsCard(n) && n.Path.Contains("/FreeCells/")).Name == card);
            if (firstPressPicks) s.Press($"{card} to {slot}", pick, to);
            else
            {
                for (int i = 0; ; i++)
                {
                    Assert.True(i < 14, $"{card} never picked in {from}");
                    if (s.KeyAndSee($"pick {card}", pick).Focus?.EndsWith("/" + card) == true) break;
                }
                // The pick was taken, so nothing moves now: the destination key is taken too, and once only.
                s.Press($"{card} to {slot}", to);
            }
            // Landed and counted: the move's last step has run and the next key may come.
            s.WaitFor(t => Slot(t, card).StartsWith(slot) && t.Text("Header/MoveCount") == moves.ToString(), $"{card} on {slot}, move {moves}");
        }
        var before = s.Settled(t => t.Text("Header/MoveCount") == moves.ToString(), "the last move's picture");
        if (before.Has("CompleteButton"))
        {
            // The rest goes home by itself, started by A.
            Assert.True(Look.Ink(s.Shot(), before["CompleteButton"]) > 0.02, "the complete button is not drawn");
            s.Press("complete", "a");
        }

        var won = s.Settled(t => t.Has("FreeCellWin/WinPanel/WinOk") || t.Has("HouseAdClose"), "the cleared panel, or an advert over it", 40);
        if (won.Has("HouseAdClose")) s.KeyUntil("close the advert", "Escape", t => !t.Has("HouseAdClose"), "the advert closed");
        won = s.Settled(t => t.Has("FreeCellWin/WinPanel/WinOk") && t.Nodes.Where(IsCard).All(c => c.Path.Contains("/HomeCells/")), "every card home");
        // Enter finishes the count-up, then closes the panel; the score becomes the high score.
        var closed = s.KeyUntil("OK", "Return", t => !t.Has("FreeCellWin/WinPanel"), "the cleared panel closed");
        string score = s.Settled(t => !t.Has("FreeCellWin/WinPanel"), "the table again").Text("Header/HiScore")!;
        Assert.True(int.Parse(score) > 0, $"no high score: {score}");

        // Back to the title by keys: the title shows the new high score.
        var title = QuitByKeys(s);
        Assert.Equal("Hi-Score " + score, title.Text("HiScoreF"));
        Assert.Equal(0, s.Close());
        Say($"{moves} moves by keys before the complete button");
        Report("FreeCell by keys", s);
        Assert.Equal(0, s.Clicks + s.Drags);
    }
}

/// <summary>A whole number-bingo match at EASY, played to its result with the keyboard alone.</summary>
public class BingoKeysPlayThroughTests(XServer x, ITestOutputHelper output) : KeyPlayThroughTests(output), IClassFixture<XServer>
{
    private const string Buttons = "Player1Area/Board/Buttons/Btn";

    // The opponent's last discard glows while it may be taken.
    private static bool Takeable(Shown t) => t.All("Player2Area/Side/Sute/Num/Select").Any(n => n.Particles > 0);

    // Player 1 waits: the dealt tile is in play, the turn message shows and a cell glows or the discard may be taken.
    private static bool PlayerWaits(Shown t) =>
        t.Text("Middle/Msg1") == "PLAYER 1\nTURN" && t.Has("DrawLayer/DrawBase/Num") && !t.Has("Dialog/Panel")
        && (Enumerable.Range(0, 9).Any(k => t.Has($"{Buttons}{k}/Glow")) || Takeable(t));

    [Fact]
    public void A_whole_match_at_EASY_is_played_by_keys()
    {
        using var s = PlayThroughSession.StartAt(x, 64, "--scene", "Scenes/TavoriScene", "--seed", "5");
        s.Settled(t => t.Has("SelLevel/Panel/Level0"), "the level panel");
        s.Press("EASY", "1");
        s.Settled(t => t.Text("TopBar/RoundText") == "EASY\nROUND 1" && !t.Has("SelLevel"), "round 1 at EASY");

        int rounds = 0, turns = 0;
        Shown now;
        while (true)
        {
            // The cells glow only once nothing moves: player 1's turn needs no settling. Panels do (they open).
            now = s.WaitFor(t => t.Has("WinLose/Panel/CloseBtn") || t.Has("Dialog/Panel/OkBtn") || t.Has("HouseAdClose") || PlayerWaits(t),
                "player 1 to move, a result or an advert", 40);
            if (now.Has("WinLose/Panel/CloseBtn"))
            {
                now = s.Settled(t => t.Has("WinLose/Panel/CloseBtn"), "the match result");
                break;
            }
            if (now.Has("HouseAdClose"))
            {
                s.Settled(t => t.Has("HouseAdClose"), "the advert");
                s.KeyUntil("close the advert", "Escape", t => !t.Has("HouseAdClose"), "the advert closed");
                continue;
            }
            if (now.Has("Dialog/Panel/OkBtn"))
            {
                now = s.Settled(t => t.Has("Dialog/Panel/OkBtn"), "the round's result");
                rounds++;
                Assert.Equal($"ROUND {rounds}", now.Text("Dialog/Panel/Title"));
                s.KeyUntil("OK", "Return", t => !t.Has("Dialog/Panel"), "the round's result closed");
                continue;
            }
            Assert.True(++turns <= 60, "no match result after 60 turns");
            // The first cell the tile may go to, by its number key; or take the opponent's discard.
            int cell = Enumerable.Range(0, 9).FirstOrDefault(k => now.Has($"{Buttons}{k}/Glow"), -1);
            int placed = now.All("Player1Area/Board/NumBase/Num").Count();
            if (cell >= 0)
            {
                s.KeyUntil($"place on cell {cell + 1}", (cell + 1).ToString(),
                    t => t.All("Player1Area/Board/NumBase/Num").Count() > placed || t.Has("Dialog/Panel/OkBtn") || t.Text("Middle/Msg2") == "PLAYER 2\nTURN",
                    "the tile placed");
            }
            else s.KeyUntil("take the discard", "t", t => !Takeable(t), "the discard taken");
        }

        Assert.Equal(3, rounds);
        string verdict = now.Text("WinLose/Panel/Title")!;
        Assert.Contains(verdict, new[] { "YOU WIN!", "YOU LOSE!" });
        int mine = int.Parse(now.Text("WinLose/Panel/Value1")!), theirs = int.Parse(now.Text("WinLose/Panel/Value2")!);
        Assert.Equal(mine > theirs ? "YOU WIN!" : "YOU LOSE!", verdict);
        Assert.True(Look.Brightness(s.Shot(), now["WinLose/Panel"]) > 30, "the match result is not drawn");
        s.KeyUntil("OK", "Return", t => !t.Has("WinLose/Panel"), "the match result closed");

        var title = QuitByKeys(s);
        Assert.Equal("Hi-Score " + mine, title.Text("HiScoreN"));
        Assert.Equal(0, s.Close());
        Say($"{turns} turns of player 1, {mine} to {theirs}");
        Report("Number bingo by keys", s);
        Assert.Equal(0, s.Clicks + s.Drags);
    }
}

/// <summary>The title, its help pages, the keys page and the quit page, walked with the keyboard; Y on the quit page ends the program.</summary>
public class TitleKeysPlayThroughTests(XServer x, ITestOutputHelper output) : KeyPlayThroughTests(output), IClassFixture<XServer>
{
    private static Func<Shown, bool> FocusOn(string suffix) => t => t.Focus?.EndsWith("/" + suffix) == true;

    [Fact]
    public void The_title_help_keys_and_quit_pages_are_walked_by_keys()
    {
        using var s = PlayThroughSession.StartFast(x);
        var title = Title(s);
        var plain = s.Shot();

        s.Press("show the focus ring", "Tab");
        var ring = s.Settled(FocusOn("StartTavori"), "the ring on the Tavori button");
        var pic = s.Shot();
        Assert.True(Look.Around(pic, ring["StartTavori"], 5, 8, Look.RingYellow) > 0.5, "no yellow ring round the focused button");
        Assert.True(Look.Around(plain, title["StartTavori"], 5, 8, Look.RingYellow) < 0.05, "a ring before any key");

        s.Press("to the help button", "Right");
        var help = s.Settled(FocusOn("HelpTavori"), "the ring on the help button");
        Assert.True(Look.Around(s.Shot(), help["HelpTavori"], 5, 8, Look.RingYellow) > 0.5, "the ring did not follow");
        s.Press("open the help page", "Return");
        var page = s.Settled(t => t.Has("Help0/Panel/HelpText0") && FocusOn("HelpClose0")(t), "help page 0, its close button focused");
        Assert.Equal(Tavori.Game.TitleScene.HELP_MSG[0, 0], page.Text("Help0/Panel/HelpText0"));

        s.Press("to the keys button, open it", "Right", "Return");
        var keys = s.Settled(t => t.Has("Keys/Panel/KeyRow0") && FocusOn("KeysClose")(t), "the keys page");
        Assert.Equal("Keys: Tavori", keys.Text("Keys/Panel/Heading/Label"));
        Assert.Equal("Esc", keys.Text("Keys/Panel/KeyRow0/Key"));
        Assert.Contains(keys.All("Keys/Panel/KeyRow5/Key"), n => n.Text == "1 - 9");
        Assert.True(Look.Ink(s.Shot(), keys["Keys/Panel/KeyRow5/Text"]) > 0.01, "the keys page shows no text");

        s.Press("close the keys page", "Escape");
        s.Settled(t => !t.Has("Keys/Panel") && t.Has("Help0/Panel") && FocusOn("KeysButton0")(t), "back on the help page, on its keys button");
        s.Press("close the help page", "Escape");
        s.Settled(t => !t.Has("Help0/Panel") && FocusOn("HelpTavori")(t), "back on the menu, on the help button");

        s.Press("the FreeCell help page", "Down", "Return");
        s.Settled(t => t.Has("Help1/Panel/HelpText4"), "help page 1");
        s.Press("its keys page", "Tab", "Return");
        var fcKeys = s.Settled(t => t.Text("Keys/Panel/Heading/Label") == "Keys: FreeCell", "the FreeCell keys page");
        Assert.Equal("1 - 8", fcKeys.Text("Keys/Panel/KeyRow5/Key"));
        s.Press("close both", "Escape");
        s.Settled(t => !t.Has("Keys/Panel") && t.Has("Help1/Panel"), "the keys page closed");
        s.Press("close both", "Escape");
        s.Settled(t => !t.Has("Help1/Panel") && t.Has("StartTavori"), "the menu");

        s.Press("the quit page", "Escape");
        s.Settled(t => t.Has("Quit/Panel/QuitYes") && FocusOn("QuitYes")(t), "the quit page, on its quit button");
        s.Press("no", "n");
        s.Settled(t => !t.Has("Quit/Panel"), "the quit page closed");
        s.Press("the quit page again", "Escape");
        s.Settled(t => t.Has("Quit/Panel/QuitYes"), "the quit page");
        s.Press("yes", "y");
        Assert.Equal(0, s.Exited());
        Report("Title pages by keys", s);
        Assert.Equal(0, s.Clicks + s.Drags);
    }
}

/// <summary>The pointer without a press: a hovered button brightens, a hovered card shows an outline, the cursor turns to a hand.</summary>
public class HoverPlayThroughTests(XServer x, ITestOutputHelper output) : KeyPlayThroughTests(output), IClassFixture<XServer>
{
    [Fact]
    public void Buttons_brighten_cards_show_an_outline_and_the_cursor_is_a_hand_over_them()
    {
        using var s = PlayThroughSession.StartFast(x, "--seed", "3");
        var title = Title(s);
        var button = title["StartFreeCell"];
        var card = title["TavoriCard"];
        s.Hover((int)(card.X + 20), (int)(card.Y + card.H - 20), "over the card's panel, off every button");
        var away = s.Settled(t => t.Cursor == "Arrow" && t.Hover == null, "nothing hovered");
        var arrow = s.CursorShape();
        double plain = Look.Brightness(s.Shot(), button);

        s.Hover(button.Centre.X, button.Centre.Y, "over the FreeCell button");
        var over = s.Settled(t => t.Hover?.EndsWith("/StartFreeCell") == true && t.Cursor == "Hand", "the button hovered");
        var hand = s.CursorShape();
        Assert.NotEqual(arrow, hand);
        double lit = Look.Brightness(s.Shot(), button);
        Assert.True(lit > plain + 8, $"the hovered button does not brighten: {plain:0} then {lit:0}");

        s.Hover((int)(card.X + 20), (int)(card.Y + card.H - 20), "away again");
        s.Settled(t => t.Hover == null && t.Cursor == "Arrow", "nothing hovered again");
        Assert.Equal(arrow, s.CursorShape());
        Assert.Equal(plain, Look.Brightness(s.Shot(), button), 1.0);

        // FreeCell by keys from here: Tab, Down, Enter starts it; then a top card and a covered grey one.
        s.Press("start FreeCell", "Tab", "Down", "Return");
        var table = s.Settled(t => t.Scene == "FreeCellScene" && t.Nodes.Count(IsCard) == 52
            && t.Nodes.Where(IsCard).All(c => c.Path.Contains("/Columns/") && c.Y >= t["Columns/Column0"].Y - 1), "the dealt table");
        var top = TopOf(table, 0)!;
        s.Hover(top.Centre.X, top.Centre.Y, "over a top card");
        var hovered = s.Settled(t => t.Hover?.EndsWith("/" + top.Name) == true && t.Has("HoverRing/Band0"), "the card hovered");
        Assert.Equal("Hand", hovered.Cursor);
        Assert.Equal(hand, s.CursorShape());
        Assert.True(Look.Around(s.Shot(), hovered[top.Name], 2, 4, Look.NearWhite) > 0.5, "no outline round the hovered card");

        var column = table.Nodes.Where(n => IsCard(n) && n.Path.Contains("/Columns/Column0/")).ToList();
        var grey = column[0];
        s.Hover(grey.Centre.X, (int)grey.Y + 12, "over the deepest card of the column, which does not move");
        s.Settled(t => t.Hover == null && !t.Has("HoverRing/Band0") && t.Cursor == "Arrow", "nothing hovered over a grey card");
        Assert.Equal(0, s.Close());
        Report("Hover", s);
        Assert.Equal(0, s.Clicks + s.Drags);
    }
}
