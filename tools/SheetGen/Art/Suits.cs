/*
 * Builds each suit sign as a path and places it on the page. Sign picks one of four private
 * outlines, all drawn around the origin at height 1, then scales, turns and moves it. Aspect
 * repeats the widths of those outlines, so a changed outline needs a changed ratio.
 */
using SkiaSharp;

namespace SheetGen.Art;

/// <summary>The four suit signs, drawn in a unit box (x and y in -0.5..0.5, y down) and placed by centre and height.</summary>
public static class Suits
{
    /// <summary>
    /// The numbering carries the colour: IsRed tests the lowest bit, so red suits must stay odd.
    /// </summary>
    public const int Spades = 0, Hearts = 1, Clubs = 2, Diamonds = 3;

    public static bool IsRed(int suit) => (suit & 1) == 1;

    /// <summary>Width of the sign over its height.</summary>
    public static float Aspect(int suit) => suit switch
    {
        Spades => 0.9f,
        Hearts => 0.98f,
        Clubs => 0.98f,
        _ => 0.78f,
    };

    /// <summary>
    /// Returns a new path on each call. A suit outside 0..3 does not fail but gives the diamond.
    /// </summary>
    public static SKPath Sign(int suit, float cx, float cy, float h, bool flip = false)
    {
        var p = suit switch
        {
            Spades => Spade(),
            Hearts => Heart(),
            Clubs => Club(),
            _ => Diamond(),
        };
        // The turn must come before the move, as it pivots on the origin, the sign's centre. With
        // h = 100 at (200, 300), a spade's tip (0, -0.5) lands on (200, 250), or (200, 350) when
        // flipped.
        p.Transform(SKMatrix.CreateScale(h, h)
            .PostConcat(SKMatrix.CreateRotation(flip ? MathF.PI : 0))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return p;
    }

    private static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 0.5f);
        p.CubicTo(-0.1f, 0.36f, -0.49f, 0.13f, -0.49f, -0.16f);
        p.CubicTo(-0.49f, -0.37f, -0.35f, -0.5f, -0.235f, -0.5f);
        // Ends in the notch between the lobes; the curves after it mirror those before.
        p.CubicTo(-0.11f, -0.5f, -0.03f, -0.42f, 0, -0.31f);
        p.CubicTo(0.03f, -0.42f, 0.11f, -0.5f, 0.235f, -0.5f);
        p.CubicTo(0.35f, -0.5f, 0.49f, -0.37f, 0.49f, -0.16f);
        p.CubicTo(0.49f, 0.13f, 0.1f, 0.36f, 0, 0.5f);
        p.Close();
        return p;
    }

    private static SKPath Spade()
    {
        var p = new SKPath();
        p.MoveTo(0, -0.5f);
        p.CubicTo(0.09f, -0.34f, 0.45f, -0.15f, 0.45f, 0.1f);
        p.CubicTo(0.45f, 0.26f, 0.34f, 0.34f, 0.23f, 0.34f);
        // The lobe runs in to x = 0.035, where the stem begins to flare.
        p.CubicTo(0.14f, 0.34f, 0.07f, 0.3f, 0.035f, 0.22f);
        p.CubicTo(0.045f, 0.34f, 0.09f, 0.44f, 0.17f, 0.5f);
        p.LineTo(-0.17f, 0.5f);
        p.CubicTo(-0.09f, 0.44f, -0.045f, 0.34f, -0.035f, 0.22f);
        p.CubicTo(-0.07f, 0.3f, -0.14f, 0.34f, -0.23f, 0.34f);
        p.CubicTo(-0.34f, 0.34f, -0.45f, 0.26f, -0.45f, 0.1f);
        p.CubicTo(-0.45f, -0.15f, -0.09f, -0.34f, 0, -0.5f);
        p.Close();
        return p;
    }

    private static SKPath Club()
    {
        const float r = 0.215f;
        var club = new SKPath();
        foreach (var (x, y) in new[] { (0f, -0.285f), (-0.275f, 0.085f), (0.275f, 0.085f) })
            club.AddCircle(x, y, r);
        // The stem, flaring towards its foot.
        club.MoveTo(-0.05f, 0.0f);
        club.LineTo(0.05f, 0.0f);
        club.CubicTo(0.05f, 0.25f, 0.09f, 0.42f, 0.19f, 0.5f);
        club.LineTo(-0.19f, 0.5f);
        club.CubicTo(-0.09f, 0.42f, -0.05f, 0.25f, -0.05f, 0.0f);
        club.Close();
        // Fills the gap between the three leaves: the lower two stop 0.06 short of the middle. All
        // contours run clockwise, so overlaps stay solid under a non-zero fill.
        club.AddPoly([new(0, -0.2f), new(0.2f, 0.1f), new(-0.2f, 0.1f)]);
        return club;
    }

    private static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -0.5f);
        // Control points lie inside the straight side, whose middle is (0.195, -0.25), so the
        // sides curve slightly inwards.
        p.QuadTo(0.16f, -0.21f, 0.39f, 0);
        p.QuadTo(0.16f, 0.21f, 0, 0.5f);
        p.QuadTo(-0.16f, 0.21f, -0.39f, 0);
        p.QuadTo(-0.16f, -0.21f, 0, -0.5f);
        p.Close();
        return p;
    }
}
