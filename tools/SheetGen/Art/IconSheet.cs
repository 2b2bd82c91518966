/*
 * Paints nine icons in reading order onto one sheet. Draw walks a table of drawing methods and
 * hands each to the canvas's Cell helper, which moves, clips and scales it, so an icon method
 * works only in its own board coordinates. The icons drawn here are built back to front: ground
 * shadow, dark silhouette, shaded faces, then highlights, so the order of the fills matters.
 * Kit.LoadFont must have run before Draw, because the silver bar's stamp uses Kit.Bold, which
 * throws until a font is loaded.
 */
using SkiaSharp;

namespace SheetGen.Art;

/// <summary>The slot and item icons: an 8 x 8 grid of 128 x 128 cells (1024 x 1024), index = row * 8 + column.
/// 0 copper coin, 1 silver bar, 2 gold crown (the three reel icons, in rising value), 3 trophy, 4 gold coin,
/// 5 blue gem, 6 green gem, 7 red gem, 8 treasure chest; the other cells are clear.</summary>
public static class IconSheet
{
    public const int Cell = 128, Grid = 8, Size = Cell * Grid;

    // Icons are drawn on a 160 px board and scaled into their cell.
    private const int Board = 160;

    /// <summary>
    /// The position in this table is the icon's index on the sheet, so reordering entries changes
    /// what an index shows. Nothing here clears the canvas; cells without an entry keep what the
    /// caller had in them.
    /// </summary>
    public static void Draw(SKCanvas c)
    {
        (Action<SKCanvas> Draw, int Size)[] icons =
        [
            (i => Coin(i, Kit.Copper, Kit.Hex("#7a3510"), Kit.Hex("#ffd2a8")), Board),
            (SilverBar, Board),
            (Crown, Board),
            (UiArt.Trophy, UiArt.TrophySize),
            (i => Coin(i, Kit.Gold, Kit.Hex("#8a5200"), Kit.Hex("#fff3b0")), Board),
            (i => Gem(i, Kit.Hex("#2f7bff")), Board),
            (i => Gem(i, Kit.Hex("#1fbf5a")), Board),
            (i => Gem(i, Kit.Hex("#ff2f4f")), Board),
            (Chest, Board),
        ];
        // Index 8 gives column 0, row 1, hence the corner (0, 128). The cast keeps the scale
        // fractional: 128 / 160 is 0.8, where integer division would give 0.
        for (var i = 0; i < icons.Length; i++)
            c.Cell(i % Grid * Cell, i / Grid * Cell, Cell, Cell, icons[i].Draw, Cell / (float)icons[i].Size);
    }

    /// <summary>
    /// Written by hand, not taken from the table in Draw; the two must change together.
    /// </summary>
    public static int Count => 9;

    /// <summary>
    /// Blur grows with the height: ry = 7 gives a sigma of 4.2. Call it first, as later fills must
    /// cover it.
    /// </summary>
    private static void GroundShadow(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.3f) =>
        c.FillBlurred(Shapes.Ellipse(cx, cy, rx, ry), ry * 0.6f, Kit.Black.WithOpacity(alpha));

    /// <summary>A thick coin seen from the front, with a raised star.</summary>
    public static void Coin(SKCanvas c, Func<float, float, SKShader> metal, SKColor dark, SKColor light)
    {
        // The metal comes as a function because Fill disposes the shader it is given, and the coin
        // needs a fresh one, with its own span, for each of three fills.
        const float cx = 80, cy = 76, r = 58;
        GroundShadow(c, cx, 145, 48, 7);
        // Coin edge below the face.
        c.Fill(Shapes.Circle(cx, cy + 7, r + 2.5f), dark);
        // Same radius as the face but 7 lower, so only a crescent stays visible below it, which
        // reads as the coin's thickness.
        c.Fill(Shapes.Circle(cx, cy + 7, r), dark.Lighten(0.25f));
        c.Fill(Shapes.Circle(cx, cy, r + 2.5f), dark);
        c.Fill(Shapes.Circle(cx, cy, r), metal(cy - r, cy + r));
        c.Fill(Shapes.Ring(cx, cy, r - 7, r - 10), dark.WithOpacity(0.55f));
        c.Fill(Shapes.Ring(cx, cy, r - 10, r - 12), light.WithOpacity(0.6f));
        // The span is passed bottom first, which turns the gradient over: the inner disc is bright
        // at its foot and looks sunk below the rim.
        c.Fill(Shapes.Circle(cx, cy, r - 12), metal(cy + r, cy - r));
        var star = Shapes.RoundStar(cx, cy + 2, 32, 14, 3);
        // A dark copy below and a light copy above peep out from behind the star and make it look
        // raised; both must be drawn before it.
        c.Fill(Shapes.Moved(star, 0, 2.5f), dark.WithOpacity(0.6f));
        c.Fill(Shapes.Moved(star, 0, -1.5f), light.WithOpacity(0.9f));
        c.Fill(star, metal(cy - 32, cy + 34));
        // Shine.
        c.Within(Shapes.Circle(cx, cy, r), () => c.Fill(
            Shapes.Polygon(new(cx - 70, cy + 10), new(cx + 10, cy - 70), new(cx + 30, cy - 70), new(cx - 70, cy + 30)),
            Kit.White.WithOpacity(0.28f)));
        TileSheet.Sparkle(c, cx + 38, cy - 42, 10);
    }

