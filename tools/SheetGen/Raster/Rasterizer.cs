/*
 * Turns a polygon path into a mask of pixel coverage by sweeping rows from top to bottom. Fill
 * gathers the non-horizontal edges, clips the path's bounds to the canvas and sorts the edges by
 * upper end, so that a moving index and an active list supply each row. Every sub-row sorts its
 * crossings by x, applies the winding rule between neighbours and has Span add the covered lengths
 * to a row accumulator, which is then copied to the mask.
 */
namespace SheetGen.Raster;

public enum FillRule { NonZero, EvenOdd }

/// <summary>Scan-converts polygons into coverage masks: 16 sub-rows a pixel, exact coverage along each sub-row.</summary>
public static class Rasterizer
{
    private const int Sub = 16;

    /// <summary>
    /// Stored with Y0 above Y1, so Y1 - Y0 is positive; Dir keeps the contour's direction, 1 for
    /// downward and -1 for upward.
    /// </summary>
    private readonly record struct Edge(float X0, float Y0, float X1, float Y1, int Dir)
    {
        public float XAt(float y) => X0 + (X1 - X0) * (y - Y0) / (Y1 - Y0);
    }

    public static Mask Fill(Figure path, int clipW, int clipH, FillRule rule = FillRule.NonZero)
    {
        var edges = new List<Edge>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in path.Contours)
        {
            for (var i = 0; i < c.Length; i++)
            {
                var p = c[i];
                var q = c[(i + 1) % c.Length];
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                // A horizontal edge adds no crossing and would make XAt divide by zero.
                if (p.Y == q.Y) continue;
                edges.Add(p.Y < q.Y ? new Edge(p.X, p.Y, q.X, q.Y, 1) : new Edge(q.X, q.Y, p.X, p.Y, -1));
            }
        }
        if (edges.Count == 0) return new Mask(0, 0, 0, 0);
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(clipW, (int)MathF.Ceiling(maxX) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(clipH, (int)MathF.Ceiling(maxY) + 1);
        var mask = new Mask(x0, y0, x1 - x0, y1 - y0);
        if (mask.W == 0 || mask.H == 0) return mask;

        edges.Sort((a, b) => a.Y0.CompareTo(b.Y0));
        var active = new List<Edge>();
        var next = 0;
        var acc = new float[mask.W + 2];
        var xs = new List<(float X, int Dir)>();
        const float w = 1f / Sub;
        for (var py = y0; py < y1; py++)
        {
            Array.Clear(acc);
            // Edges touching this pixel row.
            while (next < edges.Count && edges[next].Y0 < py + 1) active.Add(edges[next++]);
            active.RemoveAll(e => e.Y1 <= py);
            if (active.Count == 0) continue;
            for (var s = 0; s < Sub; s++)
            {
                var sy = py + (s + 0.5f) / Sub;
                xs.Clear();
                // The half-open range counts a vertex shared by two stacked edges once, which
                // keeps the winding sum balanced.
                foreach (var e in active)
                    if (sy >= e.Y0 && sy < e.Y1) xs.Add((e.XAt(sy), e.Dir));
                if (xs.Count < 2) continue;
                xs.Sort((a, b) => a.X.CompareTo(b.X));
                var wind = 0;
                for (var i = 0; i < xs.Count - 1; i++)
                {
                    wind += xs[i].Dir;
                    // Two nested contours running the same way give a winding of 2 inside: filled
                    // under NonZero, a hole under EvenOdd.
                    var inside = rule == FillRule.NonZero ? wind != 0 : (wind & 1) != 0;
                    if (!inside) continue;
                    Span(acc, xs[i].X - x0, xs[i + 1].X - x0, mask.W, w);
                }
            }
            var row = (py - y0) * mask.W;
            for (var x = 0; x < mask.W; x++) mask.A[row + x] = MathF.Min(1f, acc[x]);
        }
        return mask;
    }

    /// <summary>
    /// With a = 1.25 and b = 3.5, pixel 1 gains 0.75w, pixel 2 gains w and pixel 3 gains 0.5w.
    /// </summary>
    private static void Span(float[] acc, float a, float b, int width, float w)
    {
        if (b <= 0 || a >= width) return;
        a = MathF.Max(a, 0);
        b = MathF.Min(b, width);
        if (b <= a) return;
        var ia = (int)a;
        var ib = (int)b;
        if (ia == ib)
        {
            acc[ia] += (b - a) * w;
            return;
        }
        acc[ia] += (ia + 1 - a) * w;
        for (var i = ia + 1; i < ib; i++) acc[i] += w;
        if (ib < width) acc[ib] += (b - ib) * w;
    }
}
