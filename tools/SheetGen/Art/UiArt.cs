using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>Buttons, panels, particles and small icons of the interface.</summary>
public static class UiArt
{
    /// <summary>9-slice border of Button.png on every side, in pixels.</summary>
    public const int ButtonBorder = 56;

    /// <summary>9-slice border of Panel.png on every side, in pixels.</summary>
    public const int PanelBorder = 64;

    private static readonly Rgba Lip = Rgba.Hex("#b9c0cc");

    /// <summary>Light button face over a darker lip, in greys so that a tint colours it.</summary>
    private static void ButtonFace(Canvas c, Func<float, Figure> shapeAtY, float top, float faceH, float lip)
    {
        var face = shapeAtY(top);
        var under = shapeAtY(top + lip);
        Kit.Shadow(c, under, 0, 3, 4, 0.35f);
        c.Fill(under, Paints.Vertical(top + lip, top + lip + faceH, (0f, Lip), (1f, Lip.Darken(0.18f))));
        c.Fill(face, Paints.Vertical(top, top + faceH,
            (0f, Rgba.Hex("#ffffff")), (0.42f, Rgba.Hex("#f7f8fa")), (0.58f, Rgba.Hex("#f1f3f6")), (1f, Rgba.Hex("#e2e6ec"))));
        // Gloss on the upper part, then a fine bright rim.
        var m = c.Rasterize(face);
        c.Fill(m.Intersect(c.Rasterize(Shapes.Rect(0, 0, c.W, top + faceH * 0.45f))), Rgba.White.WithAlpha(0.55f));
    }

    /// <summary>Rounded button, 256 x 128, for a 9-slice stretch with <see cref="ButtonBorder"/>.</summary>
    public static Canvas Button()
    {
        var c = new Canvas(256, 128);
        const float x = 8, w = 240, top = 6, faceH = 100, lip = 8, r = 40;
        ButtonFace(c, y => Shapes.RoundRect(x, y, w, faceH, r), top, faceH, lip);
        c.Fill(Shapes.RoundRectRing(x, top, w, faceH, r, 2.5f), Rgba.White);
        c.Fill(Shapes.RoundRectRing(x, top, w, faceH + lip, r, 1.5f), Rgba.Hex("#9aa3b2").WithAlpha(0.7f));
        return c;
    }

    /// <summary>Round button, 160 x 160.</summary>
    public static Canvas RoundButton()
    {
        var c = new Canvas(160, 160);
        const float cx = 80, r = 68, top = 6, lip = 8;
        ButtonFace(c, y => Shapes.Circle(cx, y + r, r), top, 2 * r, lip);
        c.Fill(Shapes.Ring(cx, top + r, r, r - 2.5f), Rgba.White);
        return c;
    }

    /// <summary>Rounded panel, 192 x 192, for a 9-slice stretch with <see cref="PanelBorder"/>.</summary>
    public static Canvas Panel()
    {
        var c = new Canvas(192, 192);
        const float m = 14, r = 36;
        var body = Shapes.RoundRect(m, m - 4, 192 - 2 * m, 192 - 2 * m, r);
        Kit.Shadow(c, body, 0, 5, 5, 0.35f);
        c.Fill(body, Rgba.White);
        // Slight shade towards the edges, uniform in the middle so that the centre stretches cleanly.
        var inner = c.Rasterize(body).Subtract(c.Rasterize(Shapes.RoundRect(m + 6, m + 2, 192 - 2 * m - 12, 192 - 2 * m - 12, r - 6)).Blur(4));
        c.Fill(inner, Rgba.Hex("#dfe4ec").WithAlpha(0.8f));
        c.Fill(Shapes.RoundRectRing(m, m - 4, 192 - 2 * m, 192 - 2 * m, r, 2.5f), Rgba.Hex("#c9d0db"));
        return c;
    }

    /// <summary>White disc with a smooth radial fall-off, 64 x 64.</summary>
    public static Canvas SoftCircle()
    {
        var c = new Canvas(64, 64);
        c.FillAll((x, y) =>
        {
            var d = MathF.Min(1, Vector2.Distance(new Vector2(x, y), new Vector2(32, 32)) / 31.5f);
            var a = 1 - d;
            return Rgba.White.WithAlpha(a * a * (3 - 2 * a));
        });
        return c;
    }

