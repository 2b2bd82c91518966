using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>The playing-card face sheet: 8 x 8 cells of 130 x 184; suit c in rows 2c and 2c + 1.</summary>
public static class CardSheet
{
    public const int CellW = 130, CellH = 184;

    // Card body inside its cell: a one-pixel clear margin keeps neighbouring cells from bleeding when filtered.
    private const float BX = 1, BY = 1, BW = 128, BH = 180, BR = 11;

    private static readonly string[] RankText = ["", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static Canvas Build()
    {
        var sheet = new Canvas(CellW * 8, CellH * 8);
        for (var suit = 0; suit < 4; suit++)
        {
            for (var rank = 1; rank <= 14; rank++)
            {
                var frame = 16 * suit + (rank <= 7 ? rank - 1 : rank);
                var cell = rank == 14 ? StarCard() : Face(suit, rank);
                sheet.Draw(cell, frame % 8 * CellW, frame / 8 * CellH);
            }
        }
        sheet.Draw(Back(), 7 * CellW, 0);
        return sheet;
    }

    public static Figure Body() => Shapes.RoundRect(BX, BY, BW, BH, BR);

    /// <summary>White card with its shadow and rim.</summary>
    public static Canvas Blank()
    {
        var c = new Canvas(CellW, CellH);
        Kit.Shadow(c, Body(), 0, 1.6f, 1.1f, 0.45f);
        c.Fill(Body(), Paints.Vertical(BY, BY + BH, (0f, Rgba.Hex("#ffffff")), (0.6f, Rgba.Hex("#fbfbf8")), (1f, Rgba.Hex("#f1f1ec"))));
        c.Fill(Shapes.RoundRectRing(BX, BY, BW, BH, BR, 1.5f), Rgba.Hex("#8f96a3"));
        return c;
    }

    public static Canvas Face(int suit, int rank)
    {
        var c = Blank();
        var ink = Kit.SuitColor(suit);
        if (rank == 1) Ace(c, suit, ink);
        else if (rank <= 10) Pips(c, suit, rank, ink);
        else Court(c, suit, rank, ink);
        Corner(c, suit, rank, ink, flip: false);
        Corner(c, suit, rank, ink, flip: true);
        return c;
    }

    private static readonly Matrix3x2 Turn = Matrix3x2.CreateRotation(MathF.PI, new Vector2(CellW / 2f, (BY * 2 + BH) / 2f));

    /// <summary>Rank at the top left and suit sign at the top right (turned half round for the lower corners).</summary>
    private static void Corner(Canvas c, int suit, int rank, Rgba ink, bool flip)
    {
        const float cap = 36;
        var text = RankText[rank];
        Figure rankPath = rank == 10
            ? Kit.Bold.TopLeft(text, cap, 5.5f, 9, squeeze: 0.74f, tracking: -0.075f)
            : Kit.Bold.TopLeft(text, cap, 9, 9, squeeze: rank == 12 ? 0.92f : 1f);
        var sign = Suits.Sign(suit, 107.5f, 25.5f, 25);
        if (flip)
        {
            rankPath = rankPath.Transformed(Turn);
            sign = sign.Transformed(Turn);
        }
        c.Fill(rankPath, ink);
        c.Fill(sign, ink);
    }

    private static void Pip(Canvas c, int suit, float x, float y, float h, Rgba ink)
    {
        var flip = y > 93 + 1;
        c.Fill(Suits.Sign(suit, x, y, h, flip), ink);
    }

    private static void Pips(Canvas c, int suit, int rank, Rgba ink)
    {
        const float l = 37, m = 65, r = 93;
        var dense = rank >= 9;
        float top = dense ? 59 : 61, bot = dense ? 123 : 121;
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
            default: Side(0, 1 / 3f, 2 / 3f, 1); Mid(1 / 6f, 5 / 6f); break;
        }
        var h = dense ? 18.5f : rank >= 7 ? 22f : 24f;
        foreach (var (x, t) in spots)
        {
            // Pips exactly on the middle row stand upright.
            var y = Y(t);
            c.Fill(Suits.Sign(suit, x, y, h, flip: t > 0.5f), ink);
        }
    }

    private static void Ace(Canvas c, int suit, Rgba ink)
    {
        const float cx = 65, cy = 91;
        var h = suit switch { Suits.Spades => 68f, Suits.Diamonds => 64f, _ => 58f };
        var sign = Suits.Sign(suit, cx, cy, h);
        c.Fill(sign, ink);
        // A soft highlight on the upper half gives the big sign some depth.
        var m = c.Rasterize(sign).Intersect(c.Rasterize(Shapes.Ellipse(cx - 10, cy - 26, 26, 18)).Blur(5));
        c.Fill(m, Rgba.White.WithAlpha(0.22f));
    }

