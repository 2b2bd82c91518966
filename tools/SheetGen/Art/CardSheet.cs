/*
 * Draws a sheet of playing-card faces, four suits of fourteen ranks plus one card back, with
 * vector shapes in code. Draw walks suits and ranks, works out each card's cell and hands Cell a
 * callback that paints one card in that cell's own coordinates, with the origin at its top left.
 * An ordinary face is layered: Blank lays down shadow, body and rim, then the ace, pip or court
 * painter fills the middle, and Corner adds the rank and sign twice. No state is kept between
 * calls, but paint order matters, since later fills cover earlier ones.
 */
using SkiaSharp;

namespace SheetGen.Art;

/// <summary>The playing-card face sheet: 8 x 8 cells of 130 x 184; suit c in rows 2c and 2c + 1.</summary>
public static class CardSheet
{
    /// <summary>
    /// The sheet comes to 1040 x 1472 pixels; code that cuts cards out of it depends on these sizes
    /// and on the frame order in Draw.
    /// </summary>
    public const int CellW = 130, CellH = 184, W = CellW * 8, H = CellH * 8;

    // Card body inside its cell: a one-pixel clear margin keeps neighbouring cells from bleeding when filtered.
    private const float BX = 1, BY = 1, BW = 128, BH = 180, BR = 11;

