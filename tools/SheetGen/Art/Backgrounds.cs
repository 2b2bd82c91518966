using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>Full-screen backgrounds, 1080 x 1920.</summary>
public static class Backgrounds
{
    public const int W = 1080, H = 1920;

    private static float Vignette(float x, float y, float strength)
    {
        var dx = (x - W / 2f) / (W * 0.62f);
        var dy = (y - H / 2f) / (H * 0.62f);
        var d = MathF.Sqrt(dx * dx + dy * dy);
        var t = Math.Clamp((d - 0.45f) / 0.75f, 0, 1);
        return 1 - strength * t * t;
    }

    /// <summary>Green felt: a lit centre, soft fibre texture and a dark vignette.</summary>
    public static Canvas FreeCell()
    {
        var c = new Canvas(W, H);
        var centre = Rgba.Hex("#2f9656");
        var edge = Rgba.Hex("#0f5a2f");
        c.FillAll((x, y) =>
        {
            var dx = (x - W / 2f) / W;
            var dy = (y - H * 0.42f) / H;
            var t = Math.Clamp(MathF.Sqrt(dx * dx * 1.6f + dy * dy) * 1.7f, 0, 1);
            var col = Rgba.Lerp(centre, edge, t);
            var n = Kit.Noise(x, y, 5, 1) * 0.5f + Kit.Noise(x, y, 60, 2) * 0.5f;
            var g = Kit.Grain((int)x, (int)y, 3);
            var k = (0.97f + 0.05f * n + 0.018f * (g - 0.5f)) * Vignette(x, y, 0.55f);
            return col.Scale(k);
        });
        return c;
    }

    /// <summary>Warm sunrise gradient with rays, drifting cards and suit signs.</summary>
    public static Canvas Title()
    {
        var c = new Canvas(W, H);
        c.FillAll(Paints.Vertical(0, H,
            (0f, Rgba.Hex("#ffc75a")), (0.35f, Rgba.Hex("#ff9a5c")), (0.7f, Rgba.Hex("#f4656f")), (1f, Rgba.Hex("#c9407d"))));
        // Rays from above the middle of the screen.
        var sun = new Vector2(W / 2f, H * 0.3f);
        var rays = new Figure();
        for (var i = 0; i < 18; i++)
        {
            var a0 = i * MathF.PI * 2 / 18;
            var a1 = a0 + MathF.PI / 18;
            rays.Add(Shapes.Polygon(sun, sun + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 2400, sun + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 2400));
        }
        var raysM = c.Rasterize(rays);
        c.Fill(raysM, Paints.Radial(sun, 1500, (0f, Rgba.White.WithAlpha(0.12f)), (1f, Rgba.White.WithAlpha(0))));
        c.Fill(c.Rasterize(Shapes.Circle(sun.X, sun.Y, 420)).Blur(120), Rgba.Hex("#fff4c8").WithAlpha(0.45f));
        Motifs(c, 7, 0.12f);
        Bokeh(c, 11, 0.1f);
        c.FillAll((x, y) => Rgba.Black.WithAlpha(1 - Vignette(x, y, 0.28f)));
        return c;
    }

    /// <summary>Deep indigo table with a soft light and a faint grid of tile shapes.</summary>
    public static Canvas Tavori()
    {
        var c = new Canvas(W, H);
        c.FillAll(Paints.Elliptic(new Vector2(W / 2f, H * 0.45f), W * 0.9f, H * 0.65f,
            (0f, Rgba.Hex("#5a4bc0")), (0.55f, Rgba.Hex("#3a2f8f")), (1f, Rgba.Hex("#1d1650"))));
        var grid = new Figure();
        for (var row = -1; row < 16; row++)
            for (var col = -1; col < 10; col++)
            {
                var x = col * 130 + (row % 2 == 0 ? 0 : 65);
                var y = row * 130;
                grid.Add(Shapes.RoundRectRing(x + 10, y + 10, 110, 110, 24, 3));
            }
        c.Fill(c.Rasterize(grid), Paints.Vertical(0, H,
            (0f, Rgba.White.WithAlpha(0.07f)), (0.5f, Rgba.White.WithAlpha(0.035f)), (1f, Rgba.White.WithAlpha(0.07f))));
        var rng = new Kit.Rng(21);
        var stars = new Figure();
        for (var i = 0; i < 60; i++)
        {
            var r = rng.Range(5, 13);
            stars.Add(Shapes.Star(rng.Range(0, W), rng.Range(0, H), r, r * 0.22f, 4));
        }
        c.Fill(c.Rasterize(stars), Rgba.White.WithAlpha(0.25f));
        Bokeh(c, 5, 0.07f);
        c.FillAll((x, y) => Rgba.Black.WithAlpha(1 - Vignette(x, y, 0.4f)));
        return c;
    }

    /// <summary>Faint tilted card outlines and suit signs.</summary>
    private static void Motifs(Canvas c, uint seed, float alpha)
    {
        var rng = new Kit.Rng(seed);
        var cards = new Figure();
        var signs = new Figure();
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Range(-40, W + 40);
            var y = rng.Range(-40, H + 40);
            var s = rng.Range(0.9f, 1.6f);
            var rot = Matrix3x2.CreateRotation(rng.Range(-0.6f, 0.6f), new Vector2(x, y));
            var w = 130 * s;
            var h = 184 * s;
            cards.Add(Shapes.RoundRectRing(x - w / 2, y - h / 2, w, h, 14 * s, 5 * s).Transformed(rot));
            signs.Add(Suits.Sign(i % 4, x, y, 60 * s).Normalized().Transformed(rot));
        }
        for (var i = 0; i < 26; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            signs.Add(Suits.Sign(i % 4, x, y, rng.Range(28, 70)).Normalized()
                .Transformed(Matrix3x2.CreateRotation(rng.Range(-0.8f, 0.8f), new Vector2(x, y))));
        }
        c.Fill(c.Rasterize(cards), Rgba.White.WithAlpha(alpha));
        c.Fill(c.Rasterize(signs), Rgba.White.WithAlpha(alpha * 0.8f));
    }

    private static void Bokeh(Canvas c, uint seed, float alpha)
    {
        var rng = new Kit.Rng(seed);
        for (var i = 0; i < 22; i++)
        {
            var r = rng.Range(20, 90);
            var m = c.Rasterize(Shapes.Circle(rng.Range(0, W), rng.Range(0, H), r)).Blur(r * 0.25f);
            c.Fill(m, Rgba.White.WithAlpha(alpha * rng.Range(0.4f, 1f)));
        }
    }
}
