using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>The four suit signs, drawn in a unit box (x and y in -0.5..0.5, y down) and placed by centre and height.</summary>
public static class Suits
{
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

    private static Matrix3x2 Place(float cx, float cy, float h, bool flip) =>
        Matrix3x2.CreateScale(h) * Matrix3x2.CreateRotation(flip ? MathF.PI : 0) * Matrix3x2.CreateTranslation(cx, cy);

    public static Figure Sign(int suit, float cx, float cy, float h, bool flip = false)
    {
        var m = Place(cx, cy, h, flip);
        return suit switch
        {
            Spades => Spade(m),
            Hearts => Heart(m),
            Clubs => Club(m),
            _ => Diamond(m),
        };
    }

    private static Figure Heart(Matrix3x2 m)
    {
        var pb = new PathBuilder(m) { Tolerance = 0.6f };
        pb.MoveTo(0, 0.5f);
        pb.CubicTo(-0.1f, 0.36f, -0.49f, 0.13f, -0.49f, -0.16f);
        pb.CubicTo(-0.49f, -0.37f, -0.35f, -0.5f, -0.235f, -0.5f);
        pb.CubicTo(-0.11f, -0.5f, -0.03f, -0.42f, 0, -0.31f);
        pb.CubicTo(0.03f, -0.42f, 0.11f, -0.5f, 0.235f, -0.5f);
        pb.CubicTo(0.35f, -0.5f, 0.49f, -0.37f, 0.49f, -0.16f);
        pb.CubicTo(0.49f, 0.13f, 0.1f, 0.36f, 0, 0.5f);
        return pb.Build();
    }

    private static Figure Spade(Matrix3x2 m)
    {
        var pb = new PathBuilder(m) { Tolerance = 0.6f };
        pb.MoveTo(0, -0.5f);
        pb.CubicTo(0.09f, -0.34f, 0.45f, -0.15f, 0.45f, 0.1f);
        pb.CubicTo(0.45f, 0.26f, 0.34f, 0.34f, 0.23f, 0.34f);
        pb.CubicTo(0.14f, 0.34f, 0.07f, 0.3f, 0.035f, 0.22f);
        pb.CubicTo(0.045f, 0.34f, 0.09f, 0.44f, 0.17f, 0.5f);
        pb.LineTo(-0.17f, 0.5f);
        pb.CubicTo(-0.09f, 0.44f, -0.045f, 0.34f, -0.035f, 0.22f);
        pb.CubicTo(-0.07f, 0.3f, -0.14f, 0.34f, -0.23f, 0.34f);
        pb.CubicTo(-0.34f, 0.34f, -0.45f, 0.26f, -0.45f, 0.1f);
        pb.CubicTo(-0.45f, -0.15f, -0.09f, -0.34f, 0, -0.5f);
        return pb.Build();
    }

    private static Figure Club(Matrix3x2 m)
    {
        const float r = 0.215f;
        Figure Lobe(float x, float y)
        {
            var pb = new PathBuilder(m) { Tolerance = 0.6f };
            pb.ArcTo(x, y, r, 0, 2 * MathF.PI);
            return pb.Build().Normalized();
        }
        var stem = new PathBuilder(m) { Tolerance = 0.6f };
        stem.MoveTo(-0.05f, 0.0f);
        stem.LineTo(0.05f, 0.0f);
        stem.CubicTo(0.05f, 0.25f, 0.09f, 0.42f, 0.19f, 0.5f);
        stem.LineTo(-0.19f, 0.5f);
        stem.CubicTo(-0.09f, 0.42f, -0.05f, 0.25f, -0.05f, 0.0f);
        var centre = new PathBuilder(m);
        centre.MoveTo(0, -0.2f).LineTo(0.2f, 0.1f).LineTo(-0.2f, 0.1f);
        return Figure.Union(Lobe(0, -0.285f), Lobe(-0.275f, 0.085f), Lobe(0.275f, 0.085f),
            stem.Build().Normalized(), centre.Build().Normalized());
    }

    private static Figure Diamond(Matrix3x2 m)
    {
        var pb = new PathBuilder(m) { Tolerance = 0.6f };
        pb.MoveTo(0, -0.5f);
        pb.QuadTo(0.16f, -0.21f, 0.39f, 0);
        pb.QuadTo(0.16f, 0.21f, 0, 0.5f);
        pb.QuadTo(-0.16f, 0.21f, -0.39f, 0);
        pb.QuadTo(-0.16f, -0.21f, 0, -0.5f);
        return pb.Build();
    }
}
