using System.Text.Json;
using Tavori.Game;
using Tavori.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests;

/// <summary>The statistics in the window: the page over a table by its key, and a deal left by closing the window.</summary>
public class StatsPlayThroughTests(XServer x, ITestOutputHelper output) : PlayThroughTests(output), IClassFixture<XServer>
{
    [Fact]
    public void FreeCell_statistics_open_by_key_over_the_table_and_a_deal_left_by_closing_the_window_counts_as_lost()
    {
        using var s = PlayThroughSession.Start(x, "--seed", "3", "--scene", "Scenes/FreeCellScene");
        var table = s.Settled(t => t.Scene == "FreeCellScene" && t.Nodes.Count(IsCard) == 52
            && t.Nodes.Where(IsCard).All(c => c.Path.Contains("/Columns/")), "the dealt table");

        // A tap on a top card: the first that moves anywhere makes the deal count.
        Shown moved = table;
        for (int c = 0; c < 8 && moved.Text("Header/MoveCount") != "1"; c++)
        {
            s.Click(TopOf(table, c)!, $"tap the top card of column {c}");
            moved = s.Settled(t => true, "the table at rest");
        }
        Assert.Equal("1", moved.Text("Header/MoveCount"));

        s.Key("F3", "the statistics");
        var page = s.Settled(t => t.Has("StatsPage/StatsPanel"), "the statistics page over the table");
        Assert.Equal("Statistics", page.Text("StatsTitle"));
        // The deal in play is not booked yet: nothing played.
        Assert.Equal("0", page.Text("StatsFigure0/Value"));
        Assert.Equal("No results yet", page.Text("StatsNoResults"));
        var pic = s.Shot();
        Assert.True(Look.Brightness(pic, page["StatsPage/StatsPanel"]) > 150, "the page's panel is not drawn");
        Assert.True(Look.Ink(pic, page["StatsTitle"]) > 0.02, "the page's title has no glyphs");
        string clock = page.Text("Header/TimeText")!;
        s.Key("Escape", "close the page");
        s.Settled(t => !t.Has("StatsPage/StatsPanel"), "the table again");

        // Closed as a window manager closes it: the deal in play is booked as lost on the way out.
        var statsFile = Path.Combine(s.DataFolder, Stats.FILE_NAME);
        Assert.False(File.Exists(statsFile));
        Assert.Equal(0, s.Close());
        using var file = JsonDocument.Parse(File.ReadAllBytes(statsFile));
        var (data, version) = StatsData.FromJson(file.RootElement.GetProperty(Stats.DATA_KEY).GetString()!);
        Assert.Equal(StatsData.VERSION, version);
        var f = data!.FreeCell;
        Assert.Equal((1, 0, 1), (f.Played, f.Won, f.Lost));
        var r = Assert.Single(f.Recent);
        Assert.Equal((DealResult.Lost, 1), (r.Result, r.Moves));
        Assert.NotEqual("00:00:00", clock);
        Report("FreeCell statistics in the window", s);
    }
}
