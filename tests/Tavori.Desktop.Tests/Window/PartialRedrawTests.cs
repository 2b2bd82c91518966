using System.Text.RegularExpressions;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// A frame redrawn in part is the frame a whole redraw gives, pixel for pixel (the window's --check-redraw draws
/// each such frame whole over itself and compares): while the cards are dealt, a card moves, the clock runs
/// (only its changed digits are redrawn), buttons are hovered and the focus ring moves, in Japanese, whose
/// labels come from the second font; and while the title's letters jump.
/// </summary>
public class PartialRedrawTests(XServer x) : IClassFixture<XServer>
{
    [Fact]
    public void Frames_redrawn_in_part_are_the_whole_frame_through_a_deal_a_move_the_clock_hover_and_focus()
    {
        using var s = PlayThroughSession.Start(x, "--scene", "Scenes/FreeCellScene", "--seed", "1", "--lang", "ja", "--check-redraw");
        static bool Card(ShownNode n) => Regex.IsMatch(n.Name, @"^C\d_\d\d$");
        var table = s.Settled(t => t.Nodes.Count(n => Card(n) && n.Path.Contains("/Columns/")) == 52, "the dealt table");
        // The lowest card of the table moves by a tap; the clock starts with it.
        var card = table.Nodes.Where(n => Card(n) && n.Path.Contains("/Columns/")).MaxBy(n => n.Y)!;
        s.ClickUntil(card, "a card", t => t.Text("MoveCount") == "1", "the first move");
        s.WaitFor(t => t.Text("TimeText") is { } time && time != "00:00:00", "the clock running");
        var now = s.TryNow()!;
        foreach (var button in new[] { "HintButton", "UndoButton", "NewButton" })
        {
            var (bx, by) = now[button].Centre;
            s.Hover(bx, by, $"over {button}");
            Thread.Sleep(150);
        }
        s.Press("the focus ring", "Tab");
        Thread.Sleep(150);
        s.Press("the focus ring moves", "Tab");
        // The clock redraws in part every frame: three seconds of it are well over the frames asked for below,
        // however slowly a loaded machine draws them.
        s.WaitFor(t => t.Text("TimeText") is { } time && ClockSeconds(time) >= 3, "three seconds on the clock");

        Assert.Equal(0, s.Close());
        // The deal alone redraws in part for a second and more; the clock every frame after the move.
        Checked(s.DataFolder, atLeast: 60);
    }

    [Fact]
    public void Frames_redrawn_in_part_are_the_whole_frame_while_the_title_letters_jump()
    {
        using var run = DesktopRun.Start(x, "--check-redraw");
        run.WaitForState(s => s.PlayingEffects.Contains("Title"), seconds: 10);
        run.WaitForState(s => !s.PlayingEffects.Contains("Title"), seconds: 5);
        run.RequestClose(run.WindowId());
        Assert.Equal(0, run.WaitForExit());
        // The jump lasts 0.85 s: each of its frames redraws only the letters that moved.
        Checked(run.DataFolder, atLeast: 10);
    }

    [Fact]
    public void A_frame_redrawn_in_part_reaches_the_screen_and_leaves_the_rest_of_the_window_as_it_was()
    {
        using var s = PlayThroughSession.Start(x, "--scene", "Scenes/FreeCellScene", "--seed", "1");
        var table = s.Settled(t => t.Has("HintButton") && t.Hover == null, "the dealt table, nothing hovered");
        var before = s.Shot();
        var hint = table["HintButton"];

        // Only the hovered button changes: the driver is handed that rectangle alone to show.
        s.Hover(hint.Centre.X, hint.Centre.Y, "over the hint button");
        s.WaitFor(t => t.Hover?.EndsWith("HintButton") == true, "the hint button hovered");
        var over = WhenStill(s);
        Assert.True(Look.Brightness(over, hint) > Look.Brightness(before, hint) + 5,
            $"the hovered button does not show brighter: {Look.Brightness(before, hint):0} then {Look.Brightness(over, hint):0}");
        Assert.Equal(0, Differing(before, over, outside: hint));

        var (fx, fy) = table["Felt"].Centre;
        s.Hover(fx, fy, "onto the felt");
        s.WaitFor(t => t.Hover == null, "nothing hovered");
        Assert.Equal(0, Differing(before, WhenStill(s), outside: null));
    }

    // "mm:ss:hh" in seconds.
    private static int ClockSeconds(string time) =>
        time.Split(':') is [var m, var sec, _] && int.TryParse(m, out int mm) && int.TryParse(sec, out int ss) ? mm * 60 + ss : 0;

    // The window's picture once two captures a tenth of a second apart agree.
    private static WindowPicture WhenStill(PlayThroughSession s)
    {
        var last = s.Shot();
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(100);
            var now = s.Shot();
            if (Differing(last, now, null) == 0) return now;
            last = now;
        }
        return last;
    }

    /// <summary>Pixels that differ between two pictures, leaving out a node's rectangle (grown by a few pixels for its shadow).</summary>
    private static int Differing(WindowPicture a, WindowPicture b, ShownNode? outside)
    {
        int n = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                if (outside is { } o && x >= o.X - 8 && x < o.X + o.W + 8 && y >= o.Y - 8 && y < o.Y + o.H + 8) continue;
                if (a[x, y] != b[x, y]) n++;
            }
        return n;
    }

    /// <summary>The log says no frame differed, and how many were compared.</summary>
    private static void Checked(string dataFolder, int atLeast)
    {
        var log = File.ReadAllLines(Path.Combine(dataFolder, "tavori.log"));
        Assert.DoesNotContain(log, l => l.Contains("[Desktop] redraw check: frame"));
        var summary = Assert.Single(log, l => l.Contains("[Desktop] redraw check:"));
        var counts = Regex.Match(summary, @"check: (\d+) frames .*, (\d+) differed");
        Assert.True(counts.Success, summary);
        Assert.True(int.Parse(counts.Groups[1].Value) >= atLeast, summary);
        Assert.Equal("0", counts.Groups[2].Value);
    }
}
