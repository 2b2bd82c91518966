using System.Numerics;
using SheetGen.Raster;

namespace SheetGen.Art;

/// <summary>Shared colours, fonts and small drawing helpers.</summary>
public static class Kit
{
    private static Font? _bold;

    /// <summary>The bold Latin face used for ranks and numbers (set by the program from the Fonts folder).</summary>
    public static Font Bold => _bold ?? throw new InvalidOperationException("Font not loaded.");

    public static void LoadFont(string file) => _bold = new Font(file);

    public static readonly Rgba Ink = Rgba.Hex("#1c1f2e");
    public static readonly Rgba Red = Rgba.Hex("#d8232f");

    public static Rgba SuitColor(int suit) => Suits.IsRed(suit) ? Red : Ink;

    /// <summary>Soft drop shadow of a shape.</summary>
    public static void Shadow(Canvas c, Figure p, float dx, float dy, float blur, float alpha, Rgba? tint = null)
    {
        var m = c.Rasterize(p.Translated(dx, dy)).Blur(blur);
        c.Fill(m, (tint ?? Rgba.Black).WithAlpha(alpha));
    }

    /// <summary>Gold metal: bright top, deep bottom, over the vertical span of a shape.</summary>
    public static Paint Gold(float y0, float y1) => Paints.Vertical(y0, y1,
        (0f, Rgba.Hex("#fff6c4")), (0.35f, Rgba.Hex("#ffd44a")), (0.7f, Rgba.Hex("#f0a81c")), (1f, Rgba.Hex("#c77a06")));

    public static Paint Silver(float y0, float y1) => Paints.Vertical(y0, y1,
        (0f, Rgba.Hex("#ffffff")), (0.4f, Rgba.Hex("#dfe5ee")), (0.75f, Rgba.Hex("#aab4c3")), (1f, Rgba.Hex("#7d8899")));

    public static Paint Copper(float y0, float y1) => Paints.Vertical(y0, y1,
        (0f, Rgba.Hex("#ffd9b0")), (0.35f, Rgba.Hex("#f0a060")), (0.7f, Rgba.Hex("#c8692e")), (1f, Rgba.Hex("#8e4117")));

    public static (float Y0, float Y1) YSpan(Figure p)
    {
        var (min, max) = p.Bounds();
        return (min.Y, max.Y);
    }

    /// <summary>Fills a path with a vertical gradient spanning its own height.</summary>
    public static void FillSpan(Canvas c, Figure p, Func<float, float, Paint> paint)
    {
        var (y0, y1) = YSpan(p);
        c.Fill(p, paint(y0, y1));
    }

    /// <summary>Upper sheen of a shape: a lighter layer clipped to the shape, fading out downwards.</summary>
    public static void Sheen(Canvas c, Figure shape, float fromY, float toY, float alpha)
    {
        var m = c.Rasterize(shape);
        c.Fill(m, Paints.Vertical(fromY, toY, (0f, Rgba.White.WithAlpha(alpha)), (1f, Rgba.White.WithAlpha(0))));
    }

    public static Vector2 V(float x, float y) => new(x, y);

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
