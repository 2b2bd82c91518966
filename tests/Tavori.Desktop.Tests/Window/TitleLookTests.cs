using Tavori.Engine;
using Tavori.Game;

namespace Tavori.Desktop.Tests.Window;

/// <summary>The big title as the window draws it at the reference size.</summary>
public class TitleLookTests(TallScreen x) : IClassFixture<TallScreen>
{
    /// <summary>A pixel of the title: its face, its outline, a blend of the two, or something else.</summary>
    private enum Ink { Face, Outline, Blend, Other }

    private static Ink Classify((byte R, byte G, byte B) p)
    {
        // Where the pixel lies against the line from the outline's colour to the face's.
        var o = TitleLayout.TitleOutline;
        var f = TitleLayout.TitleFace;
        float[] a = [o.R * 255, o.G * 255, o.B * 255], d = [(f.R - o.R) * 255, (f.G - o.G) * 255, (f.B - o.B) * 255];
        float[] v = [p.R - a[0], p.G - a[1], p.B - a[2]];
        float t = Math.Clamp((v[0] * d[0] + v[1] * d[1] + v[2] * d[2]) / (d[0] * d[0] + d[1] * d[1] + d[2] * d[2]), 0, 1);
        float off = MathF.Sqrt(Enumerable.Range(0, 3).Sum(i => (v[i] - t * d[i]) * (v[i] - t * d[i])));
        if (off > 30) return Ink.Other;
        if (t > 0.93f) return Ink.Face;
        return t < 0.15f ? Ink.Outline : Ink.Blend;
    }

    // Every pixel on the outline's outer edge lies one outline width from the nearest face pixel, give or
    // take the edges' smoothing: corners and curves are round, not stepped (stamped in eight directions, a
    // corner's outline thins to 0.71 of the width between two stamps), and the bold face's second stroke is
    // outlined as well as its first (else the right-hand sides thin to a third). Seen: 9.5 to 12 pixels for 10.
    [Fact]
    public void The_big_titles_outline_keeps_its_width_all_round_each_letter()
    {
        var png = Path.Combine(Path.GetTempPath(), $"tavori-title-{Environment.ProcessId}.png");
        // Four times faster: the first wave of the letters is over and the next not begun after 40 frames.
        using var run = DesktopRun.Start(x, "--size", "1080x1920", "--time-scale", "4", "--screenshot", png, "--frames", "40");
        Assert.Equal(0, run.WaitForExit());
        var state = run.TryState()!;
        var pic = WindowPicture.ReadPng(png);
        File.Delete(png);
        Assert.DoesNotContain("Title", state.PlayingEffects);
        var title = state["Title"];
        // One layout unit is one pixel at 1080 x 1920.
        float width = TitleLayout.TitleOutlineWidth;

        int x0 = (int)title.X, y0 = (int)title.Y - 30, w = (int)title.W, h = (int)title.H + 60;
        var ink = new Ink[w, h];
        for (int y = 0; y < h; y++)
            for (int xx = 0; xx < w; xx++) ink[xx, y] = Classify(pic[x0 + xx, y0 + y]);

        int reach = (int)width + 5, edges = 0;
        var thin = new List<string>();
        float widest = 0;
        for (int y = reach; y < h - reach; y++)
            for (int xx = reach; xx < w - reach; xx++)
            {
                if (ink[xx, y] != Ink.Outline) continue;
                if (ink[xx + 1, y] != Ink.Other && ink[xx - 1, y] != Ink.Other && ink[xx, y + 1] != Ink.Other && ink[xx, y - 1] != Ink.Other) continue;
                edges++;
                float nearest = float.MaxValue;
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                        if (ink[xx + dx, y + dy] == Ink.Face) nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dy * dy));
                widest = MathF.Max(widest, nearest);
                if (nearest < 0.85f * width && thin.Count < 5) thin.Add($"({x0 + xx}, {y0 + y}): {nearest:0.0}");
            }

        Assert.True(edges > 800, $"{edges} pixels on the outline's outer edge: the title is missing");
        Assert.True(thin.Count == 0, $"the outline is thinner than {0.85f * width:0.0} px at " + string.Join(", ", thin));
        Assert.True(widest <= width + 2.5f, $"the outline reaches {widest:0.0} px from the face");
    }
}
