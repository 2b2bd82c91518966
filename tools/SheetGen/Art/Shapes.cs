using SkiaSharp;

namespace SheetGen.Art;

/// <summary>Basic figures as paths in pixel space (y down). Closed contours run clockwise on screen, so that a
/// non-zero fill of several of them is their union; rings add their inner contour the other way round.</summary>
public static class Shapes
{
    private const float Deg = 180 / MathF.PI;

    public static SKPath Rect(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddRect(SKRect.Create(x, y, w, h));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r, SKPathDirection dir = SKPathDirection.Clockwise)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var p = new SKPath();
        p.AddRoundRect(SKRect.Create(x, y, w, h), r, r, dir);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r, SKPathDirection dir = SKPathDirection.Clockwise)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r, dir);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, close: true);
        return p;
    }

    /// <summary>Star with n points, outer radius r1, inner radius r0, first point straight up (turned by rot radians).</summary>
    public static SKPath Star(float cx, float cy, float r1, float r0, int n = 5, float rot = 0)
    {
        var pts = new SKPoint[2 * n];
        for (var i = 0; i < 2 * n; i++)
        {
            var a = -MathF.PI / 2 + rot + i * MathF.PI / n;
            var r = i % 2 == 0 ? r1 : r0;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>Star with softly rounded tips: a slightly smaller star grown by a round stroke.</summary>
    public static SKPath RoundStar(float cx, float cy, float r1, float r0, float round, int n = 5, float rot = 0)
    {
        var shrink = round / MathF.Sin(MathF.PI / n * 0.9f);
        using var core = Star(cx, cy, r1 - shrink, r0 - round * 0.6f, n, rot);
        return Outline(core, round * 2, SKPaintStyle.StrokeAndFill);
    }

    /// <summary>The band of width w along every contour, with round joins and caps (open contours get caps).</summary>
    public static SKPath Stroke(SKPath p, float w) => Outline(p, w, SKPaintStyle.Stroke);

    private static SKPath Outline(SKPath p, float w, SKPaintStyle style)
    {
        using var paint = new SKPaint
        {
            Style = style,
            StrokeWidth = w,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
            IsAntialias = true,
        };
        return paint.GetFillPath(p) ?? throw new InvalidOperationException("Path could not be stroked.");
    }

    /// <summary>Open polyline of width w with round ends and joins.</summary>
    public static SKPath Line(float w, params SKPoint[] pts)
    {
        using var p = new SKPath();
        p.AddPoly(pts, close: false);
        return Stroke(p, w);
    }

    /// <summary>Ring between two radii.</summary>
    public static SKPath Ring(float cx, float cy, float r1, float r0)
    {
        var p = Circle(cx, cy, r1);
        p.AddCircle(cx, cy, r0, SKPathDirection.CounterClockwise);
        return p;
    }

    /// <summary>Border of a rounded rectangle, t wide, inside the rectangle.</summary>
    public static SKPath RoundRectRing(float x, float y, float w, float h, float r, float t)
    {
        var p = RoundRect(x, y, w, h, r);
        using var inner = RoundRect(x + t, y + t, w - 2 * t, h - 2 * t, MathF.Max(0, r - t), SKPathDirection.CounterClockwise);
        p.AddPath(inner);
        return p;
    }

    /// <summary>Circular arc band from angle a0 to a1 (radians, 0 = right, y down), w wide with round ends.</summary>
    public static SKPath Arc(float cx, float cy, float r, float a0, float a1, float w)
    {
        using var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), a0 * Deg, (a1 - a0) * Deg);
        return Stroke(p, w);
    }

    /// <summary>All contours of the parts in one path; filled non-zero it is their union.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var p = new SKPath();
        foreach (var part in parts) p.AddPath(part);
        return p;
    }

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        var o = new SKPath(p);
        o.Transform(m);
        return o;
    }

    public static SKPath Moved(SKPath p, float dx, float dy) => Transformed(p, SKMatrix.CreateTranslation(dx, dy));

    /// <summary>The path turned by a (radians) about (cx, cy).</summary>
    public static SKPath Turned(SKPath p, float a, float cx, float cy) => Transformed(p, SKMatrix.CreateRotation(a, cx, cy));
}