    private static void Court(Canvas c, int suit, int rank, Rgba ink)
    {
        const float x = 23, y = 54, w = 84, h = 74;
        var red = Suits.IsRed(suit);
        var panel = Shapes.RoundRect(x, y, w, h, 9);
        Kit.Shadow(c, panel, 0, 1.2f, 1.2f, 0.25f);
        c.Fill(panel, Paints.Vertical(y, y + h,
            (0f, red ? Rgba.Hex("#f0525a") : Rgba.Hex("#47539a")),
            (1f, red ? Rgba.Hex("#a8141f") : Rgba.Hex("#1b2152"))));
        // Fine rays behind the emblem.
        var rays = new Figure();
        for (var i = 0; i < 24; i++)
        {
            var a0 = i * MathF.PI / 12;
            var a1 = a0 + MathF.PI / 24;
            rays.Add(Shapes.Polygon(new Vector2(65, 90), new Vector2(65 + 90 * MathF.Cos(a0), 90 + 90 * MathF.Sin(a0)),
                new Vector2(65 + 90 * MathF.Cos(a1), 90 + 90 * MathF.Sin(a1))));
        }
        c.Fill(c.Rasterize(rays).Intersect(c.Rasterize(panel)), Rgba.White.WithAlpha(0.07f));
        c.Fill(Shapes.RoundRectRing(x, y, w, h, 9, 2.4f), Rgba.Hex("#e2ad3b"));
        c.Fill(Shapes.RoundRectRing(x + 4, y + 4, w - 8, h - 8, 6, 1f), Rgba.Hex("#f5d27a").WithAlpha(0.7f));

        // Emblem over the letter.
        const float ex = 65, ey = 67;
        switch (rank)
        {
            case 13: Crown(c, ex, ey + 1, 34, 20, 3); break;
            case 12: Crown(c, ex, ey + 2, 32, 17, 5); break;
            default: Medal(c, suit, ex, ey, ink); break;
        }

        var letter = Kit.Bold.Centered(RankText[rank], 31, new Vector2(65, 99), squeeze: rank == 12 ? 0.92f : 1f);
        Kit.Shadow(c, letter, 0, 1.4f, 1.0f, 0.45f);
        c.Fill(letter, Paints.Vertical(83, 115, (0f, Rgba.White), (1f, Rgba.Hex("#ffe9b0"))));

        // Small signs in the panel's lower corners.
        c.Fill(Suits.Sign(suit, x + 12, y + h - 11, 11), Rgba.White.WithAlpha(0.9f));
        c.Fill(Suits.Sign(suit, x + w - 12, y + h - 11, 11), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A gold crown: points tipped with balls, a jewelled band.</summary>
    public static void Crown(Canvas c, float cx, float cy, float w, float h, int points)
    {
        var k = w / 34f;
        var x0 = cx - w / 2;
        var bandTop = cy + h * 0.18f;
        var bandBot = cy + h * 0.5f;
        var pb = new PathBuilder();
        pb.MoveTo(x0, bandBot);
        pb.LineTo(x0, bandTop);
        var tipY = cy - h * 0.42f;
        var valleyY = cy - h * (points == 3 ? 0.02f : 0.12f);
        for (var i = 0; i < points; i++)
        {
            var tx = x0 + w * i / (points - 1);
            if (i > 0)
            {
                var vx = x0 + w * (i - 0.5f) / (points - 1);
                pb.LineTo(vx, valleyY);
            }
            var ty = points == 5 && (i == 1 || i == 3) ? tipY + h * 0.14f : tipY;
            pb.LineTo(tx, ty);
        }
        pb.LineTo(x0 + w, bandBot);
        var crown = pb.Build();
        var outline = Shapes.Stroke(crown, 2.4f * k);
        var balls = new Figure();
        for (var i = 0; i < points; i++)
        {
            var tx = x0 + w * i / (points - 1);
            var ty = points == 5 && (i == 1 || i == 3) ? tipY + h * 0.14f : tipY;
            balls.Add(Shapes.Circle(tx, ty - k, (points == 3 ? 3.6f : 2.9f) * k));
        }
        var dark = Rgba.Hex("#8a5200");
        Kit.Shadow(c, Figure.Union(outline, balls), 0, 1.2f * k, 1f * k, 0.3f);
        c.Fill(outline, dark);
        c.Fill(Shapes.Stroke(balls, 2.2f * k), dark);
        c.Fill(crown, Kit.Gold(tipY, bandBot));
        c.Fill(balls, Kit.Gold(tipY - 4 * k, tipY + 3 * k));
        c.Fill(Shapes.Rect(x0, bandTop, w, bandBot - bandTop), Kit.Gold(bandTop - 6 * k, bandBot + 4 * k));
        c.Fill(Shapes.Rect(x0, bandTop - 0.6f * k, w, 1.4f * k), dark.WithAlpha(0.7f));
        // Jewels on the band.
        var jy = (bandTop + bandBot) / 2;
        c.Fill(Shapes.Circle(cx, jy, 3.2f * k), Rgba.Hex("#d8232f"));
        c.Fill(Shapes.Circle(cx - w * 0.3f, jy, 2.4f * k), Rgba.Hex("#2a6be0"));
        c.Fill(Shapes.Circle(cx + w * 0.3f, jy, 2.4f * k), Rgba.Hex("#2a6be0"));
        c.Fill(Shapes.Circle(cx - k, jy - k, k), Rgba.White.WithAlpha(0.8f));
    }

    private static void Medal(Canvas c, int suit, float cx, float cy, Rgba ink)
    {
        var disc = Shapes.Circle(cx, cy, 11);
        Kit.Shadow(c, disc, 0, 1.2f, 1f, 0.3f);
        c.Fill(Shapes.Circle(cx, cy, 12.2f), Rgba.Hex("#8a5200"));
        c.Fill(disc, Kit.Gold(cy - 11, cy + 11));
        c.Fill(Shapes.Circle(cx, cy, 8.2f), Rgba.White);
        c.Fill(Suits.Sign(suit, cx, cy, 10.5f), ink);
    }

    /// <summary>The unused fourteenth face: a star card.</summary>
    public static Canvas StarCard()
    {
        var c = Blank();
        var star = Shapes.RoundStar(65, 95, 46, 20, 3);
        Kit.Shadow(c, star, 0, 2, 2, 0.25f);
        c.Fill(Shapes.Stroke(star, 4), Rgba.Hex("#c77a06"));
        c.Fill(star, Kit.Gold(49, 141));
        foreach (var flip in new[] { false, true })
        {
            var s = Shapes.RoundStar(24, 28, 17, 7.5f, 1.5f);
            if (flip) s = s.Transformed(Turn);
            c.Fill(Shapes.Stroke(s, 2.4f), Rgba.Hex("#c77a06"));
            Kit.FillSpan(c, s, Kit.Gold);
        }
        return c;
    }

    /// <summary>Card back: blue field with a fine lattice and a star medallion.</summary>
    public static Canvas Back()
    {
        var c = new Canvas(CellW, CellH);
        Kit.Shadow(c, Body(), 0, 1.6f, 1.1f, 0.45f);
        c.Fill(Body(), Rgba.Hex("#ffffff"));
        c.Fill(Shapes.RoundRectRing(BX, BY, BW, BH, BR, 1.5f), Rgba.Hex("#8f96a3"));
        const float ix = 8, iy = 8, iw = 114, ih = 166;
        var field = Shapes.RoundRect(ix, iy, iw, ih, 7);
        c.Fill(field, Paints.Radial(new Vector2(65, 80), 110, (0f, Rgba.Hex("#3d7df0")), (1f, Rgba.Hex("#1a3c98"))));
        var clip = c.Rasterize(field);
        var lattice = new Figure();
        for (var k = -200f; k < 320; k += 13)
        {
            lattice.Add(Shapes.Line(1.3f, new Vector2(k, 0), new Vector2(k + 190, 190)));
            lattice.Add(Shapes.Line(1.3f, new Vector2(k + 190, 0), new Vector2(k, 190)));
        }
        c.Fill(c.Rasterize(lattice).Intersect(clip), Rgba.White.WithAlpha(0.16f));
        c.Fill(Shapes.RoundRectRing(ix + 5, iy + 5, iw - 10, ih - 10, 4, 1.4f), Rgba.White.WithAlpha(0.75f));
        c.Fill(Shapes.Circle(65, 92, 30), Rgba.Hex("#1a3c98"));
        c.Fill(Shapes.Ring(65, 92, 30, 27), Rgba.White.WithAlpha(0.9f));
        var star = Shapes.RoundStar(65, 93, 20, 9, 2);
        c.Fill(Shapes.Stroke(star, 2.5f), Rgba.Hex("#8a5200"));
        c.Fill(star, Kit.Gold(73, 113));
        return c;
    }
}
