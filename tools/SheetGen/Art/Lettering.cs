using SkiaSharp;

namespace SheetGen.Art;

/// <summary>Lays out a line of text of one font file as a path, sized by the height of its capitals.</summary>
public sealed class Lettering
{
    private readonly SKTypeface _face;

    /// <summary>Height of a capital H over the font size.</summary>
    public float CapRatio { get; }

    public Lettering(string file)
    {
        _face = SKTypeface.FromFile(file) ?? throw new InvalidDataException($"Not a font: {file}");
        using var font = Font(_face.UnitsPerEm);
        using var h = font.GetGlyphPath(font.GetGlyphs("H")[0]);
        CapRatio = h is null ? 0.7f : -h.TightBounds.Top / _face.UnitsPerEm;
    }

    // Outlines as drawn in the font, without hinting, so that the shapes scale freely.
    private SKFont Font(float size) => new(_face, size) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };

    /// <summary>Text with its baseline starting at (x, baseline); squeeze narrows the glyphs, tracking adds em fractions between them.</summary>
    public SKPath Text(string s, float capHeight, float x, float baseline, float squeeze = 1f, float tracking = 0f)
    {
        var size = capHeight / CapRatio;
        using var font = Font(size);
        var glyphs = font.GetGlyphs(s);
        var advances = font.GetGlyphWidths(glyphs);
        var path = new SKPath();
        float pen = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            using var g = font.GetGlyphPath(glyphs[i]);
            if (g is not null) path.AddPath(g, pen, 0);
            pen += advances[i] + tracking * size;
        }
        path.Transform(SKMatrix.CreateScale(squeeze, 1).PostConcat(SKMatrix.CreateTranslation(x, baseline)));
        return path;
    }

    /// <summary>Text whose ink is centred on c horizontally and whose capitals are centred on c vertically,
    /// narrowed if needed so that it is at most maxWidth wide.</summary>
    public SKPath Centered(string s, float capHeight, SKPoint c, float maxWidth = float.MaxValue, float squeeze = 1f, float tracking = 0f)
    {
        var p = Text(s, capHeight, 0, 0, squeeze, tracking);
        var b = p.TightBounds;
        if (b.Width > maxWidth)
        {
            squeeze *= maxWidth / b.Width;
            p.Dispose();
            p = Text(s, capHeight, 0, 0, squeeze, tracking);
            b = p.TightBounds;
        }
        p.Offset(c.X - b.MidX, c.Y + capHeight / 2);
        return p;
    }

    /// <summary>Text whose ink starts at x and whose capitals' top is at top.</summary>
    public SKPath TopLeft(string s, float capHeight, float x, float top, float squeeze = 1f, float tracking = 0f)
    {
        var p = Text(s, capHeight, 0, 0, squeeze, tracking);
        p.Offset(x - p.TightBounds.Left, top + capHeight);
        return p;
    }
}