    public static void SilverBar(SKCanvas c)
    {
        GroundShadow(c, 80, 130, 70, 9, 0.35f);
        // Front face, top face, both ends.
        var front = Shapes.Polygon(new(14, 124), new(146, 124), new(128, 80), new(32, 80));
        var top = Shapes.Polygon(new(32, 80), new(128, 80), new(114, 44), new(46, 44));
        // Half of the 4 px band lies inside the faces and is painted over next, leaving a 2 px
        // outline.
        c.Fill(Shapes.Stroke(Shapes.Union(front, top), 4), Kit.Hex("#3b4454"));
        c.Fill(front, Kit.Vertical(80, 124, (0f, Kit.Hex("#dfe6ef")), (0.5f, Kit.Hex("#a3afc0")), (1f, Kit.Hex("#6f7c90"))));
        c.Fill(top, Kit.Vertical(44, 80, (0f, Kit.Hex("#f7f9fc")), (1f, Kit.Hex("#c3ccd9"))));
        c.Fill(Shapes.Line(2.5f, new(32, 80), new(128, 80)), Kit.White);
        // Stamp on the top face.
        var stamp = Kit.Hex("#8593a8");
        c.Fill(Shapes.RoundRectRing(58, 52, 44, 20, 4, 2f), stamp);
        // (80, 62) is the middle of the stamp's frame, which spans 58..102 by 52..72.
        c.Fill(Kit.Bold.Centered("999", 11, new SKPoint(80, 62)), stamp);
        // Shine stripes on the front.
        c.Within(front, () =>
        {
            // Both stripes lean 18 px to the right over the face's height, parallel to its left
            // side (14 to 32).
            c.Fill(Shapes.Polygon(new(44, 124), new(62, 124), new(80, 80), new(62, 80)), Kit.White.WithOpacity(0.45f));
            c.Fill(Shapes.Polygon(new(70, 124), new(76, 124), new(94, 80), new(88, 80)), Kit.White.WithOpacity(0.35f));
        });
        TileSheet.Sparkle(c, 118, 46, 11);
    }

    public static void Crown(SKCanvas c)
    {
        GroundShadow(c, 80, 136, 60, 8, 0.35f);
        const float x0 = 18, x1 = 142, bandTop = 98, bandBot = 126;
        var body = Shapes.Polygon(new(x0 + 4, bandTop + 2), new(x0, 46), new(48, 78), new(80, 30), new(112, 78), new(x1, 46), new(x1 - 4, bandTop + 2));
        // The body reaches 2 px below bandTop, so the band, painted later, overlaps its foot
        // without a seam.
        var band = Shapes.RoundRect(x0 + 2, bandTop, x1 - x0 - 4, bandBot - bandTop, 6);
        var balls = Shapes.Union(Shapes.Circle(x0, 42, 8), Shapes.Circle(80, 26, 9), Shapes.Circle(x1, 42, 8));
        var dark = Kit.Hex("#8a4b00");
        c.Fill(Shapes.Stroke(Shapes.Union(body, band, balls), 5), dark);
        // Velvet inside.
        c.Fill(Shapes.Polygon(new(26, 98), new(28, 66), new(48, 86), new(80, 48), new(112, 86), new(132, 66), new(134, 98)),
            Kit.Hex("#c0182c"));
        c.Fill(body, Kit.Gold(26, 110));
        c.Fill(balls, Kit.Gold(16, 52));
        // The gradient runs from 88 to 132 while the band covers 98..126, so the extreme light and
        // dark tones fall outside it.
        c.Fill(band, Kit.Gold(bandTop - 10, bandBot + 6));
        c.Fill(Shapes.Rect(x0 + 4, bandTop + 3, x1 - x0 - 8, 3), Kit.White.WithOpacity(0.6f));
        // Jewels.
        JewelDot(c, 80, 112, 9, Kit.Hex("#e0203a"));
        JewelDot(c, 46, 112, 6.5f, Kit.Hex("#2f7bff"));
        JewelDot(c, 114, 112, 6.5f, Kit.Hex("#2f7bff"));
        JewelDot(c, 80, 72, 6, Kit.Hex("#1fbf5a"));
        // These centres and radii repeat those of the balls above; keep them equal, or the glints
        // leave their balls.
        foreach (var (x, y, r) in new[] { (x0, 42f, 8f), (80f, 26f, 9f), (x1, 42f, 8f) })
            c.Fill(Shapes.Circle(x - r * 0.3f, y - r * 0.35f, r * 0.32f), Kit.White.WithOpacity(0.85f));
        TileSheet.Sparkle(c, 124, 22, 11);
    }

