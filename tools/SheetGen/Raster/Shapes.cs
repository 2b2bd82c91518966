using System.Numerics;

namespace SheetGen.Raster;

/// <summary>Basic figures as paths.</summary>
public static class Shapes
{
    public static Figure Rect(float x, float y, float w, float h) =>
        new PathBuilder().MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Build();

    public static Figure RoundRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var pb = new PathBuilder();
        pb.MoveTo(x + r, y);
        pb.LineTo(x + w - r, y);
        pb.ArcTo(x + w - r, y + r, r, -MathF.PI / 2, 0);
        pb.LineTo(x + w, y + h - r);
        pb.ArcTo(x + w - r, y + h - r, r, 0, MathF.PI / 2);
        pb.LineTo(x + r, y + h);
        pb.ArcTo(x + r, y + h - r, r, MathF.PI / 2, MathF.PI);
        pb.LineTo(x, y + r);
        pb.ArcTo(x + r, y + r, r, MathF.PI, MathF.PI * 1.5f);
        return pb.Build();
    }

    public static Figure Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static Figure Ellipse(float cx, float cy, float rx, float ry)
    {
        var n = Math.Clamp((int)(MathF.Max(rx, ry) * 2 * MathF.PI / 1.0f), 12, 1440);
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return new Figure([pts]);
    }

    public static Figure Polygon(params Vector2[] pts) => new([pts]);

    /// <summary>Star with n points, outer radius r1, inner radius r0, first point straight up (turned by rot radians).</summary>
    public static Figure Star(float cx, float cy, float r1, float r0, int n = 5, float rot = 0)
    {
        var pts = new Vector2[2 * n];
        for (var i = 0; i < 2 * n; i++)
        {
            var a = -MathF.PI / 2 + rot + i * MathF.PI / n;
            var r = i % 2 == 0 ? r1 : r0;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Figure([pts]);
    }

    /// <summary>Star with softly rounded tips: a slightly smaller star grown by a round stroke.</summary>
    public static Figure RoundStar(float cx, float cy, float r1, float r0, float round, int n = 5, float rot = 0)
    {
        var shrink = round / MathF.Sin(MathF.PI / n * 0.9f);
        var core = Star(cx, cy, r1 - shrink, r0 - round * 0.6f, n, rot);
        return Figure.Union(core.Normalized(), Stroke(core, round * 2));
    }

    /// <summary>Outline of every contour, width w, with round joins; filled non-zero it is the union of its pieces.</summary>
    public static Figure Stroke(Figure p, float w, bool closed = true)
    {
        var r = w / 2;
        var o = new Figure();
        var circleN = Math.Clamp((int)(r * 2 * MathF.PI / 1.2f), 8, 64);
        foreach (var c in p.Contours)
        {
            var segs = closed ? c.Length : c.Length - 1;
            for (var i = 0; i < segs; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Length];
                var d = b - a;
                var len = d.Length();
                if (len < 1e-4f) continue;
                var nrm = new Vector2(-d.Y, d.X) / len * r;
                o.Contours.Add([a + nrm, b + nrm, b - nrm, a - nrm]);
            }
            foreach (var v in c)
            {
                var pts = new Vector2[circleN];
                for (var i = 0; i < circleN; i++)
                {
                    var ang = i * 2 * MathF.PI / circleN;
                    pts[i] = v + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
                }
                o.Contours.Add(pts);
            }
        }
        return o.Normalized();
    }

    /// <summary>Open polyline stroke.</summary>
    public static Figure Line(float w, params Vector2[] pts) => Stroke(new Figure([pts]), w, closed: false);

    /// <summary>Ring between two radii (fill even-odd, or non-zero: the inner circle runs the other way).</summary>
    public static Figure Ring(float cx, float cy, float r1, float r0)
    {
        var outer = Circle(cx, cy, r1).Normalized();
        var inner = Circle(cx, cy, r0).Normalized().Reversed();
        return Figure.Union(outer, inner);
    }

    /// <summary>Border of a rounded rectangle, t wide, inside the rectangle.</summary>
    public static Figure RoundRectRing(float x, float y, float w, float h, float r, float t)
    {
        var outer = RoundRect(x, y, w, h, r).Normalized();
        var inner = RoundRect(x + t, y + t, w - 2 * t, h - 2 * t, MathF.Max(0, r - t)).Normalized().Reversed();
        return Figure.Union(outer, inner);
    }

    /// <summary>Circular arc band from angle a0 to a1 (radians, 0 = right, y down).</summary>
    public static Figure Arc(float cx, float cy, float r, float a0, float a1, float w)
    {
        var n = Math.Clamp((int)(MathF.Abs(a1 - a0) * r / 1.2f), 4, 720);
        var pts = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = a0 + (a1 - a0) * i / n;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Stroke(new Figure([pts]), w, closed: false);
    }
}
