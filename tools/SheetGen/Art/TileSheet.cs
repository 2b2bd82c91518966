using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>The number-bingo tile sheet: 8 x 8 cells of 130 x 184; colour c in rows 2c and 2c + 1,
/// numbers 1-7 in the upper row, 8-13 and the wild star (14) in the lower one; a tile back in row 0, column 7.</summary>
public static class TileSheet
{
    public const int CellW = 130, CellH = 184;

    /// <summary>Tile colours by colour index: blue, green, red, orange.</summary>
    public static readonly Rgba[] Colors =
    [
        Rgba.Hex("#1f63d8"),
        Rgba.Hex("#25a844"),
        Rgba.Hex("#d8283a"),
        Rgba.Hex("#f28a0c"),
    ];

    private static readonly Rgba BackColor = Rgba.Hex("#a03fd0");

    // Face and the darker side below it, inside the cell with a clear margin.
    private const float X = 4, Y = 3, W = 122, H = 170, R = 18, Depth = 7;

    public static Canvas Build()
    {
        var sheet = new Canvas(CellW * 8, CellH * 8);
        for (var col = 0; col < 4; col++)
            for (var n = 1; n <= 14; n++)
            {
                var frame = 16 * col + (n <= 7 ? n - 1 : n);
                sheet.Draw(Face(col, n), frame % 8 * CellW, frame / 8 * CellH);
            }
        sheet.Draw(Back(), 7 * CellW, 0);
        return sheet;
    }

    public static Figure FaceShape() => Shapes.RoundRect(X, Y, W, H, R);

    /// <summary>A blank tile body in the given colour: shadow, side, face with sheen and rim.</summary>
    public static Canvas Body(Rgba baseColor)
    {
        var c = new Canvas(CellW, CellH);
        var side = Shapes.RoundRect(X, Y + Depth, W, H, R);
        Kit.Shadow(c, side, 0, 1.5f, 1.6f, 0.4f);
        c.Fill(side, baseColor.Darken(0.42f));
        var face = FaceShape();
        c.Fill(face, Paints.Vertical(Y, Y + H,
            (0f, baseColor.Lighten(0.28f)), (0.45f, baseColor), (1f, baseColor.Darken(0.12f))));
        // Glossy upper half.
        var gloss = c.Rasterize(face).Intersect(c.Rasterize(Shapes.Ellipse(CellW / 2f, Y - 30, W * 0.75f, 95)));
        c.Fill(gloss, Paints.Vertical(Y, Y + 65, (0f, Rgba.White.WithAlpha(0.28f)), (1f, Rgba.White.WithAlpha(0.06f))));
        c.Fill(Shapes.RoundRectRing(X, Y, W, H, R, 1.6f), baseColor.Lighten(0.5f).WithAlpha(0.8f));
        c.Fill(Shapes.RoundRectRing(X + 6, Y + 6, W - 12, H - 12, R - 6, 1.6f), Rgba.White.WithAlpha(0.32f));
        return c;
    }

    /// <summary>White figure with a dark outline and a soft drop shadow.</summary>
    private static void Emboss(Canvas c, Figure f, Rgba outline, float stroke)
    {
        var rim = Shapes.Stroke(f, stroke);
        Kit.Shadow(c, Figure.Union(rim, f), 0, 3, 2.5f, 0.35f);
        c.Fill(rim, outline);
        var (y0, y1) = Kit.YSpan(f);
        c.Fill(f, Paints.Vertical(y0, y1, (0f, Rgba.White), (0.55f, Rgba.White), (1f, Rgba.Hex("#e9ecf3"))));
    }