    /// <summary>White four-point spark with a glow, 64 x 64.</summary>
    public static Canvas Spark()
    {
        var c = new Canvas(64, 64);
        c.Fill(c.Rasterize(Shapes.Circle(32, 32, 14)).Blur(6), Rgba.White.WithAlpha(0.55f));
        var pb = new PathBuilder();
        pb.MoveTo(32, 1);
        pb.QuadTo(35, 29, 63, 32);
        pb.QuadTo(35, 35, 32, 63);
        pb.QuadTo(29, 35, 1, 32);
        pb.QuadTo(29, 29, 32, 1);
        c.Fill(pb.Build(), Rgba.White);
        c.Fill(Shapes.Circle(32, 32, 4), Rgba.White);
        return c;
    }

    /// <summary>White five-point star, 64 x 64.</summary>
    public static Canvas StarParticle()
    {
        var c = new Canvas(64, 64);
        var star = Shapes.RoundStar(32, 34, 29, 13, 2.5f);
        c.Fill(c.Rasterize(star).Blur(2.5f), Rgba.White.WithAlpha(0.6f));
        c.Fill(star, Rgba.White);
        return c;
    }

    /// <summary>A pale pink petal with a soft vein, 64 x 64 (tint it for other colours).</summary>
    public static Canvas Petal()
    {
        var c = new Canvas(64, 64);
        var pb = new PathBuilder();
        pb.MoveTo(32, 60);
        pb.CubicTo(10, 48, 4, 22, 20, 8);
        pb.QuadTo(26, 4, 32, 11);
        pb.QuadTo(38, 4, 44, 8);
        pb.CubicTo(60, 22, 54, 48, 32, 60);
        var petal = pb.Build();
        c.Fill(petal, Paints.Vertical(6, 60, (0f, Rgba.Hex("#fff3f7")), (0.6f, Rgba.Hex("#ffd3e2")), (1f, Rgba.Hex("#ffa9c6"))));
        c.Fill(c.Rasterize(Shapes.Line(1.6f, new Vector2(32, 56), new Vector2(32, 22))).Intersect(c.Rasterize(petal)), Rgba.Hex("#ff8fb4").WithAlpha(0.5f));
        return c;
    }

    /// <summary>Small gold coin, 64 x 64.</summary>
    public static Canvas CoinParticle()
    {
        var c = new Canvas(64, 64);
        var dark = Rgba.Hex("#8a5200");
        c.Fill(Shapes.Circle(32, 34, 29), dark);
        c.Fill(Shapes.Circle(32, 34, 27), dark.Lighten(0.3f));
        c.Fill(Shapes.Circle(32, 31, 29), dark);
        c.Fill(Shapes.Circle(32, 31, 27), Kit.Gold(4, 58));
        c.Fill(Shapes.Ring(32, 31, 21, 19), dark.WithAlpha(0.5f));
        var star = Shapes.RoundStar(32, 32, 13, 6, 1.2f);
        c.Fill(star.Translated(0, 1.2f), dark.WithAlpha(0.5f));
        c.Fill(star, Kit.Gold(18, 46));
        c.Fill(c.Rasterize(Shapes.Circle(32, 31, 27)).Intersect(c.Rasterize(Shapes.Polygon(new Vector2(4, 34), new Vector2(30, 4), new Vector2(40, 4), new Vector2(4, 44)))), Rgba.White.WithAlpha(0.35f));
        return c;
    }

    /// <summary>Glowing white ring, 128 x 128.</summary>
    public static Canvas GlowRing()
    {
        var c = new Canvas(128, 128);
        c.Fill(c.Rasterize(Shapes.Ring(64, 64, 52, 42)).Blur(7), Rgba.White.WithAlpha(0.9f));
        c.Fill(Shapes.Ring(64, 64, 49.5f, 45.5f), Rgba.White);
        return c;
    }

    /// <summary>Glowing white frame around a 130 x 184 card, 170 x 224 (the card sits 20 px in from each side).</summary>
    public static Canvas GlowFrame()
    {
        var c = new Canvas(170, 224);
        var ring = Shapes.RoundRectRing(14, 14, 142, 196, 20, 8);
        c.Fill(c.Rasterize(ring).Blur(5), Rgba.White.WithAlpha(0.95f));
        c.Fill(Shapes.RoundRectRing(16, 16, 138, 192, 18, 4), Rgba.White);
        return c;
    }

