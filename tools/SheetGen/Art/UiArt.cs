using SkiaSharp;

namespace SheetGen.Art;

/// <summary>Buttons, panels, particles and small icons of the interface.</summary>
public static class UiArt
{
    /// <summary>9-slice border of Button.png on every side, in pixels.</summary>
    public const int ButtonBorder = 56;

    /// <summary>9-slice border of Panel.png on every side, in pixels.</summary>
    public const int PanelBorder = 64;

    public const int TrophySize = 256;

    private static readonly SKColor Lip = Kit.Hex("#b9c0cc");

    /// <summary>Light button face over a darker lip, in greys so that a tint colours it.</summary>
    private static void ButtonFace(SKCanvas c, Func<float, SKPath> shapeAtY, float top, float faceH, float lip)
    {
        var face = shapeAtY(top);
        var under = shapeAtY(top + lip);
        Kit.Shadow(c, under, 0, 3, 4, 0.35f);
        c.Fill(under, Kit.Vertical(top + lip, top + lip + faceH, (0f, Lip), (1f, Lip.Darken(0.18f))));
        c.Fill(face, Kit.Vertical(top, top + faceH,
            (0f, Kit.Hex("#ffffff")), (0.42f, Kit.Hex("#f7f8fa")), (0.58f, Kit.Hex("#f1f3f6")), (1f, Kit.Hex("#e2e6ec"))));
        // Gloss on the upper part.
        var b = face.TightBounds;
        c.Within(face, () => c.Fill(Shapes.Rect(b.Left, b.Top, b.Width, top + faceH * 0.45f - b.Top), Kit.White.WithOpacity(0.55f)));
    }

    /// <summary>Rounded button, 256 x 128, for a 9-slice stretch with <see cref="ButtonBorder"/>.</summary>
    public static void Button(SKCanvas c)
    {
        const float x = 8, w = 240, top = 6, faceH = 100, lip = 8, r = 40;
        ButtonFace(c, y => Shapes.RoundRect(x, y, w, faceH, r), top, faceH, lip);
        c.Fill(Shapes.RoundRectRing(x, top, w, faceH, r, 2.5f), Kit.White);
        c.Fill(Shapes.RoundRectRing(x, top, w, faceH + lip, r, 1.5f), Kit.Hex("#9aa3b2").WithOpacity(0.7f));
    }

    /// <summary>Round button, 160 x 160.</summary>
    public static void RoundButton(SKCanvas c)
    {
        const float cx = 80, r = 68, top = 6, lip = 8;
        ButtonFace(c, y => Shapes.Circle(cx, y + r, r), top, 2 * r, lip);
        c.Fill(Shapes.Ring(cx, top + r, r, r - 2.5f), Kit.White);
    }

