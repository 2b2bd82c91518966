/*
 * Makes the colour functions that Canvas.Fill calls once per covered pixel. Each gradient turns
 * the point into a position t and lets Sample look up the colour; Vertical is Linear with a fixed
 * x. The returned paint keeps the stops array it was given, so that array shouldn't be changed
 * while the paint is in use.
 */
using System.Numerics;

namespace SheetGen.Raster;

/// <summary>Colour as a function of the pixel centre.</summary>
public delegate Rgba Paint(float x, float y);

public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>Evenly or explicitly spaced colour stops.</summary>
    public static Rgba Sample(ReadOnlySpan<(float T, Rgba C)> stops, float t)
    {
        // Needs at least one stop, in rising order of T. Positions before the first or after the
        // last take the end colours.
        if (t <= stops[0].T) return stops[0].C;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                // Stops at 0.2 and 0.6 with t = 0.3 give k = 0.25. Two stops with the same T make
                // a hard edge.
                var k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return Rgba.Lerp(c0, c1, SmoothStep(k));
            }
        }
        return stops[^1].C;
    }

    private static float SmoothStep(float k) => k; // linear between stops; stops are placed densely where needed

    public static Paint Linear(Vector2 p0, Vector2 p1, params (float T, Rgba C)[] stops)
    {
        var d = p1 - p0;
        var len2 = d.LengthSquared();
        return (x, y) =>
        {
            // Projects the point on the line from p0 to p1, which must differ. From y 10 to 30, y
            // = 15 gives 5 * 20 / 400 = 0.25.
            var t = Vector2.Dot(new Vector2(x, y) - p0, d) / len2;
            return Sample(stops, t);
        };
    }

    public static Paint Vertical(float y0, float y1, params (float T, Rgba C)[] stops) =>
        Linear(new Vector2(0, y0), new Vector2(0, y1), stops);

    public static Paint Radial(Vector2 c, float r, params (float T, Rgba C)[] stops) =>
        (x, y) => Sample(stops, Vector2.Distance(new Vector2(x, y), c) / r);

    /// <summary>Radial with separate x and y radii.</summary>
    public static Paint Elliptic(Vector2 c, float rx, float ry, params (float T, Rgba C)[] stops) =>
        (x, y) =>
        {
            // Scaling each axis by its radius turns the ellipse into a unit circle, so t is 1 on
            // its rim.
            var dx = (x - c.X) / rx;
            var dy = (y - c.Y) / ry;
            return Sample(stops, MathF.Sqrt(dx * dx + dy * dy));
        };
}