    /// <summary>Outline of an empty card place, 130 x 184.</summary>
    public static Canvas CardSlot()
    {
        var c = new Canvas(130, 184);
        c.Fill(Shapes.RoundRect(2, 2, 126, 178, 11), Rgba.Black.WithAlpha(0.14f));
        c.Fill(Shapes.RoundRectRing(2, 2, 126, 178, 11, 3), Rgba.White.WithAlpha(0.55f));
        c.Fill(Shapes.RoundRectRing(8, 8, 114, 166, 6, 1.5f), Rgba.White.WithAlpha(0.2f));
        return c;
    }

    /// <summary>A golden cup with handles on a dark base, 256 x 256.</summary>
    public static Canvas Trophy()
    {
        var c = new Canvas(256, 256);
        var dark = Rgba.Hex("#8a4b00");
        c.Fill(c.Rasterize(Shapes.Ellipse(128, 236, 84, 10)).Blur(6), Rgba.Black.WithAlpha(0.3f));
        // Handles.
        var handles = Figure.Union(
            Shapes.Arc(64, 78, 34, MathF.PI * 0.5f, MathF.PI * 1.5f, 14),
            Shapes.Arc(192, 78, 34, -MathF.PI * 0.5f, MathF.PI * 0.5f, 14));
        // Cup.
        var cup = new PathBuilder();
        cup.MoveTo(50, 30).LineTo(206, 30).CubicTo(206, 110, 176, 150, 140, 160).LineTo(116, 160).CubicTo(80, 150, 50, 110, 50, 30);
        var cupF = cup.Build();
        var stem = Shapes.Polygon(new Vector2(114, 156), new Vector2(142, 156), new Vector2(136, 192), new Vector2(120, 192));
        var foot = Shapes.RoundRect(86, 188, 84, 16, 5);
        var plinth = Shapes.RoundRect(66, 200, 124, 34, 8);
        var gold = Figure.Union(handles, cupF, stem, foot);
        c.Fill(Shapes.Stroke(Figure.Union(gold, plinth), 7), dark);
        c.Fill(handles, Kit.Gold(40, 120));
        c.Fill(Figure.Union(cupF, stem, foot), Kit.Gold(30, 200));
        c.Fill(plinth, Paints.Vertical(200, 234, (0f, Rgba.Hex("#7a4a2a")), (1f, Rgba.Hex("#4a2a16"))));
        c.Fill(Shapes.RoundRect(100, 208, 56, 18, 4), Kit.Gold(206, 228));
        c.Fill(Shapes.Rect(50, 30, 156, 10), Rgba.Hex("#fff3b0"));
        // Shine on the cup and a star on its front.
        var shine = c.Rasterize(cupF).Intersect(c.Rasterize(Shapes.Ellipse(86, 74, 14, 40)));
        c.Fill(shine, Rgba.White.WithAlpha(0.45f));
        var star = Shapes.RoundStar(128, 86, 34, 15, 3);
        c.Fill(star.Translated(0, 3), dark.WithAlpha(0.55f));
        c.Fill(star, Paints.Vertical(52, 120, (0f, Rgba.Hex("#ffffff")), (1f, Rgba.Hex("#ffe27a"))));
        TileSheet.Sparkle(c, 206, 28, 16);
        TileSheet.Sparkle(c, 46, 150, 9);
        return c;
    }

    /// <summary>Wi-Fi arcs crossed out by a red ring and bar, 128 x 128.</summary>
    public static Canvas NoNetwork()
    {
        var c = new Canvas(128, 128);
        var grey = Rgba.Hex("#7b8494");
        const float cx = 64, cy = 92;
        var waves = Figure.Union(
            Shapes.Arc(cx, cy, 58, -MathF.PI * 0.78f, -MathF.PI * 0.22f, 10),
            Shapes.Arc(cx, cy, 38, -MathF.PI * 0.78f, -MathF.PI * 0.22f, 10),
            Shapes.Arc(cx, cy, 18, -MathF.PI * 0.78f, -MathF.PI * 0.22f, 10),
            Shapes.Circle(cx, cy + 2, 7));
        c.Fill(Shapes.Stroke(waves, 5), Rgba.White);
        c.Fill(waves, grey);
        var red = Rgba.Hex("#e23b3b");
        var ring = Shapes.Ring(64, 64, 60, 51);
        var bar = Shapes.Line(9, new Vector2(64 - 39, 64 - 39), new Vector2(64 + 39, 64 + 39));
        c.Fill(Shapes.Stroke(Figure.Union(ring, bar), 4), Rgba.White);
        c.Fill(Figure.Union(ring, bar), red);
        return c;
    }
}