    private static void JewelDot(SKCanvas c, float x, float y, float r, SKColor col)
    {
        c.Fill(Shapes.Circle(x, y, r + 2), Kit.Hex("#8a4b00"));
        // The gradient's centre sits up and to the left. From there the far rim is about 1.42 r
        // away, so the darkest tone is reached just at the lower right.
        c.Fill(Shapes.Circle(x, y, r), Kit.Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f,
            (0f, col.Lighten(0.5f)), (0.6f, col), (1f, col.Darken(0.35f))));
        c.Fill(Shapes.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.28f), Kit.White.WithOpacity(0.9f));
    }

    /// <summary>A cut gem: table, crown and pavilion facets in shades of one colour.</summary>
    public static void Gem(SKCanvas c, SKColor col)
    {
        GroundShadow(c, 80, 142, 44, 7, 0.3f);
        // Facets are built from these shared corners and together tile the outline without gaps;
        // moving a point reshapes all facets that meet there.
        SKPoint tl = new(42, 34), tr = new(118, 34);
        SKPoint l = new(14, 64), r = new(146, 64);
        SKPoint b = new(80, 140);
        SKPoint tTl = new(58, 34), tTr = new(102, 34);
        SKPoint gl = new(50, 64), gm = new(80, 64), gr = new(110, 64);
        c.Fill(Shapes.Stroke(Shapes.Polygon(tl, tr, r, b, l), 5), col.Darken(0.55f));
        // The sign picks the direction: 0.2 mixes 20% towards white, -0.45 mixes 45% towards
        // black.
        void F(float shade, params SKPoint[] pts) =>
            c.Fill(Shapes.Polygon(pts), shade >= 0 ? col.Lighten(shade) : col.Darken(-shade));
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
        // Lines are gathered into one path and filled once, so the translucent white does not
        // build up where they meet.
        var edges = new SKPath();
        foreach (var (p, q) in new[] { (tTl, gl), (tTl, gm), (tTr, gm), (tTr, gr), (gl, b), (gm, b), (gr, b), (l, r) })
            edges.AddPath(Shapes.Line(1.4f, p, q));
        c.Fill(edges, Kit.White.WithOpacity(0.35f));
        c.Fill(Shapes.Polygon(new(62, 38), new(78, 38), new(66, 52)), Kit.White.WithOpacity(0.8f));
        TileSheet.Sparkle(c, 118, 36, 12);
        TileSheet.Sparkle(c, 40, 92, 6);
    }

    public static void Chest(SKCanvas c)
    {
        GroundShadow(c, 80, 140, 66, 8, 0.35f);
        var wood = Kit.Hex("#a4592a");
        var dark = Kit.Hex("#4e2410");
        var box = Shapes.RoundRect(16, 74, 128, 62, 6);
        var lid = new SKPath();
        lid.MoveTo(16, 78);
        lid.LineTo(16, 58);
        // The curve stays below its control points: at the middle it reaches y = (58 + 90 + 90 +
        // 58) / 8 = 37, which is why the lid's gradient starts at 36.
        lid.CubicTo(16, 30, 144, 30, 144, 58);
        lid.LineTo(144, 78);
        lid.Close();
        c.Fill(Shapes.Stroke(Shapes.Union(box, lid), 5), dark);
        // Coins glinting under the lid.
        c.Fill(Shapes.Rect(22, 70, 116, 8), Kit.Gold(68, 80));
        c.Fill(box, Kit.Vertical(74, 136, (0f, wood.Lighten(0.1f)), (1f, wood.Darken(0.3f))));
        c.Fill(lid, Kit.Vertical(36, 78, (0f, wood.Lighten(0.35f)), (1f, wood.Darken(0.05f))));
        // Plank lines.
        c.Fill(Shapes.Union(Shapes.Rect(18, 96, 124, 2), Shapes.Rect(18, 116, 124, 2), Shapes.Rect(18, 58, 124, 2)), dark.WithOpacity(0.35f));
        // Gold bands and lock.
        foreach (var x in new[] { 30f, 118f })
        {
            c.Fill(Shapes.Rect(x, 74, 12, 62), Kit.Gold(74, 136));
            // The strip starts at y = 30, above the lid's top, so it is clipped to the curve; the
            // strip on the box needs no clip.
            c.Within(lid, () => c.Fill(Shapes.Rect(x, 30, 12, 48), Kit.Gold(36, 78)));
        }
        // Covers the overlap of the box's top (74) and the lid's foot (78), so it must follow
        // both.
        c.Fill(Shapes.Rect(16, 72, 128, 7), Kit.Gold(70, 80));
        var plate = Shapes.RoundRect(66, 68, 28, 32, 6);
        c.Fill(Shapes.Stroke(plate, 3), dark);
        c.Fill(plate, Kit.Gold(68, 100));
        c.Fill(Shapes.Union(Shapes.Circle(80, 81, 4.5f), Shapes.Polygon(new(77, 83), new(83, 83), new(84, 93), new(76, 93))), dark);
        TileSheet.Sparkle(c, 128, 40, 11);
    }
}
