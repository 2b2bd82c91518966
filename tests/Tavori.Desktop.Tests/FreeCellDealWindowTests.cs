using Tavori.Desktop.Tests.Window;
using Tavori.Game;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests;

/// <summary>
/// Numbered deals and the winnable warning in the real window, by keys and mouse, the game clock sped up:
/// deals chosen by number and by a random deal's code (typed, and copied to the system's clipboard and pasted
/// back) are dealt as their layouts say (read off the state report), and a deal walked into a lost position shows the warning with its undo count until it is undone.
/// </summary>
public class FreeCellDealWindowTests(XServer x, ITestOutputHelper output) : PlayThroughTests(output), IClassFixture<XServer>
{
    private const string Suits = "SHCD";   // the game's colours 0 to 3

    /// <summary>The columns' cards as the window shows them, deepest first, as card codes.</summary>
    private static List<int>[] Layout(Shown s) =>
        Enumerable.Range(0, 8).Select(c => s.Nodes.Where(n => IsCard(n) && n.Path.Contains($"/Columns/Column{c}/"))
            .OrderBy(n => n.Y).Select(n => CardOf(n)).Select(cn => cn.colour * 100 + cn.number).ToList()).ToArray();

    private static string Row(List<int>[] layout, int row) =>
        string.Join(" ", layout.Where(c => c.Count > row).Select(c => "A23456789TJQK"[c[row] % 100 - 1].ToString() + Suits[c[row] / 100]));

    private static Shown Dealt(PlayThroughSession s, string name) =>
        s.Settled(t => t.Scene == "FreeCellScene" && t.Text("DealName") == name && t.Nodes.Count(IsCard) == 52
            && t.Nodes.Where(IsCard).All(c => c.Path.Contains("/Columns/")) && t.Text("Header/MoveCount") == "0", $"{name} dealt");

    /// <summary>What a text of the deal entry says, without the dashes and line breaks it is shown with.</summary>
    private static string Bare(string? text) => string.Concat((text ?? "").Where(ch => ch is not ('-' or '\n')));

    private static Shown OpenEntry(PlayThroughSession s)
    {
        s.Key("g", "choose a deal");
        return s.Settled(t => t.Has("DealEntry/DealPanel") && t.Text("DealTyped") == "_", "the deal entry");
    }

    /// <summary>G, the deal typed key by key, Enter.</summary>
    private static Shown Choose(PlayThroughSession s, string typed, string name)
    {
        OpenEntry(s);
        s.Press("type the deal", typed.Where(char.IsLetterOrDigit).Select(ch => char.ToLowerInvariant(ch).ToString()).ToArray());
        s.Settled(t => Bare(t.Text("DealTyped")) == Bare(typed) + "_", $"{typed} typed");
        s.Key("Return", "deal it");
        return Dealt(s, name);
    }

    [Fact]
    public void Deals_by_number_and_by_code_are_dealt_exactly_and_a_lost_position_is_told_with_its_undos()
    {
        using var s = PlayThroughSession.StartFast(x, "--scene", "Scenes/FreeCellScene", "--seed", "12");
        var random = Dealt(s, "Random deal");
        // The deal entry shows the random deal's code in full, and copies it to the system's clipboard.
        var entry = OpenEntry(s);
        string code = entry.Text("DealShown/DealCode")!;
        Assert.True(FreeCellDeal.TryParse(code, out var randomDeal), code);
        Assert.Equal(randomDeal.Cards(), Layout(random));
        s.Press("copy the code", "ctrl+c");
        s.Settled(t => t.Text("DealMessage") == "Copied to the clipboard", "the code copied");
        s.Key("Escape", "close the entry");
        s.Settled(t => !t.Has("DealEntry/DealPanel"), "the entry closed");

        var one = Choose(s, "1", "Deal #1");
        string[] rows =
        [
            "JD 2D 9H JC 5D 7H 7C 5H", "KD KC 9S 5S AD QC KH 3H", "2S KS 9D QD JS AS AH 3C",
            "4C 5C TS QH 4H AC 4D 7S", "3S TD 4S TH 8H 2C JH 7D", "6D 8S 8D QS 6C 3D 8C TC", "6S 9C 2H 6H",
        ];
        Assert.Equal(rows, Enumerable.Range(0, 7).Select(r => Row(Layout(one), r)));

        // The code typed back key by key (its letters include the shell's M) deals the random layout again.
        var typed = Choose(s, code, "Random deal");
        Assert.Equal(Layout(random), Layout(typed));

        var d617 = Choose(s, "617", "Deal #617");
        Assert.Equal("7D AD 5C 3S 5S 8C 2D AH", Row(Layout(d617), 0));
        Assert.Equal(FreeCellDeal.Classic(617).Cards(), Layout(d617));

        // Pasted from the clipboard after another deal: the same layout once more.
        OpenEntry(s);
        s.Press("paste the code", "ctrl+v");
        s.Settled(t => Bare(t.Text("DealTyped")) == Bare(code) + "_", "the code pasted");
        s.Key("Return", "deal it");
        var again = Dealt(s, "Random deal");
        Assert.Equal(Layout(random), Layout(again));

        // Deal 2860 is lost once the top cards of its first two columns lie in free cells.
        var lost = Choose(s, "2860", "Deal #2860");
        Assert.Equal("", lost.Text("WinState") ?? "");
        s.Drag(TopOf(lost, 0)!.Centre, lost["FreeCells/Free0"].Centre, "the first column's top card to a free cell");
        var one1 = s.Settled(t => t.Text("Header/MoveCount") == "1", "the first card in a free cell");
        Assert.Equal("", one1.Text("WinState") ?? "");
        s.Drag(TopOf(one1, 1)!.Centre, one1["FreeCells/Free1"].Centre, "the second column's top card to a free cell");
        var warned = s.Settled(t => t.Text("WinState") == "No longer winnable · 1 undo back", "the warning with its undo count");
        Assert.True(Look.Share(s.Shot(), warned["WinState"], p => p.R > 200 && p.G > 150 && p.B < 170) > 0.01, "the warning is not drawn");

        s.Click(warned["Footer/UndoButton"], "undo");
        var undone = s.Settled(t => t.Text("Header/MoveCount") == "3" && t.Text("WinState") is null or "", "the warning gone after the undo");
        Assert.Contains(undone.Nodes, n => IsCard(n) && n.Path.Contains("/FreeCells/Free0/"));
        Assert.DoesNotContain(undone.Nodes, n => IsCard(n) && n.Path.Contains("/FreeCells/Free1/"));
        Assert.Equal(0, s.Close());
        Report("FreeCell deals and the winnable warning", s);
    }
}
