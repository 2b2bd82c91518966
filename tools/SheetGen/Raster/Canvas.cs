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
            if ((uint)y >= (uint)H) continue;
            for (var mx = 0; mx < m.W; mx++)
            {
                var x = m.X + mx;
                if ((uint)x >= (uint)W) continue;
                var cov = m.A[my * m.W + mx] * opacity;
                if (cov <= 0) continue;
                var c = paint(x + 0.5f, y + 0.5f);
                var a = c.A * cov;
                if (a <= 0) continue;
                var i = (y * W + x) * 4;
                var k = 1 - a;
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
                for (var j = 0; j < 3; j++) _px[i + j] = src._px[si + j] * opacity + _px[i + j] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
    }

    /// <summary>The alpha of this canvas as a mask.</summary>
    public Mask AlphaMask()
    {
        var m = new Mask(0, 0, W, H);
        for (var i = 0; i < W * H; i++) m.A[i] = _px[i * 4 + 3];
        return m;
    }

    public Rgba Get(int x, int y)
    {
        var i = (y * W + x) * 4;
        var a = _px[i + 3];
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
            if (ab == 0) continue;
            for (var j = 0; j < 3; j++)
                o[i + j] = (byte)Math.Clamp(MathF.Round(_px[i + j] / a * 255), 0, 255);
            o[i + 3] = ab;
        }
        return o;
    }

    public void SavePng(string file) => Png.Write(file, W, H, ToRgba8());
}
