using System.Numerics;

namespace Tavori.Engine.Rendering;

public enum BlendMode { Alpha, Additive }

/// <summary>A rectangle of whole screen pixels (top-left origin, y down).</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;

    /// <summary>The part both cover; empty (zero size) when they do not meet.</summary>
    public PixelRect Intersect(PixelRect o)
    {
        int l = Math.Max(X, o.X), t = Math.Max(Y, o.Y), r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r <= l || b <= t ? default : new PixelRect(l, t, r - l, b - t);
    }

    /// <summary>The whole pixels nearest to a rectangle of fractional pixels (edges rounded).</summary>
    public static PixelRect Round(float x, float y, float w, float h)
    {
        int l = (int)MathF.Round(x), t = (int)MathF.Round(y), r = (int)MathF.Round(x + w), b = (int)MathF.Round(y + h);
        return new PixelRect(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
}

/// <summary>
/// A rectangle in screen pixels (top-left origin, y down) filled with a window of a texture or, when
/// <see cref="Texture"/> is null, a plain colour. The colour has straight (not premultiplied) alpha.
/// </summary>
public struct DrawQuad
{
    /// <summary>Texture path without extension ("Images/Ui/Button"), or null for a plain colour.</summary>
    public string? Texture;
    public float X, Y, W, H;
    /// <summary>Texture window in 0..1 from the texture's top-left; a negative width or height mirrors it.</summary>
    public float U, V, UW, VH;
    public Rgba Color;
    public BlendMode Blend;
    /// <summary>Scissor: only the pixels inside it are drawn (the nodes that clip around this one); null: no clip.</summary>
    public PixelRect? Clip;
    /// <summary>The node drawn.</summary>
    public Node Node;
}

/// <summary>One letter's animation: offset in pixels (down), scale about the letter's centre, opacity.</summary>
public struct LetterStyle
{
    public float OffsetY;
    public float Scale;
    public float Alpha;
}

/// <summary>A text label laid out by the backend inside a screen rectangle (pixels, top-left origin).</summary>
public struct DrawText
{
    /// <summary>
    /// The characters drawn: the label's string, or (for a label set by <see cref="Engine.Text.SetChars"/>) its
    /// character buffer, which changes when the label does: keep a copy to compare with a later frame.
    /// </summary>
    public ReadOnlyMemory<char> Chars;

    /// <summary>The characters as a string: the label's own string, or a new one made from its buffer.</summary>
    public string Value
    {
        readonly get => Chars.ToString();
        set => Chars = value.AsMemory();
    }

    public float X, Y, W, H;
    /// <summary>Font size in pixels as drawn, so glyphs can be rasterised at that size.</summary>
    public float PixelSize;
    public Rgba Color;
    public TextAlign Align;
    /// <summary>0 = bottom, 0.5 = middle, 1 = top of the rectangle.</summary>
    public float VerticalAlign;
    public float LineSpacing;
    public bool Wrap;
    public bool Bold;
    /// <summary>Outline colour (alpha 0: none) and width in pixels.</summary>
    public Rgba Outline;
    public float OutlinePixels;
    /// <summary>Per-letter styles for the first <see cref="LetterCount"/> letters, or null when the label is still.</summary>
    public LetterStyle[]? Letters;
    public int LetterCount;
    /// <summary>Scissor: only the pixels inside it are drawn; null: no clip.</summary>
    public PixelRect? Clip;
    public Node Node;
}

/// <summary>What the scene renderer draws through: a window's sprite batch, or a recording for tests.</summary>
public interface IDrawBackend
{
    /// <summary>Texture size in pixels; zero when the texture is unknown.</summary>
    Vector2 TextureSize(string texture);

    void Begin(Vector2 screenSize);
    void Quad(in DrawQuad quad);
    void Text(in DrawText text);
    void End();
}
