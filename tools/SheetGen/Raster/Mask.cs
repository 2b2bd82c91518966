/*
 * Stores coverage for a placed rectangle and combines such rectangles. Values lie row by row in A,
 * while At takes canvas coordinates and reads 0 outside, which lets masks of different size and
 * place be combined. Each operation returns a new mask and leaves its inputs alone. Intersect and
 * Subtract keep this mask's rectangle, Union spans both, and Blur grows it.
 */
namespace SheetGen.Raster;

/// <summary>Coverage (0..1) over a rectangle of pixels placed at (X, Y) on a canvas.</summary>
public sealed class Mask
{
    public int X { get; }
    public int Y { get; }
    public int W { get; }
    public int H { get; }
    public float[] A { get; }

    public Mask(int x, int y, int w, int h)
    {
        // Negative sizes become 0, giving an empty mask instead of a failed allocation.
        X = x; Y = y; W = Math.Max(0, w); H = Math.Max(0, h);
        A = new float[W * H];
    }

    public float At(int x, int y)
    {
        x -= X; y -= Y;
        return (uint)x < (uint)W && (uint)y < (uint)H ? A[y * W + x] : 0f;
    }

    public Mask Offset(int dx, int dy)
    {
        var m = new Mask(X + dx, Y + dy, W, H);
        Array.Copy(A, m.A, A.Length);
        return m;
    }

    public Mask Scale(float k)
    {
        var m = new Mask(X, Y, W, H);
        for (var i = 0; i < A.Length; i++) m.A[i] = A[i] * k;
        return m;
    }

    /// <summary>This mask where the other one also covers.</summary>
    public Mask Intersect(Mask o)
    {
        var m = new Mask(X, Y, W, H);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                m.A[y * W + x] = A[y * W + x] * o.At(X + x, Y + y);
        return m;
    }

    /// <summary>This mask less the other one.</summary>
    public Mask Subtract(Mask o)
    {
        var m = new Mask(X, Y, W, H);
        // Where the other mask doesn't reach, At gives 0 and the coverage stays as it was.
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                m.A[y * W + x] = A[y * W + x] * (1 - o.At(X + x, Y + y));
        return m;
    }

    public Mask Union(Mask o)
    {
        var x0 = Math.Min(X, o.X);
        var y0 = Math.Min(Y, o.Y);
        var x1 = Math.Max(X + W, o.X + o.W);
        var y1 = Math.Max(Y + H, o.Y + o.H);
        var m = new Mask(x0, y0, x1 - x0, y1 - y0);
        for (var y = 0; y < m.H; y++)
            for (var x = 0; x < m.W; x++)
            {
                var a = At(x0 + x, y0 + y);
                var b = o.At(x0 + x, y0 + y);
                // Overlap is taken off once, so the sum stays within 1: 0.5 and 0.5 give 0.75.
                m.A[y * m.W + x] = a + b - a * b;
            }
        return m;
    }

    /// <summary>Gaussian-like blur (three box passes) with the given standard deviation; grows the rectangle.</summary>
    public Mask Blur(float sigma)
    {
        if (sigma <= 0.01f) return Offset(0, 0);
        // Room for the blur to spread by three sigma; without it the soft edge would be cut off at
        // the old rectangle.
        var pad = (int)MathF.Ceiling(sigma * 3);
        var m = new Mask(X - pad, Y - pad, W + 2 * pad, H + 2 * pad);
        for (var y = 0; y < H; y++)
            Array.Copy(A, y * W, m.A, (y + pad) * m.W + pad, W);
        // Box widths for three passes approximating a Gaussian.
        var wIdeal = MathF.Sqrt(12 * sigma * sigma / 3 + 1);
        var wl = (int)MathF.Floor(wIdeal);
        // Widths must be odd so that each box is centred on its pixel.
        if (wl % 2 == 0) wl--;
        var wu = wl + 2;
        // Picks how many passes use the narrower box, so that the variances of the three add up to
        // about sigma squared. Sigma 2 gives wIdeal 4.12, widths 3 and 5 and mIdeal 1.5, rounded
        // to 2, so the passes are 3, 3 and 5 wide.
        var mIdeal = (12 * sigma * sigma - 3 * wl * wl - 12 * wl - 9) / (-4f * wl - 4);
        var mm = (int)MathF.Round(mIdeal);
        var tmp = new float[m.A.Length];
        for (var i = 0; i < 3; i++)
        {
            var r = ((i < mm ? wl : wu) - 1) / 2;
            // Across into tmp, then down back into m.A, which thus holds the result after each
            // round. The two arrays must differ, because the running sum still subtracts source
            // values at places already written.
            BoxH(m.A, tmp, m.W, m.H, r);
            BoxV(tmp, m.A, m.W, m.H, r);
        }
        return m;
    }

    private static void BoxH(float[] src, float[] dst, int w, int h, int r)
    {
        var inv = 1f / (2 * r + 1);
        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            var acc = 0f;
            // The sum for x = 0. Places outside count as 0 but the divisor stays the full width,
            // so coverage fades at the border.
            for (var x = -r; x <= r; x++) acc += x >= 0 && x < w ? src[row + x] : 0;
            for (var x = 0; x < w; x++)
            {
                dst[row + x] = acc * inv;
                // Slides the window by one pixel, adding the entering value and dropping the
                // leaving one, so the cost per pixel doesn't grow with r.
                var add = x + r + 1;
                var sub = x - r;
                if (add < w) acc += src[row + add];
                if (sub >= 0) acc -= src[row + sub];
            }
        }
    }

    /// <summary>
    /// The same running sum taken down each column.
    /// </summary>
    private static void BoxV(float[] src, float[] dst, int w, int h, int r)
    {
        var inv = 1f / (2 * r + 1);
        for (var x = 0; x < w; x++)
        {
            var acc = 0f;
            for (var y = -r; y <= r; y++) acc += y >= 0 && y < h ? src[y * w + x] : 0;
            for (var y = 0; y < h; y++)
            {
                dst[y * w + x] = acc * inv;
                var add = y + r + 1;
                var sub = y - r;
                if (add < h) acc += src[add * w + x];
                if (sub >= 0) acc -= src[sub * w + x];
            }
        }
    }
}
