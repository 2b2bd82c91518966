/*
 * Describes shapes as closed polygons and builds them from path commands. In PathBuilder, MoveTo
 * opens a contour, the line and curve methods extend it from _last, and Close files it in the
 * figure; Build closes what is open and hands the figure over. Points are transformed as they
 * arrive, so curves are cut up by their length in pixels, and changing Transform affects only
 * later points. The last point of a contour joins the first without being repeated.
 */
using System.Numerics;

namespace SheetGen.Raster;

/// <summary>A set of closed polygons (curves already flattened) in pixel space, y down.</summary>
public sealed class Figure
{
    public List<Vector2[]> Contours { get; } = [];

    public Figure() { }

    public Figure(IEnumerable<Vector2[]> contours) => Contours.AddRange(contours);

    /// <summary>
    /// Changes this figure and shares the other's point arrays instead of copying them.
    /// </summary>
    public Figure Add(Figure other)
    {
        Contours.AddRange(other.Contours);
        return this;
    }

    public static Figure Union(params Figure[] parts)
    {
        var p = new Figure();
        foreach (var part in parts) p.Add(part);
        return p;
    }

    /// <summary>Applies a transform to the flattened points; meant for moves, turns and mild scales.</summary>
    public Figure Transformed(Matrix3x2 m) =>
        new(Contours.Select(c => c.Select(v => Vector2.Transform(v, m)).ToArray()));

    public Figure Translated(float dx, float dy) => Transformed(Matrix3x2.CreateTranslation(dx, dy));

    public Figure Reversed() => new(Contours.Select(c => c.Reverse().ToArray()));

    /// <summary>
    /// An empty figure gives a Min above its Max, as no point ever replaces the start values.
    /// </summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Contours)
            foreach (var v in c)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        return (min, max);
    }

    /// <summary>
    /// Shoelace sum; the modulo closes the polygon. With y down, a positive area means clockwise on
    /// screen: (0,0), (1,0), (1,1), (0,1) sums to 2 and returns 1.
    /// </summary>
    public static float SignedArea(Vector2[] c)
    {
        var a = 0f;
        for (var i = 0; i < c.Length; i++)
        {
            var p = c[i];
            var q = c[(i + 1) % c.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    /// <summary>Every contour turned to positive area, so that a non-zero fill is the union of them.</summary>
    public Figure Normalized() =>
        new(Contours.Select(c => SignedArea(c) < 0 ? c.Reverse().ToArray() : c));
}

/// <summary>Builds a <see cref="Figure"/> from lines and Bézier curves under a current transform.</summary>
public sealed class PathBuilder
{
    private readonly Figure _path = new();
    /// <summary>
    /// Null while no contour is open. LineTo, QuadTo and CubicTo need an open one, so MoveTo or
    /// ArcTo must come first.
    /// </summary>
    private List<Vector2>? _cur;
    /// <summary>
    /// The latest point, already transformed; curves use it as their start and must not transform
    /// it again.
    /// </summary>
    private Vector2 _last;

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Largest length of one flattened piece, in pixels.</summary>
    public float Tolerance { get; set; } = 1.25f;

    public PathBuilder() { }

    public PathBuilder(Matrix3x2 transform) => Transform = transform;

    private Vector2 T(Vector2 p) => Vector2.Transform(p, Transform);

    public PathBuilder MoveTo(float x, float y)
    {
        Close();
        _cur = [];
        _last = T(new Vector2(x, y));
        _cur.Add(_last);
        return this;
    }

    public PathBuilder LineTo(float x, float y)
    {
        _last = T(new Vector2(x, y));
        _cur!.Add(_last);
        return this;
    }

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        var p0 = _last;
        var p1 = T(new Vector2(cx, cy));
        var p2 = T(new Vector2(x, y));
        // The control polygon is at least as long as the curve, so the count errs towards more
        // pieces: 10 pixels at tolerance 1.25 make 8.
        var n = Pieces(Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2));
        // Starts at 1 because p0 is already in the contour, and t reaches exactly 1 at the end
        // point.
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            _cur!.Add(u * u * p0 + 2 * u * t * p1 + t * t * p2);
        }
        _last = p2;
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = _last;
        var p1 = T(new Vector2(c1x, c1y));
        var p2 = T(new Vector2(c2x, c2y));
        var p3 = T(new Vector2(x, y));
        var n = Pieces(Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            _cur!.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
        _last = p3;
        return this;
    }

    /// <summary>Circular arc around (cx, cy) from angle a0 to a1 (radians, y down so positive turns clockwise on screen).</summary>
    public PathBuilder ArcTo(float cx, float cy, float r, float a0, float a1)
    {
        var c = T(new Vector2(cx, cy));
        // The transformed x radius stands for the arc's size on screen when pieces are counted.
        var scale = T(new Vector2(cx + r, cy)) - c;
        var n = Pieces(MathF.Abs(a1 - a0) * scale.Length());
        // Starts at 0, unlike the curves: the arc's own start is added, joined by a straight line
        // to any earlier point, or opening the contour if there is none.
        for (var i = 0; i <= n; i++)
        {
            var a = a0 + (a1 - a0) * i / n;
            var p = T(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            if (_cur is null) { _cur = []; }
            _cur.Add(p);
            _last = p;
        }
        return this;
    }

    /// <summary>
    /// At least 2 pieces, so a tiny curve still bends, and at most 512 to bound the point count.
    /// </summary>
    private int Pieces(float length) => Math.Clamp((int)MathF.Ceiling(length / Tolerance), 2, 512);

    public PathBuilder Close()
    {
        // Fewer than three points enclose no area and are dropped.
        if (_cur is { Count: >= 3 }) _path.Contours.Add(Dedup(_cur));
        _cur = null;
        return this;
    }

    private static Vector2[] Dedup(List<Vector2> pts)
    {
        var o = new List<Vector2>(pts.Count);
        // Drops points within 0.0001 pixel of the last one kept, such as an arc's start lying on
        // the previous end.
        foreach (var p in pts)
            if (o.Count == 0 || Vector2.DistanceSquared(o[^1], p) > 1e-8f) o.Add(p);
        if (o.Count > 1 && Vector2.DistanceSquared(o[0], o[^1]) < 1e-8f) o.RemoveAt(o.Count - 1);
        return [.. o];
    }

    public Figure Build()
    {
        Close();
        // Returns the builder's own figure, so drawing more afterwards adds to the one already
        // handed out.
        return _path;
    }
}
