using SkiaSharp;

namespace SheetGen.Art;

/// <summary>Full-screen backgrounds, 1080 x 1920.</summary>
public static class Backgrounds
{
    public const int W = 1080, H = 1920;

    /// <summary>Darkens towards the corners: black whose opacity grows with the square of the distance beyond
    /// 0.45 of an ellipse through the screen's edges (62 % of its width and height from the centre).</summary>
    private static void Vignette(SKCanvas c, float strength)
    {
        const int n = 24;
        const float start = 0.45f, span = 0.75f, end = start + span;
        var stops = new (float, SKColor)[n + 2];
        stops[0] = (0, Kit.Black.WithOpacity(0));
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            stops[i + 1] = ((start + span * t) / end, Kit.Black.WithOpacity(strength * t * t));
        }
        c.FillAll(Kit.Elliptic(new SKPoint(W / 2f, H / 2f), W * 0.62f * end, H * 0.62f * end, stops));
    }

    /// <summary>Green felt: a lit centre, soft fibre texture and a dark vignette.</summary>
    public static void FreeCell(SKCanvas c)
    {
        // The fibre texture multiplies the colour by 0.961..1.029; the colours are raised by the largest
        // factor so that the texture, drawn with a multiply, stays within 0..1.
        const float most = 1.03f;
        c.FillAll(Kit.Elliptic(new SKPoint(W / 2f, H * 0.42f), W / (1.7f * MathF.Sqrt(1.6f)), H / 1.7f,
            (0f, Kit.Hex("#2f9656").Scale(most)), (1f, Kit.Hex("#0f5a2f").Scale(most))));
        using var fibre = FibreTexture(most);
        using var multiply = new SKPaint { BlendMode = SKBlendMode.Multiply };
        c.DrawImage(fibre, 0, 0, multiply);
        Vignette(c, 0.55f);
    }

    /// <summary>Value noise at two scales and a per-pixel grain, as an opaque grey picture in half floats.</summary>
    private static SKImage FibreTexture(float most)
    {
        var info = new SKImageInfo(W, H, SKColorType.RgbaF16, SKAlphaType.Premul);
        var px = new ushort[W * H * 4];
        var one = BitConverter.HalfToUInt16Bits((Half)1f);
        Parallel.For(0, H, y =>
        {
            for (var x = 0; x < W; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                var n = Kit.Noise(fx, fy, 5, 1) * 0.5f + Kit.Noise(fx, fy, 60, 2) * 0.5f;
                var g = Kit.Grain(x, y, 3);
                var k = BitConverter.HalfToUInt16Bits((Half)((0.97f + 0.05f * n + 0.018f * (g - 0.5f)) / most));
                var i = (y * W + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = k;
                px[i + 3] = one;
            }
        });
        using var data = SKData.CreateCopy(System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan()));
        return SKImage.FromPixels(info, data, info.RowBytes) ?? throw new InvalidOperationException("No fibre texture.");
    }

    /// <summary>Warm sunrise gradient with rays, drifting cards and suit signs.</summary>
    public static void Title(SKCanvas c)
    {
        c.FillAll(Kit.Vertical(0, H,
            (0f, Kit.Hex("#ffc75a")), (0.35f, Kit.Hex("#ff9a5c")), (0.7f, Kit.Hex("#f4656f")), (1f, Kit.Hex("#c9407d"))));
        // Rays from above the middle of the screen.
        var sun = new SKPoint(W / 2f, H * 0.3f);
        var rays = new SKPath();
        for (var i = 0; i < 18; i++)
        {
            var a0 = i * MathF.PI * 2 / 18;
            var a1 = a0 + MathF.PI / 18;
            rays.AddPoly([sun, sun + new SKPoint(MathF.Cos(a0) * 2400, MathF.Sin(a0) * 2400), sun + new SKPoint(MathF.Cos(a1) * 2400, MathF.Sin(a1) * 2400)]);
        }
        c.Fill(rays, Kit.Radial(sun, 1500, (0f, Kit.White.WithOpacity(0.12f)), (1f, Kit.White.WithOpacity(0))));
        c.FillBlurred(Shapes.Circle(sun.X, sun.Y, 420), 120, Kit.Hex("#fff4c8").WithOpacity(0.45f));
        Motifs(c, 7, 0.12f);
        Bokeh(c, 11, 0.1f);
        Vignette(c, 0.28f);
    }

    /// <summary>Deep indigo table with a soft light and a faint grid of tile shapes.</summary>
    public static void Tavori(SKCanvas c)
    {
        c.FillAll(Kit.Elliptic(new SKPoint(W / 2f, H * 0.45f), W * 0.9f, H * 0.65f,
            (0f, Kit.Hex("#5a4bc0")), (0.55f, Kit.Hex("#3a2f8f")), (1f, Kit.Hex("#1d1650"))));
        var grid = new SKPath();
        for (var row = -1; row < 16; row++)
            for (var col = -1; col < 10; col++)
            {
                var x = col * 130 + (row % 2 == 0 ? 0 : 65);
                var y = row * 130;
                grid.AddPath(Shapes.RoundRectRing(x + 10, y + 10, 110, 110, 24, 3));
            }
        c.Fill(grid, Kit.Vertical(0, H,
            (0f, Kit.White.WithOpacity(0.07f)), (0.5f, Kit.White.WithOpacity(0.035f)), (1f, Kit.White.WithOpacity(0.07f))));
        var rng = new Kit.Rng(21);
        var stars = new SKPath();
        for (var i = 0; i < 60; i++)
        {
            var r = rng.Range(5, 13);
            stars.AddPath(Shapes.Star(rng.Range(0, W), rng.Range(0, H), r, r * 0.22f, 4));
        }
        c.Fill(stars, Kit.White.WithOpacity(0.25f));
        Bokeh(c, 5, 0.07f);
        Vignette(c, 0.4f);
    }

    /// <summary>Faint tilted card outlines and suit signs.</summary>
    private static void Motifs(SKCanvas c, uint seed, float alpha)
    {
        var rng = new Kit.Rng(seed);
        var cards = new SKPath();
        var signs = new SKPath();
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Range(-40, W + 40);
            var y = rng.Range(-40, H + 40);
            var s = rng.Range(0.9f, 1.6f);
            var rot = SKMatrix.CreateRotation(rng.Range(-0.6f, 0.6f), x, y);
            var w = 130 * s;
            var h = 184 * s;
            cards.AddPath(Shapes.Transformed(Shapes.RoundRectRing(x - w / 2, y - h / 2, w, h, 14 * s, 5 * s), rot));
            signs.AddPath(Shapes.Transformed(Suits.Sign(i % 4, x, y, 60 * s), rot));
        }
        for (var i = 0; i < 26; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var size = rng.Range(28, 70);
            signs.AddPath(Shapes.Turned(Suits.Sign(i % 4, x, y, size), rng.Range(-0.8f, 0.8f), x, y));
        }
        c.Fill(cards, Kit.White.WithOpacity(alpha));
        c.Fill(signs, Kit.White.WithOpacity(alpha * 0.8f));
    }

    private static void Bokeh(SKCanvas c, uint seed, float alpha)
    {
        var rng = new Kit.Rng(seed);
        for (var i = 0; i < 22; i++)
        {
            var r = rng.Range(20, 90);
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            c.FillBlurred(Shapes.Circle(x, y, r), r * 0.25f, Kit.White.WithOpacity(alpha * rng.Range(0.4f, 1f)));
        }
    }
}
