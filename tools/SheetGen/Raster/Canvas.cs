/*
 * Holds a float picture that shapes, masks and other canvases are composited onto. Figures go
 * through Rasterize to become masks, and the solid-colour and figure overloads of Fill all end in
 * the one that takes a mask and a paint. Pixels stay premultiplied in _px, four floats each, row
 * by row, so every blend is new + old * (1 - alpha). Get and ToRgba8 divide the alpha out again,
 * and SavePng writes the result of ToRgba8. Drawing clips to the canvas, so masks and images may
 * hang over its edges.
 */
namespace SheetGen.Raster;

/// <summary>An RGBA picture kept premultiplied in floats while drawing; written out with straight alpha.</summary>
public sealed class Canvas
{
    public int W { get; }
    public int H { get; }
    private readonly float[] _px;

    public Canvas(int w, int h)
    {
        W = w; H = h;
        _px = new float[w * h * 4];
    }

    public Mask Rasterize(Figure p, FillRule rule = FillRule.NonZero) => Rasterizer.Fill(p, W, H, rule);

    public void Fill(Figure p, Rgba c, FillRule rule = FillRule.NonZero) => Fill(Rasterize(p, rule), Paints.Solid(c));

    public void Fill(Figure p, Paint paint, FillRule rule = FillRule.NonZero) => Fill(Rasterize(p, rule), paint);

    public void Fill(Mask m, Rgba c, float opacity = 1f) => Fill(m, Paints.Solid(c), opacity);