    /// <summary>
    /// Indexed directly by rank, so entry 0 only fills the gap; the last index is 13, which is why
    /// rank 14 cannot go through Face.
    /// </summary>
    private static readonly string[] RankText = ["", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static void Draw(SKCanvas c)
    {
        for (var suit = 0; suit < 4; suit++)
        {
            for (var rank = 1; rank <= 14; rank++)
            {
                // Column 7 is skipped in both rows of a suit: ranks 1 to 7 take columns 0 to 6 of
                // the first row, ranks 8 to 14 take columns 0 to 6 of the second. For suit 1, rank
                // 8 the frame is 16 + 8 = 24, which is column 0 of row 3.
                var frame = 16 * suit + (rank <= 7 ? rank - 1 : rank);
                // A for loop's variables are shared by all lambdas made in it, so copies give each
                // callback its own suit and rank however late it runs.
                var (s, r) = (suit, rank);
                c.Cell(frame % 8 * CellW, frame / 8 * CellH, CellW, CellH, cell =>
                {
                    if (r == 14) StarCard(cell);
                    else Face(cell, s, r);
                });
            }
        }
        // The back goes in frame 7, the first of the cells the faces leave free.
        c.Cell(7 * CellW, 0, CellW, CellH, Back);
    }

    /// <summary>
    /// Reaches from 1 to 129 across and 1 to 181 down, which leaves three pixels below for the
    /// shadow and one on the other sides.
    /// </summary>
    public static SKPath Body() => Shapes.RoundRect(BX, BY, BW, BH, BR);

    /// <summary>White card with its shadow and rim.</summary>
    public static void Blank(SKCanvas c)
    {
        var body = Body();
        Kit.Shadow(c, body, 0, 1.6f, 1.1f, 0.45f);
        c.Fill(body, Kit.Vertical(BY, BY + BH, (0f, Kit.Hex("#ffffff")), (0.6f, Kit.Hex("#fbfbf8")), (1f, Kit.Hex("#f1f1ec"))));
        c.Fill(Shapes.RoundRectRing(BX, BY, BW, BH, BR, 1.5f), Kit.Hex("#8f96a3"));
    }

    /// <summary>
    /// Expects rank 1 to 13 and a canvas whose origin is the cell's corner. Blank must come first,
    /// because its opaque body would cover anything already drawn.
    /// </summary>
    public static void Face(SKCanvas c, int suit, int rank)
    {
        Blank(c);
        var ink = Kit.SuitColor(suit);
        if (rank == 1) Ace(c, suit, ink);
        else if (rank <= 10) Pips(c, suit, rank, ink);
        else Court(c, suit, rank, ink);
        Corner(c, suit, rank, ink, flip: false);
        Corner(c, suit, rank, ink, flip: true);
    }

    // Half a turn about the centre of the card body.
    private static SKPath Turned(SKPath p) => Shapes.Turned(p, MathF.PI, CellW / 2f, (BY * 2 + BH) / 2f);

    /// <summary>Rank at the top left and suit sign at the top right (turned half round for the lower corners).</summary>
    private static void Corner(SKCanvas c, int suit, int rank, SKColor ink, bool flip)
    {
        const float cap = 36;
        var text = RankText[rank];
        // Ten is the only rank with two characters, so it is narrowed, tightened and started
        // further left to stay clear of the suit sign.
        var rankPath = rank == 10
            ? Kit.Bold.TopLeft(text, cap, 5.5f, 9, squeeze: 0.74f, tracking: -0.075f)
            : Kit.Bold.TopLeft(text, cap, 9, 9, squeeze: rank == 12 ? 0.92f : 1f);
        var sign = Suits.Sign(suit, 107.5f, 25.5f, 25);
        if (flip)
        {
            // The half turn maps (x, y) to (130 - x, 182 - y): the sign at (107.5, 25.5) lands at
            // (22.5, 156.5), the lower left corner.
            rankPath = Turned(rankPath);
            sign = Turned(sign);
        }
        c.Fill(rankPath, ink);
        c.Fill(sign, ink);
    }

    /// <summary>
    /// Collects spots as a column and a height t, 0 for the top row and 1 for the bottom, then
    /// draws them all at one size. The spots listed for a rank must add up to that rank.
    /// </summary>
    private static void Pips(SKCanvas c, int suit, int rank, SKColor ink)
    {
        const float l = 37, m = 65, r = 93;
        // Nine and ten have four rows in the side columns, so they spread a little further and use
        // smaller signs: rows lie 64 / 3 = 21.3 apart and a sign is 18.5 high.
        var dense = rank >= 9;
        float top = dense ? 59 : 61, bot = dense ? 123 : 121;
        // Both spans are centred on 91, the middle of the body, so t = 0.5 gives 91 in either
        // case. The ten's upper middle pip, t = 1/6, lands at 59 + 64 / 6 = 69.7.
        float Y(float t) => top + (bot - top) * t;
        var spots = new List<(float X, float T)>();
        void Side(params float[] ts) { foreach (var t in ts) { spots.Add((l, t)); spots.Add((r, t)); } }
        void Mid(params float[] ts) { foreach (var t in ts) spots.Add((m, t)); }
        switch (rank)
        {
            case 2: Mid(0, 1); break;
            case 3: Mid(0, 0.5f, 1); break;
            case 4: Side(0, 1); break;
            case 5: Side(0, 1); Mid(0.5f); break;
            case 6: Side(0, 0.5f, 1); break;
            case 7: Side(0, 0.5f, 1); Mid(0.25f); break;
            case 8: Side(0, 0.5f, 1); Mid(0.25f, 0.75f); break;
            case 9: Side(0, 1 / 3f, 2 / 3f, 1); Mid(0.5f); break;
            // Only ten gets here, as Face sends ranks 2 to 10: eight pips at the sides and two in
            // the middle.
            default: Side(0, 1 / 3f, 2 / 3f, 1); Mid(1 / 6f, 5 / 6f); break;
        }
        var h = dense ? 18.5f : rank >= 7 ? 22f : 24f;
        foreach (var (x, t) in spots)
        {
            // Pips exactly on the middle row stand upright.
            c.Fill(Suits.Sign(suit, x, Y(t), h, flip: t > 0.5f), ink);
        }
    }

    private static void Ace(SKCanvas c, int suit, SKColor ink)
    {
        const float cx = 65, cy = 91;
        var h = suit switch { Suits.Spades => 68f, Suits.Diamonds => 64f, _ => 58f };
        var sign = Suits.Sign(suit, cx, cy, h);
        c.Fill(sign, ink);
        // A soft highlight on the upper half gives the big sign some depth.
        c.Within(sign, () => c.FillBlurred(Shapes.Ellipse(cx - 10, cy - 26, 26, 18), 5, Kit.White.WithOpacity(0.22f)));
    }

    private static void Court(SKCanvas c, int suit, int rank, SKColor ink)
    {
        // The panel is centred on (65, 91) like the body, and runs from 23 to 107 across and 54 to
        // 128 down.
        const float x = 23, y = 54, w = 84, h = 74;
        var red = Suits.IsRed(suit);
        var panel = Shapes.RoundRect(x, y, w, h, 9);
        Kit.Shadow(c, panel, 0, 1.2f, 1.2f, 0.25f);
        c.Fill(panel, Kit.Vertical(y, y + h,
            (0f, red ? Kit.Hex("#f0525a") : Kit.Hex("#47539a")),
            (1f, red ? Kit.Hex("#a8141f") : Kit.Hex("#1b2152"))));
        // Fine rays behind the emblem.
        var rays = new SKPath();
        // One wedge every 15 degrees, each 7.5 degrees wide. Their length of 90 exceeds the 57 or
        // so to the panel's furthest corner, so they have to be drawn within the panel.
        for (var i = 0; i < 24; i++)
        {
            var a0 = i * MathF.PI / 12;
            var a1 = a0 + MathF.PI / 24;
            rays.AddPoly([new(65, 90), new(65 + 90 * MathF.Cos(a0), 90 + 90 * MathF.Sin(a0)),
                new(65 + 90 * MathF.Cos(a1), 90 + 90 * MathF.Sin(a1))]);
        }
        c.Within(panel, () => c.Fill(rays, Kit.White.WithOpacity(0.07f)));
        c.Fill(Shapes.RoundRectRing(x, y, w, h, 9, 2.4f), Kit.Hex("#e2ad3b"));
        c.Fill(Shapes.RoundRectRing(x + 4, y + 4, w - 8, h - 8, 6, 1f), Kit.Hex("#f5d27a").WithOpacity(0.7f));

        // Emblem over the letter.
        const float ex = 65, ey = 67;
        switch (rank)
        {
            case 13: Crown(c, ex, ey + 1, 34, 20, 3); break;
            case 12: Crown(c, ex, ey + 2, 32, 17, 5); break;
            default: Medal(c, suit, ex, ey, ink); break;
        }

        var letter = Kit.Bold.Centered(RankText[rank], 31, new SKPoint(65, 99), squeeze: rank == 12 ? 0.92f : 1f);
        Kit.Shadow(c, letter, 0, 1.4f, 1.0f, 0.45f);
        c.Fill(letter, Kit.Vertical(83, 115, (0f, Kit.White), (1f, Kit.Hex("#ffe9b0"))));

        // Small signs in the panel's lower corners.
        c.Fill(Suits.Sign(suit, x + 12, y + h - 11, 11), Kit.White.WithOpacity(0.9f));
        c.Fill(Suits.Sign(suit, x + w - 12, y + h - 11, 11), Kit.White.WithOpacity(0.9f));
    }

    /// <summary>A gold crown: points tipped with balls, a jewelled band.</summary>
    public static void Crown(SKCanvas c, float cx, float cy, float w, float h, int points)
    {
        // Line widths, balls and jewels are sized for a crown 34 wide and scale with k; heights
        // follow h instead.
        var k = w / 34f;
        var x0 = cx - w / 2;
        var bandTop = cy + h * 0.18f;
        var bandBot = cy + h * 0.5f;
        var tipY = cy - h * 0.42f;
        var valleyY = cy - h * (points == 3 ? 0.02f : 0.12f);
        // Divides by points - 1, so a crown needs at least two points; the first and last tips
        // stand exactly on the band's ends.
        float TipX(int i) => x0 + w * i / (points - 1);
        // On a five-point crown the second and fourth tips sit lower, so tall and short points
        // alternate.
        float TipY(int i) => points == 5 && (i == 1 || i == 3) ? tipY + h * 0.14f : tipY;
        var crown = new SKPath();
        crown.MoveTo(x0, bandBot);
        crown.LineTo(x0, bandTop);
        for (var i = 0; i < points; i++)
        {
            // Each valley lies halfway between the tip before and the tip about to be drawn, so
            // there is none before the first.
            if (i > 0) crown.LineTo(x0 + w * (i - 0.5f) / (points - 1), valleyY);
            crown.LineTo(TipX(i), TipY(i));
        }
        crown.LineTo(x0 + w, bandBot);
        crown.Close();
        var outline = Shapes.Stroke(crown, 2.4f * k);
        var balls = new SKPath();
        for (var i = 0; i < points; i++)
            balls.AddCircle(TipX(i), TipY(i) - k, (points == 3 ? 3.6f : 2.9f) * k);
        var dark = Kit.Hex("#8a5200");
        Kit.Shadow(c, Shapes.Union(outline, balls), 0, 1.2f * k, 1f * k, 0.3f);
        // The dark strokes go down before the gold, which then covers whatever part of them falls
        // inside the shapes and leaves a rim.
        c.Fill(outline, dark);
        c.Fill(Shapes.Stroke(balls, 2.2f * k), dark);
        c.Fill(crown, Kit.Gold(tipY, bandBot));
        c.Fill(balls, Kit.Gold(tipY - 4 * k, tipY + 3 * k));
        c.Fill(Shapes.Rect(x0, bandTop, w, bandBot - bandTop), Kit.Gold(bandTop - 6 * k, bandBot + 4 * k));
        c.Fill(Shapes.Rect(x0, bandTop - 0.6f * k, w, 1.4f * k), dark.WithOpacity(0.7f));
        // Jewels on the band.
        var jy = (bandTop + bandBot) / 2;
        c.Fill(Shapes.Circle(cx, jy, 3.2f * k), Kit.Hex("#d8232f"));
        c.Fill(Shapes.Circle(cx - w * 0.3f, jy, 2.4f * k), Kit.Hex("#2a6be0"));
        c.Fill(Shapes.Circle(cx + w * 0.3f, jy, 2.4f * k), Kit.Hex("#2a6be0"));
        c.Fill(Shapes.Circle(cx - k, jy - k, k), Kit.White.WithOpacity(0.8f));
    }

    private static void Medal(SKCanvas c, int suit, float cx, float cy, SKColor ink)
    {
        var disc = Shapes.Circle(cx, cy, 11);
        Kit.Shadow(c, disc, 0, 1.2f, 1f, 0.3f);
        // Slightly larger than the gold disc painted over it, so a dark edge 1.2 wide remains.
        c.Fill(Shapes.Circle(cx, cy, 12.2f), Kit.Hex("#8a5200"));
        c.Fill(disc, Kit.Gold(cy - 11, cy + 11));
        c.Fill(Shapes.Circle(cx, cy, 8.2f), Kit.White);
        c.Fill(Suits.Sign(suit, cx, cy, 10.5f), ink);
    }

    /// <summary>The unused fourteenth face: a star card.</summary>
    public static void StarCard(SKCanvas c)
    {
        Blank(c);
        var rim = Kit.Hex("#c77a06");
        var star = Shapes.RoundStar(65, 95, 46, 20, 3);
        Kit.Shadow(c, star, 0, 2, 2, 0.25f);
        c.Fill(Shapes.Stroke(star, 4), rim);
        c.Fill(star, Kit.Gold(49, 141));
        foreach (var flip in new[] { false, true })
        {
            var s = Shapes.RoundStar(24, 28, 17, 7.5f, 1.5f);
            if (flip) s = Turned(s);
            c.Fill(Shapes.Stroke(s, 2.4f), rim);
            // The gold is passed as a function, not with fixed rows as for the large star, because
            // the two small stars lie at different heights, y 28 and 154.
            Kit.FillSpan(c, s, Kit.Gold);
        }
    }

    /// <summary>Card back: blue field with a fine lattice and a star medallion.</summary>
    public static void Back(SKCanvas c)
    {
        var body = Body();
        Kit.Shadow(c, body, 0, 1.6f, 1.1f, 0.45f);
        c.Fill(body, Kit.White);
        c.Fill(Shapes.RoundRectRing(BX, BY, BW, BH, BR, 1.5f), Kit.Hex("#8f96a3"));
        // Inset seven pixels from the body on every side, which leaves the white body showing as a
        // border.
        const float ix = 8, iy = 8, iw = 114, ih = 166;
        var field = Shapes.RoundRect(ix, iy, iw, ih, 7);
        c.Fill(field, Kit.Radial(new SKPoint(65, 80), 110, (0f, Kit.Hex("#3d7df0")), (1f, Kit.Hex("#1a3c98"))));
        var lattice = new SKPath();
        // Each step adds two crossing diagonals 190 high, more than the field's lower edge at 174.
        // Starting at -200 and running to 307 covers both sides of the field despite the slant.
        for (var k = -200f; k < 320; k += 13)
        {
            lattice.AddPath(Shapes.Line(1.3f, new(k, 0), new(k + 190, 190)));
            lattice.AddPath(Shapes.Line(1.3f, new(k + 190, 0), new(k, 190)));
        }
        c.Within(field, () => c.Fill(lattice, Kit.White.WithOpacity(0.16f)));
        c.Fill(Shapes.RoundRectRing(ix + 5, iy + 5, iw - 10, ih - 10, 4, 1.4f), Kit.White.WithOpacity(0.75f));
        // An opaque disc hides the lattice behind the star, so it must follow the lattice.
        c.Fill(Shapes.Circle(65, 92, 30), Kit.Hex("#1a3c98"));
        c.Fill(Shapes.Ring(65, 92, 30, 27), Kit.White.WithOpacity(0.9f));
        var star = Shapes.RoundStar(65, 93, 20, 9, 2);
        c.Fill(Shapes.Stroke(star, 2.5f), Kit.Hex("#8a5200"));
        c.Fill(star, Kit.Gold(73, 113));
    }
}
