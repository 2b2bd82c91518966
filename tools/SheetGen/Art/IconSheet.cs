using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>The slot and item icons: an 8 x 8 grid of 128 x 128 cells (1024 x 1024), index = row * 8 + column.
/// 0 copper coin, 1 silver bar, 2 gold crown (the three reel icons, in rising value), 3 trophy, 4 gold coin,
/// 5 blue gem, 6 green gem, 7 red gem, 8 treasure chest; the other cells are clear.</summary>
public static class IconSheet
{
    public const int Cell = 128, Grid = 8;

    // Icons are drawn on a 160 px board and scaled into their cell.
    private const int Board = 160;

    public static Canvas Build()
    {
        var sheet = new Canvas(Cell * Grid, Cell * Grid);
        Func<Canvas>[] icons =
        [
            () => Coin(Kit.Copper, Rgba.Hex("#7a3510"), Rgba.Hex("#ffd2a8")),
            SilverBar,
            Crown,
            UiArt.Trophy,
            () => Coin(Kit.Gold, Rgba.Hex("#8a5200"), Rgba.Hex("#fff3b0")),
            () => Gem(Rgba.Hex("#2f7bff")),
            () => Gem(Rgba.Hex("#1fbf5a")),
            () => Gem(Rgba.Hex("#ff2f4f")),
            Chest,
        ];
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = icons[i]();
            sheet.DrawImage(icon, 0, 0, icon.W, icon.H, i % Grid * Cell, i / Grid * Cell, Cell, Cell);
        }
        return sheet;
    }

    public static int Count => 9;

    private static void GroundShadow(Canvas c, float cx, float cy, float rx, float ry, float alpha = 0.3f) =>
        c.Fill(c.Rasterize(Shapes.Ellipse(cx, cy, rx, ry)).Blur(ry * 0.6f), Rgba.Black.WithAlpha(alpha));

    /// <summary>A thick coin seen from the front, with a raised star.</summary>
    public static Canvas Coin(Func<float, float, Paint> metal, Rgba dark, Rgba light)
    {
        var c = new Canvas(Board, Board);
        const float cx = 80, cy = 76, r = 58;
        GroundShadow(c, cx, 145, 48, 7);
        // Coin edge below the face.
        c.Fill(Shapes.Circle(cx, cy + 7, r + 2.5f), dark);
        c.Fill(Shapes.Circle(cx, cy + 7, r), dark.Lighten(0.25f));
        c.Fill(Shapes.Circle(cx, cy, r + 2.5f), dark);
        c.Fill(Shapes.Circle(cx, cy, r), metal(cy - r, cy + r));
        c.Fill(Shapes.Ring(cx, cy, r - 7, r - 10), dark.WithAlpha(0.55f));
        c.Fill(Shapes.Ring(cx, cy, r - 10, r - 12), light.WithAlpha(0.6f));
        var inner = Shapes.Circle(cx, cy, r - 12);
        c.Fill(inner, metal(cy + r, cy - r));
        var star = Shapes.RoundStar(cx, cy + 2, 32, 14, 3);
        c.Fill(star.Translated(0, 2.5f), dark.WithAlpha(0.6f));
        c.Fill(star.Translated(0, -1.5f), light.WithAlpha(0.9f));
        c.Fill(star, metal(cy - 32, cy + 34));
        // Shine.
        var shine = c.Rasterize(Shapes.Circle(cx, cy, r)).Intersect(
            c.Rasterize(Shapes.Polygon(new Vector2(cx - 70, cy + 10), new Vector2(cx + 10, cy - 70), new Vector2(cx + 30, cy - 70), new Vector2(cx - 70, cy + 30))));
        c.Fill(shine, Rgba.White.WithAlpha(0.28f));
        TileSheet.Sparkle(c, cx + 38, cy - 42, 10);
        return c;
    }

    public static Canvas SilverBar()
    {
        var c = new Canvas(Board, Board);
        GroundShadow(c, 80, 130, 70, 9, 0.35f);
        // Front face, top face, both ends.
        var front = Shapes.Polygon(new Vector2(14, 124), new Vector2(146, 124), new Vector2(128, 80), new Vector2(32, 80));
        var top = Shapes.Polygon(new Vector2(32, 80), new Vector2(128, 80), new Vector2(114, 44), new Vector2(46, 44));
        var outline = Shapes.Stroke(Figure.Union(front, top), 4);
        var dark = Rgba.Hex("#3b4454");
        c.Fill(outline, dark);
        c.Fill(front, Paints.Vertical(80, 124, (0f, Rgba.Hex("#dfe6ef")), (0.5f, Rgba.Hex("#a3afc0")), (1f, Rgba.Hex("#6f7c90"))));
        c.Fill(top, Paints.Vertical(44, 80, (0f, Rgba.Hex("#f7f9fc")), (1f, Rgba.Hex("#c3ccd9"))));
        c.Fill(Shapes.Line(2.5f, new Vector2(32, 80), new Vector2(128, 80)), Rgba.White);
        // Stamp on the top face.
        c.Fill(Shapes.RoundRectRing(58, 52, 44, 20, 4, 2f), Rgba.Hex("#8593a8"));
        var bar = Kit.Bold.Centered("999", 11, new Vector2(80, 62));
        c.Fill(bar, Rgba.Hex("#8593a8"));
        // Shine stripes on the front.
        var clip = c.Rasterize(front);
        c.Fill(c.Rasterize(Shapes.Polygon(new Vector2(44, 124), new Vector2(62, 124), new Vector2(80, 80), new Vector2(62, 80))).Intersect(clip), Rgba.White.WithAlpha(0.45f));
        c.Fill(c.Rasterize(Shapes.Polygon(new Vector2(70, 124), new Vector2(76, 124), new Vector2(94, 80), new Vector2(88, 80))).Intersect(clip), Rgba.White.WithAlpha(0.35f));
        TileSheet.Sparkle(c, 118, 46, 11);
        return c;
    }

    public static Canvas Crown()
    {
        var c = new Canvas(Board, Board);
        GroundShadow(c, 80, 136, 60, 8, 0.35f);
        const float x0 = 18, x1 = 142, bandTop = 98, bandBot = 126;
        var pb = new PathBuilder();
        pb.MoveTo(x0 + 4, bandTop + 2);
        pb.LineTo(x0, 46);
        pb.LineTo(48, 78);
        pb.LineTo(80, 30);
        pb.LineTo(112, 78);
        pb.LineTo(x1, 46);
        pb.LineTo(x1 - 4, bandTop + 2);
        var body = pb.Build();
        var band = Shapes.RoundRect(x0 + 2, bandTop, x1 - x0 - 4, bandBot - bandTop, 6);
        var balls = Figure.Union(Shapes.Circle(x0, 42, 8), Shapes.Circle(80, 26, 9), Shapes.Circle(x1, 42, 8));
        var dark = Rgba.Hex("#8a4b00");
        var all = Figure.Union(body, band, balls);
        c.Fill(Shapes.Stroke(all, 5), dark);
        // Velvet inside.
        c.Fill(Shapes.Polygon(new Vector2(26, 98), new Vector2(28, 66), new Vector2(48, 86), new Vector2(80, 48), new Vector2(112, 86), new Vector2(132, 66), new Vector2(134, 98)),
            Rgba.Hex("#c0182c"));
        c.Fill(body, Kit.Gold(26, 110));
        c.Fill(balls, Kit.Gold(16, 52));
        c.Fill(band, Kit.Gold(bandTop - 10, bandBot + 6));
        c.Fill(Shapes.Rect(x0 + 4, bandTop + 3, x1 - x0 - 8, 3), Rgba.White.WithAlpha(0.6f));
        // Jewels.
        JewelDot(c, 80, 112, 9, Rgba.Hex("#e0203a"));
        JewelDot(c, 46, 112, 6.5f, Rgba.Hex("#2f7bff"));
        JewelDot(c, 114, 112, 6.5f, Rgba.Hex("#2f7bff"));
        JewelDot(c, 80, 72, 6, Rgba.Hex("#1fbf5a"));
        foreach (var (x, y, r) in new[] { (x0, 42f, 8f), (80f, 26f, 9f), (x1, 42f, 8f) })
            c.Fill(Shapes.Circle(x - r * 0.3f, y - r * 0.35f, r * 0.32f), Rgba.White.WithAlpha(0.85f));
        TileSheet.Sparkle(c, 124, 22, 11);
        return c;
    }

    private static void JewelDot(Canvas c, float x, float y, float r, Rgba col)
    {
        c.Fill(Shapes.Circle(x, y, r + 2), Rgba.Hex("#8a4b00"));
        c.Fill(Shapes.Circle(x, y, r), Paints.Radial(new Vector2(x - r * 0.3f, y - r * 0.3f), r * 1.4f, (0f, col.Lighten(0.5f)), (0.6f, col), (1f, col.Darken(0.35f))));
        c.Fill(Shapes.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.28f), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A cut gem: table, crown and pavilion facets in shades of one colour.</summary>
    public static Canvas Gem(Rgba col)
    {
        var c = new Canvas(Board, Board);
        GroundShadow(c, 80, 142, 44, 7, 0.3f);
        var tl = new Vector2(42, 34); var tr = new Vector2(118, 34);
        var l = new Vector2(14, 64); var r = new Vector2(146, 64);
        var b = new Vector2(80, 140);
        var tTl = new Vector2(58, 34); var tTr = new Vector2(102, 34);
        var gl = new Vector2(50, 64); var gm = new Vector2(80, 64); var gr = new Vector2(110, 64);
        var outline = Shapes.Polygon(tl, tr, r, b, l);
        c.Fill(Shapes.Stroke(outline, 5), col.Darken(0.55f));
        void F(float shade, params Vector2[] pts)
        {
            var cc = shade >= 0 ? col.Lighten(shade) : col.Darken(-shade);
            c.Fill(Shapes.Polygon(pts), cc);
        }
        // Crown facets.
        F(0.15f, tl, tTl, gl, l);
        F(0.55f, tTl, tTr, gm);
        F(0.35f, tTl, gm, gl);
        F(0.25f, tTr, gr, gm);
        F(-0.05f, tTr, tr, r, gr);
        // Pavilion facets.
        F(-0.05f, l, gl, b);
        F(0.2f, gl, gm, b);
        F(-0.25f, gm, gr, b);
        F(-0.45f, gr, r, b);
        var edges = new Figure();
        foreach (var (p, q) in new[] { (tTl, gl), (tTl, gm), (tTr, gm), (tTr, gr), (gl, b), (gm, b), (gr, b), (l, r) })
            edges.Add(Shapes.Line(1.4f, p, q));
        c.Fill(edges, Rgba.White.WithAlpha(0.35f));
        c.Fill(Shapes.Polygon(new Vector2(62, 38), new Vector2(78, 38), new Vector2(66, 52)), Rgba.White.WithAlpha(0.8f));
        TileSheet.Sparkle(c, 118, 36, 12);
        TileSheet.Sparkle(c, 40, 92, 6);
        return c;
    }

    public static Canvas Chest()
    {
        var c = new Canvas(Board, Board);
        GroundShadow(c, 80, 140, 66, 8, 0.35f);
        var wood = Rgba.Hex("#a4592a");
        var dark = Rgba.Hex("#4e2410");
        var box = Shapes.RoundRect(16, 74, 128, 62, 6);
        var lid = new PathBuilder();
        lid.MoveTo(16, 78).LineTo(16, 58).CubicTo(16, 30, 144, 30, 144, 58).LineTo(144, 78);
        var lidF = lid.Build();
        c.Fill(Shapes.Stroke(Figure.Union(box, lidF), 5), dark);
        // Coins glinting under the lid.
        c.Fill(Shapes.Rect(22, 70, 116, 8), Kit.Gold(68, 80));
        c.Fill(box, Paints.Vertical(74, 136, (0f, wood.Lighten(0.1f)), (1f, wood.Darken(0.3f))));
        c.Fill(lidF, Paints.Vertical(36, 78, (0f, wood.Lighten(0.35f)), (1f, wood.Darken(0.05f))));
        // Plank lines.
        c.Fill(Figure.Union(Shapes.Rect(18, 96, 124, 2), Shapes.Rect(18, 116, 124, 2), Shapes.Rect(18, 58, 124, 2)), dark.WithAlpha(0.35f));
        // Gold bands and lock.
        foreach (var x in new[] { 30f, 118f })
        {
            var bandBox = Shapes.Rect(x, 74, 12, 62);
            var bandLid = c.Rasterize(Shapes.Rect(x, 30, 12, 48)).Intersect(c.Rasterize(lidF));
            c.Fill(bandBox, Kit.Gold(74, 136));
            c.Fill(bandLid, Kit.Gold(36, 78));
        }
        c.Fill(Shapes.Rect(16, 72, 128, 7), Kit.Gold(70, 80));
        var plate = Shapes.RoundRect(66, 68, 28, 32, 6);
        c.Fill(Shapes.Stroke(plate, 3), dark);
        c.Fill(plate, Kit.Gold(68, 100));
        c.Fill(Figure.Union(Shapes.Circle(80, 81, 4.5f), Shapes.Polygon(new Vector2(77, 83), new Vector2(83, 83), new Vector2(84, 93), new Vector2(76, 93))), dark);
        TileSheet.Sparkle(c, 128, 40, 11);
        return c;
    }
}