    /// <summary>Source-over of the paint through the mask.</summary>
    public void Fill(Mask m, Paint paint, float opacity = 1f)
    {
        for (var my = 0; my < m.H; my++)
        {
            var y = m.Y + my;
            // A negative y becomes a huge uint, so one comparison rejects rows above and below the
            // canvas.
            if ((uint)y >= (uint)H) continue;
            for (var mx = 0; mx < m.W; mx++)
            {
                var x = m.X + mx;
                if ((uint)x >= (uint)W) continue;
                var cov = m.A[my * m.W + mx] * opacity;
                if (cov <= 0) continue;
                // The paint is asked at the pixel's centre, so pixel (0, 0) samples (0.5, 0.5).
                var c = paint(x + 0.5f, y + 0.5f);
                var a = c.A * cov;
                if (a <= 0) continue;
                var i = (y * W + x) * 4;
                var k = 1 - a;
                // The paint's colour is straight and must be multiplied by a, while the stored
                // colour is already premultiplied and needs only k. White at a = 0.5 over opaque
                // black gives 0.5 in each colour and 0.5 + 1 * 0.5 = 1 in alpha.
                _px[i] = c.R * a + _px[i] * k;
                _px[i + 1] = c.G * a + _px[i + 1] * k;
                _px[i + 2] = c.B * a + _px[i + 2] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
    }

    /// <summary>Paints every pixel (source-over).</summary>
    public void FillAll(Paint paint)
    {
        var m = new Mask(0, 0, W, H);
        Array.Fill(m.A, 1f);
        Fill(m, paint);
    }

    /// <summary>Lowers the opacity of what is drawn under the mask (destination-out).</summary>
    public void Erase(Mask m, float amount = 1f)
    {
        for (var my = 0; my < m.H; my++)
        {
            var y = m.Y + my;
            if ((uint)y >= (uint)H) continue;
            for (var mx = 0; mx < m.W; mx++)
            {
                var x = m.X + mx;
                if ((uint)x >= (uint)W) continue;
                // All four channels shrink by the same factor, which keeps the colour-to-alpha
                // ratio and so the visible hue. Coverage 0.25 with amount 1 leaves 0.75 of the
                // pixel.
                var k = 1 - m.A[my * m.W + mx] * amount;
                var i = (y * W + x) * 4;
                for (var j = 0; j < 4; j++) _px[i + j] *= k;
            }
        }
    }

    /// <summary>Draws another canvas over this one with its top-left at (dx, dy).</summary>
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (var sy = 0; sy < src.H; sy++)
        {
            var y = sy + dy;
            if ((uint)y >= (uint)H) continue;
            for (var sx = 0; sx < src.W; sx++)
            {
                var x = sx + dx;
                if ((uint)x >= (uint)W) continue;
                var si = (sy * src.W + sx) * 4;
                var a = src._px[si + 3] * opacity;
                if (a <= 0) continue;
                var i = (y * W + x) * 4;
                var k = 1 - a;
                // The source is premultiplied too, so its colour takes the opacity but not its own
                // alpha; multiplying by a here would darken soft edges.
                for (var j = 0; j < 3; j++) _px[i + j] = src._px[si + j] * opacity + _px[i + j] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
    }

    /// <summary>Draws a part of another canvas scaled into a rectangle, multiplied by a tint (for previews).</summary>
    public void DrawImage(Canvas src, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, Rgba? tint = null)
    {
        var t = tint ?? Rgba.White;
        var x0 = Math.Max(0, (int)MathF.Floor(dx));
        var y0 = Math.Max(0, (int)MathF.Floor(dy));
        var x1 = Math.Min(W, (int)MathF.Ceiling(dx + dw));
        var y1 = Math.Min(H, (int)MathF.Ceiling(dy + dh));
        // Each target pixel averages a 3 x 3 grid of samples, which smooths shrinking and
        // fractional edges.
        const int ss = 3;
        Span<float> acc = stackalloc float[4];
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                acc.Clear();
                var n = 0;
                for (var j = 0; j < ss; j++)
                    for (var i = 0; i < ss; i++)
                    {
                        var px = x + (i + 0.5f) / ss;
                        var py = y + (j + 0.5f) / ss;
                        // Samples outside the target rectangle add nothing, yet the sum is still
                        // divided by 9, so edge pixels fade by coverage. With dx = 0.5 the first
                        // column keeps the samples at 0.5 and 0.83 but not 0.17, which gives 6/9
                        // of the alpha.
                        if (px < dx || px >= dx + dw || py < dy || py >= dy + dh) continue;
                        // Maps the sample to source pixels. The 0.5 is taken off because pixel
                        // centres lie at half positions, so a whole u hits exactly one pixel.
                        var u = sx + (px - dx) / dw * sw - 0.5f;
                        var v = sy + (py - dy) / dh * sh - 0.5f;
                        src.Bilinear(u, v, sx, sy, sw, sh, acc);
                        n++;
                    }
                if (n == 0) continue;
                var a = acc[3] / (ss * ss) * t.A;
                if (a <= 0) continue;
                var idx = (y * W + x) * 4;
                var k = 1 - a;
                // The tint is straight and the sum premultiplied, so colour takes both the tint's
                // channel and its alpha.
                _px[idx] = acc[0] / (ss * ss) * t.R * t.A + _px[idx] * k;
                _px[idx + 1] = acc[1] / (ss * ss) * t.G * t.A + _px[idx + 1] * k;
                _px[idx + 2] = acc[2] / (ss * ss) * t.B * t.A + _px[idx + 2] * k;
                _px[idx + 3] = a + _px[idx + 3] * k;
            }
    }

    /// <summary>
    /// Adds one interpolated sample to acc instead of overwriting it, so the caller clears acc once
    /// per target pixel.
    /// </summary>
    private void Bilinear(float u, float v, float sx, float sy, float sw, float sh, Span<float> acc)
    {
        var minX = (int)sx; var minY = (int)sy;
        var maxX = (int)(sx + sw) - 1; var maxY = (int)(sy + sh) - 1;
        // Clamped to the source rectangle, not the whole canvas, so that neighbouring parts of a
        // sheet don't leak in at the edges.
        u = Math.Clamp(u, minX, maxX); v = Math.Clamp(v, minY, maxY);
        var iu = (int)MathF.Floor(u); var iv = (int)MathF.Floor(v);
        var fu = u - iu; var fv = v - iv;
        var iu1 = Math.Min(iu + 1, maxX); var iv1 = Math.Min(iv + 1, maxY);
        for (var c = 0; c < 4; c++)
        {
            var a = _px[(iv * W + iu) * 4 + c];
            var b = _px[(iv * W + iu1) * 4 + c];
            var d = _px[(iv1 * W + iu) * 4 + c];
            var e = _px[(iv1 * W + iu1) * 4 + c];
            acc[c] += (a + (b - a) * fu) * (1 - fv) + (d + (e - d) * fu) * fv;
        }
    }

    /// <summary>Draws a picture stretched as a 9-slice with the same border on every side, scaled by k (for previews).</summary>
    public void DrawNineSlice(Canvas src, int border, float dx, float dy, float dw, float dh, float k, Rgba? tint = null)
    {
        // Corners keep the size border * k, edges stretch along one axis and the middle along
        // both. With border 10, k 0.5 and dw 100 the columns are 5, 90 and 5 wide.
        float b = border, bd = border * k;
        float[] sxs = [0, b, src.W - b, src.W];
        float[] sys = [0, b, src.H - b, src.H];
        float[] dxs = [dx, dx + bd, dx + dw - bd, dx + dw];
        float[] dys = [dy, dy + bd, dy + dh - bd, dy + dh];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                DrawImage(src, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j],
                    dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j], tint);
    }

