using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>
/// Records one frame's quads and texts, compares them with the previous frame's and replays them. The
/// damage is the rectangle (screen pixels) covering every item that differs from the item at the same place
/// in the previous frame's order, each item only as far as its clip lets it draw; a frame with other items
/// or another order changes everything. Recording reuses its lists, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawDiff
{
    /// <summary>Damage meaning "the whole screen", whatever its size.</summary>
    public static readonly Rectangle Everything = new(0, 0, int.MaxValue / 2, int.MaxValue / 2);

    private List<DrawQuad> _quads = new(), _lastQuads = new();
    private List<DrawText> _texts = new(), _lastTexts = new();
    private List<bool> _order = new(), _lastOrder = new();
    // Per-letter styles of this frame's texts, one span of the shared array per text (count 0: still text).
    private List<(int offset, int count)> _spans = new(), _lastSpans = new();
    private LetterStyle[] _letters = new LetterStyle[64], _lastLetters = new LetterStyle[64];
    private LetterStyle[] _replay = new LetterStyle[64];
    private int _letterCount, _lastLetterCount;
    // Characters of this frame's texts that come from a label's buffer (which changes with the label).
    private char[] _chars = new char[256], _lastChars = new char[256];
    private int _charCount;

    /// <summary>Measures texts from their glyphs; without it a text counts as its rectangle grown by its size.</summary>
    public ITextInk? Ink { get; set; }

    public void Begin()
    {
        _quads.Clear();
        _texts.Clear();
        _order.Clear();
        _spans.Clear();
        _letterCount = 0;
        _charCount = 0;
    }

    public void Quad(in DrawQuad quad)
    {
        _order.Add(false);
        _quads.Add(quad);
    }

    public void Text(in DrawText text)
    {
        var t = text;
        int offset = _letterCount, count = 0;
        if (t.Letters is { } letters && t.LetterCount > 0)
        {
            // The renderer reuses its letter array: keep a copy of this frame's styles.
            count = t.LetterCount;
            if (_letterCount + count > _letters.Length) Array.Resize(ref _letters, Math.Max(_letters.Length * 2, _letterCount + count));
            Array.Copy(letters, 0, _letters, _letterCount, count);
            _letterCount += count;
        }
        t.Letters = null;
        t.LetterCount = 0;
        if (!MemoryMarshal.TryGetString(t.Chars, out _, out _, out _))
        {
            // A label's buffer: keep this frame's characters. The pool only grows between frames, so the copies
            // already taken stay where they are.
            int n = t.Chars.Length;
            if (_charCount + n > _chars.Length)
            {
                var grown = new char[Math.Max(_chars.Length * 2, _charCount + n)];
                Array.Copy(_chars, grown, _charCount);
                RepointChars(_chars, grown);
                _chars = grown;
            }
            t.Chars.Span.CopyTo(_chars.AsSpan(_charCount));
            t.Chars = new ReadOnlyMemory<char>(_chars, _charCount, n);
            _charCount += n;
        }
        _spans.Add((offset, count));
        _order.Add(true);
        _texts.Add(t);
    }

    // The texts recorded so far whose characters lie in the old pool now lie at the same place in the new one.
    private void RepointChars(char[] old, char[] grown)
    {
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            if (!MemoryMarshal.TryGetArray(t.Chars, out var segment) || segment.Array != old) continue;
            t.Chars = new ReadOnlyMemory<char>(grown, segment.Offset, segment.Count);
            _texts[i] = t;
        }
    }

    /// <summary>This frame becomes the previous one.</summary>
    public void Swap()
    {
        (_chars, _lastChars) = (_lastChars, _chars);
        _charCount = 0;
        (_quads, _lastQuads) = (_lastQuads, _quads);
        (_texts, _lastTexts) = (_lastTexts, _texts);
        (_order, _lastOrder) = (_lastOrder, _order);
        (_letters, _lastLetters) = (_lastLetters, _letters);
        (_letterCount, _lastLetterCount) = (_lastLetterCount, _letterCount);
        (_spans, _lastSpans) = (_lastSpans, _spans);
    }

    /// <summary>
    /// Draws this frame's items, in order, through <paramref name="backend"/>; with <paramref name="only"/>, just
    /// those that reach into it (the backend draws inside it: the rest would not show).
    /// </summary>
    public void Replay(IDrawBackend backend, Rectangle? only = null)
    {
        Choose(only);
        ReplayChosen(backend);
    }

    // Which of this frame's items the replay draws (in draw order), as chosen last.
    private readonly List<bool> _chosen = new();

    /// <summary>Chooses the items to draw: all, or with <paramref name="only"/> just those that reach into it.</summary>
    public void Choose(Rectangle? only)
    {
        _chosen.Clear();
        int q = 0, t = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            if (!_order[i])
            {
                _chosen.Add(only is not { } o || Bounds(_quads[q]).Intersects(o));
                q++;
                continue;
            }
            // A text that cannot be measured is always drawn.
            _chosen.Add(only is not { } r || Ink?.Ink(LetteredText(t)) is not { } ink || Clipped(ink, _texts[t].Clip).Intersects(r));
            t++;
        }
    }

    /// <summary>Draws the items chosen last, in order, through <paramref name="backend"/>.</summary>
    public void ReplayChosen(IDrawBackend backend)
    {
        int q = 0, t = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            bool draw = _chosen[i];
            if (!_order[i])
            {
                if (draw) backend.Quad(_quads[q]);
                q++;
                continue;
            }
            if (draw) backend.Text(LetteredText(t));
            t++;
        }
    }

    /// <summary>
    /// Hands the texts chosen last, in order, to <paramref name="glyphs"/> before any is drawn: those new or changed
    /// since the previous frame (the others were drawn then, their glyphs are in the atlas), or with
    /// <paramref name="all"/> every one (the atlas started afresh).
    /// </summary>
    public void GlyphsOfChosen(ITextGlyphs glyphs, bool all)
    {
        bool sameOrder = !all && _order.Count == _lastOrder.Count;
        for (int i = 0; sameOrder && i < _order.Count; i++) sameOrder = _order[i] == _lastOrder[i];
        int t = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            if (!_order[i]) continue;
            if (_chosen[i] && !(sameOrder && Same(_texts[t], _lastTexts[t]) && Same(_spans[t], _lastSpans[t])))
                glyphs.Rasterize(LetteredText(t));
            t++;
        }
    }

    /// <summary>This frame's text <paramref name="index"/> with its letter styles (in the replay's scratch array).</summary>
    private DrawText LetteredText(int index)
    {
        var text = _texts[index];
        var (offset, count) = _spans[index];
        if (count > 0) WithLetters(ref text, _letters, offset, count, ref _replay);
        return text;
    }

    /// <summary>The rectangle covering every item that differs from the previous frame, in draw order.</summary>
    public Rectangle Damage()
    {
        if (_order.Count != _lastOrder.Count) return Everything;
        var box = Rectangle.Empty;
        int q = 0, t = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i] != _lastOrder[i]) return Everything;
            if (!_order[i])
            {
                var a = _quads[q];
                var b = _lastQuads[q++];
                if (!Same(a, b)) box = Union(Union(box, Bounds(a)), Bounds(b));
            }
            else
            {
                var a = _texts[t];
                var b = _lastTexts[t];
                var (sa, sb) = (_spans[t], _lastSpans[t++]);
                if (!Same(a, b) || !Same(sa, sb))
                {
                    // Only the characters changed (a clock ticking) or the letters' styles (an effect playing):
                    // what changed of the line, if it can be told.
                    if (Ink != null && SameButChars(a, b)
                        && Ink.Changed(Lettered(a, sa, _letters, ref _inkNow), Lettered(b, sb, _lastLetters, ref _inkBefore)) is { } part)
                        box = Union(box, Clipped(part, a.Clip));
                    else box = Union(Union(box, TextBox(a, sa, _letters, ref _inkNow)), TextBox(b, sb, _lastLetters, ref _inkBefore));
                }
            }
        }
        return box;
    }

    private static Rectangle Union(Rectangle a, Rectangle b) =>
        a.Width <= 0 || a.Height <= 0 ? b : b.Width <= 0 || b.Height <= 0 ? a : Rectangle.Union(a, b);

    private static Rectangle Box(float x, float y, float w, float h, float margin)
    {
        int l = (int)MathF.Floor(x - margin), t = (int)MathF.Floor(y - margin);
        int r = (int)MathF.Ceiling(x + w + margin), b = (int)MathF.Ceiling(y + h + margin);
        return new Rectangle(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    // Filtering reaches a pixel past a quad's edge.
    private static Rectangle Bounds(in DrawQuad q) => Clipped(Box(q.X, q.Y, q.W, q.H, 2), q.Clip);

    private static Rectangle Clipped(Rectangle box, PixelRect? clip) =>
        clip is { } c ? Rectangle.Intersect(box, new Rectangle(c.X, c.Y, c.W, c.H)) : box;

    /// <summary>
    /// A label's rectangle grown by its size on every side: glyphs, outline and bold strokes, and letters
    /// that an effect lifts or enlarges may reach past the rectangle the text is laid out in.
    /// </summary>
    private static Rectangle Bounds(in DrawText t, (int offset, int count) span, LetterStyle[] letters)
    {
        float reach = t.PixelSize + t.OutlinePixels + 2;
        for (int i = 0; i < span.count; i++)
        {
            var s = letters[span.offset + i];
            reach = MathF.Max(reach, MathF.Abs(s.OffsetY) + t.PixelSize * MathF.Max(1, s.Scale) + t.OutlinePixels + 2);
        }
        return Clipped(Box(t.X, t.Y, t.W, t.H, reach), t.Clip);
    }

    private static bool Same(in DrawQuad a, in DrawQuad b) =>
        string.Equals(a.Texture, b.Texture, StringComparison.Ordinal) && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H
        && a.U == b.U && a.V == b.V && a.UW == b.UW && a.VH == b.VH && a.Color == b.Color && a.Blend == b.Blend
        && a.Clip == b.Clip;

    /// <summary>Where a text draws: its measured ink when it can be measured, else its rectangle grown.</summary>
    private Rectangle TextBox(in DrawText t, (int offset, int count) span, LetterStyle[] letters, ref LetterStyle[] scratch) =>
        Ink?.Ink(Lettered(t, span, letters, ref scratch)) is { } ink ? Clipped(ink, t.Clip) : Bounds(t, span, letters);

    // Scratch arrays for the letter styles of the two texts measured.
    private LetterStyle[] _inkNow = new LetterStyle[64], _inkBefore = new LetterStyle[64];

    /// <summary>The text with its letter styles (kept in a span of <paramref name="letters"/>) given back to it.</summary>
    private static DrawText Lettered(DrawText t, (int offset, int count) span, LetterStyle[] letters, ref LetterStyle[] scratch)
    {
        if (span.count > 0) WithLetters(ref t, letters, span.offset, span.count, ref scratch);
        return t;
    }

    private static void WithLetters(ref DrawText t, LetterStyle[] letters, int offset, int count, ref LetterStyle[] scratch)
    {
        if (scratch.Length < count) scratch = new LetterStyle[Math.Max(count, scratch.Length * 2)];
        Array.Copy(letters, offset, scratch, 0, count);
        t.Letters = scratch;
        t.LetterCount = count;
    }

    private static bool Same(in DrawText a, in DrawText b) => a.Chars.Span.SequenceEqual(b.Chars.Span) && SameButChars(a, b);

    private static bool SameButChars(in DrawText a, in DrawText b) =>
        a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H
        && a.PixelSize == b.PixelSize && a.Color == b.Color && a.Align == b.Align && a.VerticalAlign == b.VerticalAlign
        && a.LineSpacing == b.LineSpacing && a.Wrap == b.Wrap && a.Bold == b.Bold && a.Outline == b.Outline
        && a.OutlinePixels == b.OutlinePixels && a.Clip == b.Clip;

    /// <summary>Same letter styles; a text with an effect changes every frame while the effect plays.</summary>
    private bool Same((int offset, int count) a, (int offset, int count) b)
    {
        if (a.count != b.count) return false;
        for (int i = 0; i < a.count; i++)
        {
            var x = _letters[a.offset + i];
            var y = _lastLetters[b.offset + i];
            if (x.OffsetY != y.OffsetY || x.Scale != y.Scale || x.Alpha != y.Alpha) return false;
        }
        return true;
    }

}
