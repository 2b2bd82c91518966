using System.Numerics;

namespace SheetGen.Raster;

/// <summary>Lays out a line of text as a path, sized by the height of its capitals.</summary>
public sealed class Font(string file)
{
    private readonly TrueType _tt = new(file);

    public float CapRatio => _tt.CapRatio;

    /// <summary>Text with its baseline starting at (x, baseline); squeeze narrows the glyphs, tracking adds em fractions between them.</summary>
    public Figure Text(string s, float capHeight, float x, float baseline, float squeeze = 1f, float tracking = 0f)
    {
        var size = capHeight / _tt.CapRatio;
        var k = size / _tt.UnitsPerEm;
        var pb = new PathBuilder(new Matrix3x2(k * squeeze, 0, 0, -k, x, baseline));
        float pen = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            var g = _tt.GlyphIndex(rune.Value);
            _tt.Outline(g, pb, Matrix3x2.CreateTranslation(pen, 0));
            pen += _tt.Advance(g) + tracking * _tt.UnitsPerEm;
        }
        return pb.Build();
    }

    /// <summary>Text whose ink is centred on c horizontally and whose capitals are centred on c vertically,
    /// narrowed if needed so that it is at most maxWidth wide.</summary>
    public Figure Centered(string s, float capHeight, Vector2 c, float maxWidth = float.MaxValue, float squeeze = 1f, float tracking = 0f)
    {
        var p = Text(s, capHeight, 0, 0, squeeze, tracking);
        var (min, max) = p.Bounds();
        var w = max.X - min.X;
        if (w > maxWidth)
        {
            squeeze *= maxWidth / w;
            p = Text(s, capHeight, 0, 0, squeeze, tracking);
            (min, max) = p.Bounds();
        }
        return p.Translated(c.X - (min.X + max.X) / 2, c.Y + capHeight / 2);
    }

    /// <summary>Text whose ink starts at x and whose capitals' top is at top.</summary>
    public Figure TopLeft(string s, float capHeight, float x, float top, float squeeze = 1f, float tracking = 0f)
    {
        var p = Text(s, capHeight, 0, 0, squeeze, tracking);
        var (min, _) = p.Bounds();
        return p.Translated(x - min.X, top + capHeight);
    }
}
