using SkiaSharp;

namespace SheetGen.Art;

/// <summary>The number-bingo tile sheet: 8 x 8 cells of 130 x 184; colour c in rows 2c and 2c + 1,
/// numbers 1-7 in the upper row, 8-13 and the wild star (14) in the lower one; a tile back in row 0, column 7.</summary>
public static class TileSheet
{
    public const int CellW = 130, CellH = 184, W = CellW * 8, H = CellH * 8;

    /// <summary>Tile colours by colour index: blue, green, red, orange.</summary>
    public static readonly SKColor[] Colors =
    [
        Kit.Hex("#1f63d8"),
        Kit.Hex("#25a844"),
        Kit.Hex("#d8283a"),
        Kit.Hex("#f28a0c"),
    ];

    private static readonly SKColor BackColor = Kit.Hex("#a03fd0");

    // Face and the darker side below it, inside the cell with a clear margin.
    private const float X = 4, Y = 3, FW = 122, FH = 170, R = 18, Depth = 7;

    public static void Draw(SKCanvas c)
    {
        for (var col = 0; col < 4; col++)
            for (var n = 1; n <= 14; n++)
            {
                var frame = 16 * col + (n <= 7 ? n - 1 : n);
                var (k, m) = (col, n);
                c.Cell(frame % 8 * CellW, frame / 8 * CellH, CellW, CellH, cell => Face(cell, k, m));
            }
        c.Cell(7 * CellW, 0, CellW, CellH, Back);
    }

    public static SKPath FaceShape() => Shapes.RoundRect(X, Y, FW, FH, R);

    /// <summary>A blank tile body in the given colour: shadow, side, face with sheen and rim.</summary>
    public static void Body(SKCanvas c, SKColor baseColor)
    {
        var side = Shapes.RoundRect(X, Y + Depth, FW, FH, R);
        Kit.Shadow(c, side, 0, 1.5f, 1.6f, 0.4f);
        c.Fill(side, baseColor.Darken(0.42f));
        var face = FaceShape();
        c.Fill(face, Kit.Vertical(Y, Y + FH,
            (0f, baseColor.Lighten(0.28f)), (0.45f, baseColor), (1f, baseColor.Darken(0.12f))));
        // Glossy upper half.
        c.Within(face, () => c.Fill(Shapes.Ellipse(CellW / 2f, Y - 30, FW * 0.75f, 95),
            Kit.Vertical(Y, Y + 65, (0f, Kit.White.WithOpacity(0.28f)), (1f, Kit.White.WithOpacity(0.06f)))));
        c.Fill(Shapes.RoundRectRing(X, Y, FW, FH, R, 1.6f), baseColor.Lighten(0.5f).WithOpacity(0.8f));
        c.Fill(Shapes.RoundRectRing(X + 6, Y + 6, FW - 12, FH - 12, R - 6, 1.6f), Kit.White.WithOpacity(0.32f));
    }

    /// <summary>White figure with a dark outline and a soft drop shadow.</summary>
    private static void Emboss(SKCanvas c, SKPath f, SKColor outline, float stroke)
    {
        var rim = Shapes.Stroke(f, stroke);
        Kit.Shadow(c, Shapes.Union(rim, f), 0, 3, 2.5f, 0.35f);
        c.Fill(rim, outline);
        var b = f.TightBounds;
        c.Fill(f, Kit.Vertical(b.Top, b.Bottom, (0f, Kit.White), (0.55f, Kit.White), (1f, Kit.Hex("#e9ecf3"))));
    }

    public static void Face(SKCanvas c, int col, int n)
    {
        var baseColor = Colors[col];
        Body(c, baseColor);
        var dark = baseColor.Darken(0.5f);
        var centre = new SKPoint(CellW / 2f, Y + FH / 2f + 1);
        if (n == 14)
        {
            var star = Shapes.RoundStar(centre.X, centre.Y + 3, 54, 24, 4);
            Emboss(c, star, dark, 7);
            c.Fill(star, Kit.Vertical(centre.Y - 50, centre.Y + 50,
                (0f, Kit.Hex("#fffbe6").WithOpacity(0)), (0.5f, Kit.Hex("#fff0a0").WithOpacity(0.55f)), (1f, Kit.Hex("#ffd34d").WithOpacity(0.85f))));
            Sparkle(c, centre.X + 40, centre.Y - 48, 9);
            Sparkle(c, centre.X - 42, centre.Y + 44, 6);
        }
        else
        {
            var glyphs = Kit.Bold.Centered(Kit.Text(n), n >= 10 ? 74 : 80, centre, maxWidth: 98, tracking: n >= 10 ? -0.06f : 0);
            Emboss(c, glyphs, dark, 7.5f);
        }
        ColourMark(c, col, 21, 22, false);
        ColourMark(c, col, CellW - 21, Y + FH - 19, true);
    }

    /// <summary>A small shape per colour (circle, triangle, diamond, square) so colours can be told apart without hue.</summary>
    private static void ColourMark(SKCanvas c, int col, float x, float y, bool flip)
    {
        const float s = 7.5f;
        var f = col switch
        {
            0 => Shapes.Circle(x, y, s),
            1 => Shapes.Polygon(new(x, y - s * 1.1f), new(x + s * 1.1f, y + s * 0.8f), new(x - s * 1.1f, y + s * 0.8f)),
            2 => Shapes.Polygon(new(x, y - s * 1.2f), new(x + s, y), new(x, y + s * 1.2f), new(x - s, y)),
            _ => Shapes.Rect(x - s * 0.85f, y - s * 0.85f, s * 1.7f, s * 1.7f),
        };
        if (flip) f = Shapes.Turned(f, MathF.PI, x, y);
        c.Fill(Shapes.Stroke(f, 1.2f), Kit.White.WithOpacity(0.75f));
        c.Fill(f, Kit.White.WithOpacity(0.75f));
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        c.FillBlurred(Shapes.Circle(x, y, r * 0.9f), r * 0.35f, Kit.White.WithOpacity(0.5f));
        c.Fill(Shapes.Star(x, y, r, r * 0.28f, 4), Kit.White);
    }

    /// <summary>The tile back: violet with a fine star pattern and a question mark.</summary>
    public static void Back(SKCanvas c)
    {
        Body(c, BackColor);
        var dots = new SKPath();
        for (var row = 0; row < 9; row++)
            for (var k = 0; k < 6; k++)
            {
                var x = 14 + k * 22 + (row % 2) * 11;
                var y = 16 + row * 20;
                dots.AddPath(Shapes.Star(x, y, 4.5f, 2f, 4));
            }
        c.Within(FaceShape(), () => c.Fill(dots, Kit.White.WithOpacity(0.16f)));
        var centre = new SKPoint(CellW / 2f, Y + FH / 2f + 1);
        var disc = Shapes.Circle(centre.X, centre.Y, 38);
        Kit.Shadow(c, disc, 0, 2, 2, 0.3f);
        c.Fill(disc, Kit.Vertical(centre.Y - 38, centre.Y + 38, (0f, BackColor.Lighten(0.25f)), (1f, BackColor.Darken(0.2f))));
        c.Fill(Shapes.Ring(centre.X, centre.Y, 38, 34.5f), Kit.White.WithOpacity(0.85f));
        var q = Kit.Bold.Centered("?", 50, centre + new SKPoint(0, 1));
        Emboss(c, q, BackColor.Darken(0.5f), 5);
    }
}