    /// <summary>The alpha of this canvas as a mask.</summary>
    public Mask AlphaMask()
    {
        // A copy, so later drawing on the canvas doesn't alter the mask.
        var m = new Mask(0, 0, W, H);
        for (var i = 0; i < W * H; i++) m.A[i] = _px[i * 4 + 3];
        return m;
    }

    public Rgba Get(int x, int y)
    {
        // x and y must lie inside the canvas, since there is no clipping here.
        var i = (y * W + x) * 4;
        var a = _px[i + 3];
        // Dividing by alpha restores the straight colour; a clear pixel has none and would divide
        // by zero.
        return a <= 0 ? Rgba.Clear : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>8-bit straight-alpha RGBA rows.</summary>
    public byte[] ToRgba8()
    {
        var o = new byte[W * H * 4];
        for (var p = 0; p < W * H; p++)
        {
            var i = p * 4;
            var a = Math.Clamp(_px[i + 3], 0f, 1f);
            var ab = (byte)MathF.Round(a * 255);
            // Alpha that rounds to 0 leaves the pixel all zero, and BleedColour then treats it as
            // clear and may give it a colour.
            if (ab == 0) continue;
            for (var j = 0; j < 3; j++)
                o[i + j] = (byte)Math.Clamp(MathF.Round(_px[i + j] / a * 255), 0, 255);
            o[i + 3] = ab;
        }
        BleedColour(o, W, H, 3);
        return o;
    }

    /// <summary>Gives fully clear pixels next to drawn ones the colour of their neighbours (alpha stays 0),
    /// so that filtering with straight alpha shows no dark fringe.</summary>
    private static void BleedColour(byte[] px, int w, int h, int passes)
    {
        var known = new bool[w * h];
        for (var p = 0; p < w * h; p++) known[p] = px[p * 4 + 3] > 0;
        // New colours wait here until the pass is over. Written at once, they would feed later
        // pixels of the same pass, and the result would depend on the scan order.
        var next = new List<(int P, byte R, byte G, byte B)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var p = y * w + x;
                    if (known[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var q = ny * w + nx;
                            if (!known[q]) continue;
                            r += px[q * 4]; g += px[q * 4 + 1]; b += px[q * 4 + 2]; n++;
                        }
                    // The plain average of the known neighbours among the eight around it, rounded
                    // down: 200 and 101 give 150.
                    if (n > 0) next.Add((p, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            foreach (var (p, r, g, b) in next)
            {
                px[p * 4] = r; px[p * 4 + 1] = g; px[p * 4 + 2] = b;
                // Marking the pixel lets the next pass spread from it, so each pass reaches one
                // pixel further, three in all for ToRgba8.
                known[p] = true;
            }
        }
    }

    public void SavePng(string file) => Png.Write(file, W, H, ToRgba8());
}
