using System.Globalization;
using SkiaSharp;

namespace SheetGen.Art;

/// <summary>Shared colours, fonts, paints and small drawing helpers. Paints and shaders are disposed after use;
/// paths are left to the garbage collector (a run makes a few thousand).</summary>
public static class Kit
{
    private static Lettering? _bold;

    /// <summary>The bold Latin face used for ranks and numbers (set by the program from the Fonts folder).</summary>
    public static Lettering Bold => _bold ?? throw new InvalidOperationException("Font not loaded.");

    public static void LoadFont(string file) => _bold = new Lettering(file);

    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Black = SKColors.Black;
    public static readonly SKColor Ink = Hex("#1c1f2e");
    public static readonly SKColor Red = Hex("#d8232f");

    public static SKColor SuitColor(int suit) => Suits.IsRed(suit) ? Red : Ink;

    /// <summary>Parses "#rrggbb".</summary>
    public static SKColor Hex(string hex) =>
        SKColor.Parse(hex.Length == 7 ? hex : throw new FormatException($"Not #rrggbb: {hex}"));

    /// <summary>A grey or colour from channels in 0..1.</summary>
    public static SKColor Rgb(float r, float g, float b) => new(Byte(r), Byte(g), Byte(b));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);

    /// <summary>The colour with opacity a (0..1).</summary>
    public static SKColor WithOpacity(this SKColor c, float a) => c.WithAlpha(Byte(a));

    /// <summary>Mixes towards white by t (0 = unchanged, 1 = white), alpha kept.</summary>
    public static SKColor Lighten(this SKColor c, float t) => c.Mix(White.WithAlpha(c.Alpha), t);

    /// <summary>Mixes towards black by t, alpha kept.</summary>
    public static SKColor Darken(this SKColor c, float t) => c.Mix(Black.WithAlpha(c.Alpha), t);

    /// <summary>Every colour channel multiplied by k.</summary>
    public static SKColor Scale(this SKColor c, float k) =>
        new(Byte(c.Red / 255f * k), Byte(c.Green / 255f * k), Byte(c.Blue / 255f * k), c.Alpha);

    public static SKColor Mix(this SKColor c, SKColor o, float t)
    {
        float L(byte a, byte b) => (a + (b - a) * t) / 255f;
        return new(Byte(L(c.Red, o.Red)), Byte(L(c.Green, o.Green)), Byte(L(c.Blue, o.Blue)), Byte(L(c.Alpha, o.Alpha)));
    }

    // Gradients; colours are interpolated unpremultiplied and clamped beyond the end stops.

    public static SKShader Vertical(float y0, float y1, params (float T, SKColor C)[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), Colors(stops), Positions(stops), SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint centre, float r, params (float T, SKColor C)[] stops) =>
        SKShader.CreateRadialGradient(centre, r, Colors(stops), Positions(stops), SKShaderTileMode.Clamp);

    /// <summary>Radial with separate x and y radii.</summary>
    public static SKShader Elliptic(SKPoint centre, float rx, float ry, params (float T, SKColor C)[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, Colors(stops), Positions(stops), SKShaderTileMode.Clamp,
            SKMatrix.CreateScale(rx, ry).PostConcat(SKMatrix.CreateTranslation(centre.X, centre.Y)));

    private static SKColor[] Colors((float T, SKColor C)[] stops) => [.. stops.Select(s => s.C)];

    private static float[] Positions((float T, SKColor C)[] stops) => [.. stops.Select(s => s.T)];

    /// <summary>Gold metal: bright top, deep bottom, over the vertical span y0..y1.</summary>
    public static SKShader Gold(float y0, float y1) => Vertical(y0, y1,
        (0f, Hex("#fff6c4")), (0.35f, Hex("#ffd44a")), (0.7f, Hex("#f0a81c")), (1f, Hex("#c77a06")));

    public static SKShader Silver(float y0, float y1) => Vertical(y0, y1,
        (0f, Hex("#ffffff")), (0.4f, Hex("#dfe5ee")), (0.75f, Hex("#aab4c3")), (1f, Hex("#7d8899")));

    public static SKShader Copper(float y0, float y1) => Vertical(y0, y1,
        (0f, Hex("#ffd9b0")), (0.35f, Hex("#f0a060")), (0.7f, Hex("#c8692e")), (1f, Hex("#8e4117")));

    // Drawing.

    private static SKPaint Paint(SKColor colour, float blur = 0)
    {
        var p = new SKPaint { IsAntialias = true, Color = colour };
        if (blur > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        return p;
    }

    /// <summary>Fills a path (non-zero winding) with one colour.</summary>
    public static void Fill(this SKCanvas c, SKPath p, SKColor colour)
    {
        using var paint = Paint(colour);
        c.DrawPath(p, paint);
    }

    /// <summary>Fills a path with a shader (a gradient); the shader is used up.</summary>
    public static void Fill(this SKCanvas c, SKPath p, SKShader shader)
    {
        using var paint = Paint(Black);
        using (shader)
        {
            paint.Shader = shader;
            c.DrawPath(p, paint);
        }
    }

    /// <summary>Fills a path softened by a Gaussian blur of standard deviation sigma.</summary>
    public static void FillBlurred(this SKCanvas c, SKPath p, float sigma, SKColor colour)
    {
        using var paint = Paint(colour, sigma);
        c.DrawPath(p, paint);
    }

    /// <summary>Paints everything inside the current clip with a shader (used up).</summary>
    public static void FillAll(this SKCanvas c, SKShader shader)
    {
        using var paint = Paint(Black);
        using (shader)
        {
            paint.Shader = shader;
            c.DrawPaint(paint);
        }
    }

    /// <summary>Draws inside a shape only (anti-aliased clip).</summary>
    public static void Within(this SKCanvas c, SKPath clip, Action draw)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
        draw();
        c.Restore();
    }

    /// <summary>Draws a picture of its own into a cell at (x, y), cut at the cell's edges, scaled by k.</summary>
    public static void Cell(this SKCanvas c, float x, float y, float w, float h, Action<SKCanvas> draw, float k = 1)
    {
        c.Save();
        c.Translate(x, y);
        c.ClipRect(new SKRect(0, 0, w, h));
        c.Scale(k);
        draw(c);
        c.Restore();
    }

    /// <summary>Soft drop shadow of a shape.</summary>
    public static void Shadow(SKCanvas c, SKPath p, float dx, float dy, float blur, float alpha, SKColor? tint = null)
    {
        using var moved = Shapes.Moved(p, dx, dy);
        c.FillBlurred(moved, blur, (tint ?? Black).WithOpacity(alpha));
    }

    /// <summary>Fills a path with a vertical gradient spanning its own height.</summary>
    public static void FillSpan(SKCanvas c, SKPath p, Func<float, float, SKShader> shader)
    {
        var b = p.TightBounds;
        c.Fill(p, shader(b.Top, b.Bottom));
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Small deterministic random source.</summary>
    public sealed class Rng(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s;
        }

        public float Float() => (Next() >> 8) / 16777216f;

        public float Range(float a, float b) => a + (b - a) * Float();
    }

    /// <summary>Smooth value noise in 0..1 with the given cell size.</summary>
    public static float Noise(float x, float y, float cell, uint seed)
    {
        x /= cell; y /= cell;
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int a, int b)
        {
            var h = (uint)a * 374761393u + (uint)b * 668265263u + seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }
        var v00 = H(xi, yi); var v10 = H(xi + 1, yi);
        var v01 = H(xi, yi + 1); var v11 = H(xi + 1, yi + 1);
        return v00 + (v10 - v00) * fx + (v01 - v00) * fy + (v00 - v10 - v01 + v11) * fx * fy;
    }

    /// <summary>Hash noise per pixel in 0..1.</summary>
    public static float Grain(int x, int y, uint seed)
    {
        var h = (uint)x * 73856093u ^ (uint)y * 19349663u ^ seed * 83492791u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
