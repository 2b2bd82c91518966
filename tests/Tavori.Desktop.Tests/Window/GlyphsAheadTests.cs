using System.Globalization;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// A text shown for the first time puts its glyphs into the atlas before any of its frame's drawing reaches the
/// driver: a glyph added after a draw from the atlas makes the software driver finish the frame's drawing so
/// far there and then (a whole window's, 10 ms and more). The window's --perf file counts, for each frame that
/// rasterized glyphs, those rasterized after a sprite batch of the frame had been handed to the driver. Run
/// alone, after the parallel window tests: its window would take frames from theirs, some of which count them.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class GlyphsAheadTests(XServer x) : IClassFixture<XServer>
{
    [Fact]
    public void The_match_lays_new_glyphs_into_the_atlas_before_any_draw_of_the_frame()
    {
        var perf = Path.Combine(Path.GetTempPath(), $"tavori-glyphs-{Guid.NewGuid():N}.txt");
        try
        {
            using (var s = PlayThroughSession.StartAt(x, 4, "--scene", "Scenes/TavoriScene", "--seed", "1", "--perf", perf))
            {
                // The level panel grows in (its labels at a new size each frame), then the turn banners show:
                // "PLAYER 2 / TURN" is first drawn in a frame whose earlier draws already went to the driver.
                var level = s.Settled(t => t.Has("SelLevel/Panel/Level0"), "the level panel");
                s.Click(level["SelLevel/Panel/Level0"], "EASY");
                var round = s.Settled(t => t.Text("Middle/Msg1") == "PLAYER 1\nTURN" && t.Has("DrawLayer/DrawBase/Num") && !t.Has("SelLevel"),
                    "player 1 to move");
                s.ClickUntil(round["Player1Area/Board/Buttons/Btn4"], "place the tile on the centre cell",
                    t => t.Has("Player1Area/Board/NumBase/Num"), "the tile placed");
                // Player 2 moves (a tile on its board or its pile) under its banner, then player 1 draws again.
                s.WaitFor(t => (t.Has("Player2Area/Board/NumBase/Num") || t.Has("Player2Area/Side/Sute/Num"))
                    && t.Text("Middle/Msg1") == "PLAYER 1\nTURN" && t.Has("DrawLayer/DrawBase/Num"), "player 2's move, and player 1 to move again");
                Assert.Equal(0, s.Close());
            }
            var frames = File.ReadLines(perf).Where(l => l.StartsWith("glyphs ", StringComparison.Ordinal))
                .Select(l => l.Split(' ').Skip(1).Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
                .Select(v => (frame: v[0], rasterized: v[1], late: v[2])).ToList();
            // Glyphs are rasterized after the first frame (the panel's sizes as it grows, the banners' letters)...
            Assert.Contains(frames, f => f.frame > 0 && f.rasterized > 0);
            // ...and never once the frame's drawing has begun to reach the driver.
            var late = frames.Where(f => f.late > 0).ToList();
            Assert.True(late.Count == 0, "glyphs rasterized after a draw of their frame had reached the driver: "
                + string.Join(", ", late.Select(f => $"frame {f.frame}: {f.late} of {f.rasterized}")));
        }
        finally { File.Delete(perf); }
    }
}