    /// <summary>Rounded panel, 192 x 192, for a 9-slice stretch with <see cref="PanelBorder"/>.</summary>
    public static void Panel(SKCanvas c)
    {
        const float m = 14, r = 36, s = 192 - 2 * m;
        var body = Shapes.RoundRect(m, m - 4, s, s, r);
        Kit.Shadow(c, body, 0, 5, 5, 0.35f);
        c.Fill(body, Kit.White);
        // Slight shade towards the edges, uniform in the middle so that the centre stretches cleanly:
        // the body less a blurred inner rectangle, drawn on a layer of its own.
        c.SaveLayer();
        c.Fill(body, Kit.Hex("#dfe4ec").WithOpacity(0.8f));
        using (var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawPath(Shapes.RoundRect(m + 6, m + 2, s - 12, s - 12, r - 6), cut);
        c.Restore();
        c.Fill(Shapes.RoundRectRing(m, m - 4, s, s, r, 2.5f), Kit.Hex("#c9d0db"));
    }

    /// <summary>White disc with a smooth radial fall-off, 64 x 64.</summary>
    public static void SoftCircle(SKCanvas c)
    {
        // Opacity 1 - d smoothed (3a² - 2a³) out to radius 31.5, sampled finely enough to look continuous.
        const int n = 32;
        var stops = new (float, SKColor)[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var d = i / (float)n;
            var a = 1 - d;
            stops[i] = (d, Kit.White.WithOpacity(a * a * (3 - 2 * a)));
        }
        c.FillAll(Kit.Radial(new SKPoint(32, 32), 31.5f, stops));
    }

    /// <summary>White four-point spark with a glow, 64 x 64.</summary>
    public static void Spark(SKCanvas c)
    {
        c.FillBlurred(Shapes.Circle(32, 32, 14), 6, Kit.White.WithOpacity(0.55f));
        var spark = new SKPath();
        spark.MoveTo(32, 1);
        spark.QuadTo(35, 29, 63, 32);
        spark.QuadTo(35, 35, 32, 63);
        spark.QuadTo(29, 35, 1, 32);
        spark.QuadTo(29, 29, 32, 1);
        spark.Close();
        c.Fill(spark, Kit.White);
        c.Fill(Shapes.Circle(32, 32, 4), Kit.White);
    }

    /// <summary>White five-point star, 64 x 64.</summary>
    public static void StarParticle(SKCanvas c)
    {
        var star = Shapes.RoundStar(32, 34, 29, 13, 2.5f);
        c.FillBlurred(star, 2.5f, Kit.White.WithOpacity(0.6f));
        c.Fill(star, Kit.White);
    }

    /// <summary>A pale pink petal with a soft vein, 64 x 64 (tint it for other colours).</summary>
    public static void Petal(SKCanvas c)
    {
        var petal = new SKPath();
        petal.MoveTo(32, 60);
        petal.CubicTo(10, 48, 4, 22, 20, 8);
        petal.QuadTo(26, 4, 32, 11);
        petal.QuadTo(38, 4, 44, 8);
        petal.CubicTo(60, 22, 54, 48, 32, 60);
        petal.Close();
        c.Fill(petal, Kit.Vertical(6, 60, (0f, Kit.Hex("#fff3f7")), (0.6f, Kit.Hex("#ffd3e2")), (1f, Kit.Hex("#ffa9c6"))));
        c.Within(petal, () => c.Fill(Shapes.Line(1.6f, new(32, 56), new(32, 22)), Kit.Hex("#ff8fb4").WithOpacity(0.5f)));
    }

    /// <summary>Small gold coin, 64 x 64.</summary>
    public static void CoinParticle(SKCanvas c)
    {
        var dark = Kit.Hex("#8a5200");
        c.Fill(Shapes.Circle(32, 34, 29), dark);
        c.Fill(Shapes.Circle(32, 34, 27), dark.Lighten(0.3f));
        c.Fill(Shapes.Circle(32, 31, 29), dark);
        c.Fill(Shapes.Circle(32, 31, 27), Kit.Gold(4, 58));
        c.Fill(Shapes.Ring(32, 31, 21, 19), dark.WithOpacity(0.5f));
        var star = Shapes.RoundStar(32, 32, 13, 6, 1.2f);
        c.Fill(Shapes.Moved(star, 0, 1.2f), dark.WithOpacity(0.5f));
        c.Fill(star, Kit.Gold(18, 46));
        c.Within(Shapes.Circle(32, 31, 27), () =>
            c.Fill(Shapes.Polygon(new(4, 34), new(30, 4), new(40, 4), new(4, 44)), Kit.White.WithOpacity(0.35f)));
    }

    /// <summary>Glowing white ring, 128 x 128.</summary>
    public static void GlowRing(SKCanvas c)
    {
        c.FillBlurred(Shapes.Ring(64, 64, 52, 42), 7, Kit.White.WithOpacity(0.9f));
        c.Fill(Shapes.Ring(64, 64, 49.5f, 45.5f), Kit.White);
    }

    /// <summary>Glowing white frame around a 130 x 184 card, 170 x 224 (the card sits 20 px in from each side).</summary>
    public static void GlowFrame(SKCanvas c)
    {
        c.FillBlurred(Shapes.RoundRectRing(14, 14, 142, 196, 20, 8), 5, Kit.White.WithOpacity(0.95f));
        c.Fill(Shapes.RoundRectRing(16, 16, 138, 192, 18, 4), Kit.White);
    }

    /// <summary>Outline of an empty card place, 130 x 184.</summary>
    public static void CardSlot(SKCanvas c)
    {
        c.Fill(Shapes.RoundRect(2, 2, 126, 178, 11), Kit.Black.WithOpacity(0.14f));
        c.Fill(Shapes.RoundRectRing(2, 2, 126, 178, 11, 3), Kit.White.WithOpacity(0.55f));
        c.Fill(Shapes.RoundRectRing(8, 8, 114, 166, 6, 1.5f), Kit.White.WithOpacity(0.2f));
    }

    /// <summary>A golden cup with handles on a dark base, 256 x 256.</summary>
    public static void Trophy(SKCanvas c)
    {
        var dark = Kit.Hex("#8a4b00");
        c.FillBlurred(Shapes.Ellipse(128, 236, 84, 10), 6, Kit.Black.WithOpacity(0.3f));
        var handles = Shapes.Union(
            Shapes.Arc(64, 78, 34, MathF.PI * 0.5f, MathF.PI * 1.5f, 14),
            Shapes.Arc(192, 78, 34, -MathF.PI * 0.5f, MathF.PI * 0.5f, 14));
        var cup = new SKPath();
        cup.MoveTo(50, 30);
        cup.LineTo(206, 30);
        cup.CubicTo(206, 110, 176, 150, 140, 160);
        cup.LineTo(116, 160);
        cup.CubicTo(80, 150, 50, 110, 50, 30);
        cup.Close();
        var stem = Shapes.Polygon(new(114, 156), new(142, 156), new(136, 192), new(120, 192));
        var foot = Shapes.RoundRect(86, 188, 84, 16, 5);
        var plinth = Shapes.RoundRect(66, 200, 124, 34, 8);
        c.Fill(Shapes.Stroke(Shapes.Union(handles, cup, stem, foot, plinth), 7), dark);
        c.Fill(handles, Kit.Gold(40, 120));
        c.Fill(Shapes.Union(cup, stem, foot), Kit.Gold(30, 200));
        c.Fill(plinth, Kit.Vertical(200, 234, (0f, Kit.Hex("#7a4a2a")), (1f, Kit.Hex("#4a2a16"))));
        c.Fill(Shapes.RoundRect(100, 208, 56, 18, 4), Kit.Gold(206, 228));
        c.Fill(Shapes.Rect(50, 30, 156, 10), Kit.Hex("#fff3b0"));
        // Shine on the cup and a star on its front.
        c.Within(cup, () => c.Fill(Shapes.Ellipse(86, 74, 14, 40), Kit.White.WithOpacity(0.45f)));
        var star = Shapes.RoundStar(128, 86, 34, 15, 3);
        c.Fill(Shapes.Moved(star, 0, 3), dark.WithOpacity(0.55f));
        c.Fill(star, Kit.Vertical(52, 120, (0f, Kit.Hex("#ffffff")), (1f, Kit.Hex("#ffe27a"))));
        TileSheet.Sparkle(c, 206, 28, 16);
        TileSheet.Sparkle(c, 46, 150, 9);
    }

    /// <summary>Wi-Fi arcs crossed out by a red ring and bar, 128 x 128.</summary>
    public static void NoNetwork(SKCanvas c)
    {
        const float cx = 64, cy = 92, a0 = -MathF.PI * 0.78f, a1 = -MathF.PI * 0.22f;
        var waves = Shapes.Union(
            Shapes.Arc(cx, cy, 58, a0, a1, 10),
            Shapes.Arc(cx, cy, 38, a0, a1, 10),
            Shapes.Arc(cx, cy, 18, a0, a1, 10),
            Shapes.Circle(cx, cy + 2, 7));
        c.Fill(Shapes.Stroke(waves, 5), Kit.White);
        c.Fill(waves, Kit.Hex("#7b8494"));
        var sign = Shapes.Union(Shapes.Ring(64, 64, 60, 51), Shapes.Line(9, new(64 - 39, 64 - 39), new(64 + 39, 64 + 39)));
        c.Fill(Shapes.Stroke(sign, 4), Kit.White);
        c.Fill(sign, Kit.Hex("#e23b3b"));
    }

    /// <summary>A white gear with eight teeth and a hole, outlined in grey so it reads on any tint, 128 x 128.</summary>
    public static void Gear(SKCanvas c)
    {
        const float cx = 64, cy = 64, outer = 54, root = 42, hole = 17;
        const int teeth = 8;
        var pts = new List<SKPoint>();
        for (int k = 0; k < teeth; k++)
        {
            float a = k * 2 * MathF.PI / teeth;
            // Each tooth narrows towards its tip; the gap between teeth follows the root circle.
            (float r, float da)[] edge = [(root, -0.30f), (outer, -0.19f), (outer, 0.19f), (root, 0.30f)];
            foreach (var (r, da) in edge) pts.Add(new SKPoint(cx + r * MathF.Cos(a + da), cy + r * MathF.Sin(a + da)));
            float next = (k + 1) * 2 * MathF.PI / teeth;
            for (int i = 1; i < 4; i++)
            {
                float t = a + 0.30f + (next - 0.30f - (a + 0.30f)) * i / 4;
                pts.Add(new SKPoint(cx + root * MathF.Cos(t), cy + root * MathF.Sin(t)));
            }
        }
        var gear = Shapes.Polygon(pts.ToArray());
        gear.AddCircle(cx, cy, hole, SKPathDirection.CounterClockwise);
        Kit.Shadow(c, gear, 0, 3, 3, 0.35f);
        c.Fill(Shapes.Stroke(gear, 5), Kit.Hex("#5b6472"));
        c.Fill(gear, Kit.Vertical(cy - outer, cy + outer, (0f, Kit.White), (1f, Kit.Hex("#dfe3ea"))));
    }
}