    public static Canvas Face(int col, int n)
    {
        var baseColor = Colors[col];
        var c = Body(baseColor);
        var dark = baseColor.Darken(0.5f);
        var centre = new Vector2(CellW / 2f, Y + H / 2f + 1);
        if (n == 14)
        {
            var star = Shapes.RoundStar(centre.X, centre.Y + 3, 54, 24, 4);
            Emboss(c, star, dark, 7);
            var m = c.Rasterize(star);
            c.Fill(m, Paints.Vertical(centre.Y - 50, centre.Y + 50,
                (0f, Rgba.Hex("#fffbe6").WithAlpha(0)), (0.5f, Rgba.Hex("#fff0a0").WithAlpha(0.55f)), (1f, Rgba.Hex("#ffd34d").WithAlpha(0.85f))));
            Sparkle(c, centre.X + 40, centre.Y - 48, 9);
            Sparkle(c, centre.X - 42, centre.Y + 44, 6);
        }
        else
        {
            var text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var glyphs = Kit.Bold.Centered(text, n >= 10 ? 74 : 80, centre, maxWidth: 98, tracking: n >= 10 ? -0.06f : 0);
            Emboss(c, glyphs, dark, 7.5f);
        }
        ColourMark(c, col, 21, 22, false);
        ColourMark(c, col, CellW - 21, Y + H - 19, true);
        return c;
    }

    /// <summary>A small shape per colour (circle, triangle, diamond, square) so colours can be told apart without hue.</summary>
    private static void ColourMark(Canvas c, int col, float x, float y, bool flip)
    {
        const float s = 7.5f;
        var f = col switch
        {
            0 => Shapes.Circle(x, y, s),
            1 => Shapes.Polygon(new Vector2(x, y - s * 1.1f), new Vector2(x + s * 1.1f, y + s * 0.8f), new Vector2(x - s * 1.1f, y + s * 0.8f)),
            2 => Shapes.Polygon(new Vector2(x, y - s * 1.2f), new Vector2(x + s, y), new Vector2(x, y + s * 1.2f), new Vector2(x - s, y)),
            _ => Shapes.Rect(x - s * 0.85f, y - s * 0.85f, s * 1.7f, s * 1.7f),
        };
        if (flip) f = f.Transformed(Matrix3x2.CreateRotation(MathF.PI, new Vector2(x, y)));
        c.Fill(Shapes.Stroke(f, 1.2f), Rgba.White.WithAlpha(0.75f));
        c.Fill(f, Rgba.White.WithAlpha(0.75f));
    }

    public static void Sparkle(Canvas c, float x, float y, float r)
    {
        var f = Shapes.Star(x, y, r, r * 0.28f, 4);
        c.Fill(c.Rasterize(Shapes.Circle(x, y, r * 0.9f)).Blur(r * 0.35f), Rgba.White.WithAlpha(0.5f));
        c.Fill(f, Rgba.White);
    }

    /// <summary>The tile back: violet with a fine star pattern and a question mark.</summary>
    public static Canvas Back()
    {
        var c = Body(BackColor);
        var face = c.Rasterize(FaceShape());
        var dots = new Figure();
        for (var row = 0; row < 9; row++)
            for (var k = 0; k < 6; k++)
            {
                var x = 14 + k * 22 + (row % 2) * 11;
                var y = 16 + row * 20;
                dots.Add(Shapes.Star(x, y, 4.5f, 2f, 4));
            }
        c.Fill(c.Rasterize(dots).Intersect(face), Rgba.White.WithAlpha(0.16f));
        var centre = new Vector2(CellW / 2f, Y + H / 2f + 1);
        var disc = Shapes.Circle(centre.X, centre.Y, 38);
        Kit.Shadow(c, disc, 0, 2, 2, 0.3f);
        c.Fill(disc, Paints.Vertical(centre.Y - 38, centre.Y + 38, (0f, BackColor.Lighten(0.25f)), (1f, BackColor.Darken(0.2f))));
        c.Fill(Shapes.Ring(centre.X, centre.Y, 38, 34.5f), Rgba.White.WithAlpha(0.85f));
        var q = Kit.Bold.Centered("?", 50, centre + new Vector2(0, 1));
        Emboss(c, q, BackColor.Darken(0.5f), 5);
        return c;
    }
}
