using System.Runtime.InteropServices;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavori.Engine;
using Tavori.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tavori.Desktop;

/// <summary>
/// Draws the scene renderer's quads and text runs in one sprite batch, restarted only when the blend or the
/// scissor changes. The scissor of an item is its clip inside <see cref="Scissor"/>; an item whose scissor is
/// empty is not drawn.
/// </summary>
internal sealed class SpriteBatchBackend : IDrawBackend, ITextInk, ITextGlyphs, IDisposable
{
    // Sprite batch blending expects premultiplied colours; textures are premultiplied when loaded.
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private static readonly BlendState Additive = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly TextureStore _textures;
    private readonly FontSystem? _fonts;
    private readonly StringBuilder _measure = new();
    private readonly Dictionary<(string text, int size, int width), string[]> _lines = new();
    private BlendMode _blend;
    private PixelRect? _scissor;
    private PixelRect _screen;
    private bool _open;

    /// <summary>The part of the screen drawn into (the compositor's damage); null: all of it.</summary>
    public PixelRect? Scissor { get; set; }

    public SpriteBatchBackend(GraphicsDevice device, TextureStore textures, FontSystem? fonts)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _textures = textures;
        _fonts = fonts;
        _glyphsOnly = new GlyphsOnly(device);
    }

    public System.Numerics.Vector2 TextureSize(string texture) =>
        _textures.Size(texture) is var (w, h) ? new System.Numerics.Vector2(w, h) : System.Numerics.Vector2.Zero;

    /// <summary>Glyph atlas pages kept at most between frames (8 MB of pixels).</summary>
    public const int MaxAtlases = 8 * 1024 * 1024 / (Fonts.AtlasWidth * Fonts.AtlasHeight * 4);

    /// <summary>Glyph atlases alive (each a page of <see cref="Fonts.AtlasWidth"/> × <see cref="Fonts.AtlasHeight"/>).</summary>
    public int Atlases => _fonts?.Atlases.Count ?? 0;

    /// <summary>Each glyph atlas's texture size in pixels.</summary>
    public IEnumerable<(int width, int height)> AtlasSizes =>
        _fonts?.Atlases.Where(a => a.Texture is { IsDisposed: false }).Select(a => (a.Texture.Width, a.Texture.Height)) ?? [];

    private System.Numerics.Vector2 _glyphsFor;

    /// <summary>True when the glyph atlases were started afresh at this frame's <see cref="Begin"/>.</summary>
    public bool AtlasRenewed { get; private set; }

    /// <summary>
    /// Glyphs are rasterised at the drawn pixel size, so a resize makes every label ask for new sizes and the
    /// old ones are never drawn again: the atlases start afresh then, and when too many have filled at one size.
    /// </summary>
    private void BoundGlyphs(System.Numerics.Vector2 screenSize)
    {
        if (_fonts is null) return;
        bool resized = screenSize != _glyphsFor;
        _glyphsFor = screenSize;
        AtlasRenewed = false;
        if (_fonts.Atlases.Count == 0 || (!resized && _fonts.Atlases.Count <= MaxAtlases)) return;
        foreach (var atlas in _fonts.Atlases) atlas.Texture?.Dispose();
        _fonts.Reset();
        AtlasRenewed = true;
    }

    public void Begin(System.Numerics.Vector2 screenSize)
    {
        BoundGlyphs(screenSize);
        _blend = BlendMode.Alpha;
        _screen = new PixelRect(0, 0, (int)screenSize.X, (int)screenSize.Y);
        _scissor = Scissor;
        Open();
    }

    public void End()
    {
        if (_open) Submit();
        _open = false;
    }

    private void Submit()
    {
        var perf = PerfLog.Current;
        var was = perf?.Enter(PerfLog.Part.Submit);
        _batch.End();
        if (was is { } part)
        {
            perf!.Enter(part);
            perf.Submitted();
        }
    }

    private void Open()
    {
        // The batch draws at its end: the device's scissor must stay as set here until then.
        if (_scissor is { } s) _device.ScissorRectangle = new Rectangle(s.X, s.Y, s.W, s.H);
        _batch.Begin(SpriteSortMode.Deferred, _blend == BlendMode.Additive ? Additive : BlendState.AlphaBlend,
            SamplerState.LinearClamp, DepthStencilState.None, _scissor is null ? RasterizerState.CullNone : Scissored);
        _open = true;
    }

    /// <summary>
    /// The scissor an item is drawn with: its clip inside the part being drawn and the screen; null when
    /// neither limits it, empty when nothing of it may be drawn.
    /// </summary>
    internal static PixelRect? ScissorFor(PixelRect? clip, PixelRect? drawn, PixelRect screen)
    {
        if (clip is null && drawn is null) return null;
        var r = screen;
        if (drawn is { } d) r = r.Intersect(d);
        if (clip is { } c) r = r.Intersect(c);
        return r;
    }

    /// <summary>Switches the batch to the item's blend and scissor; false when the item draws nothing.</summary>
    private bool Use(BlendMode blend, PixelRect? clip)
    {
        var scissor = ScissorFor(clip, Scissor, _screen);
        if (scissor is { IsEmpty: true }) return false;
        if (blend == _blend && scissor == _scissor && _open) return true;
        if (_open) Submit();
        _blend = blend;
        _scissor = scissor;
        Open();
        return true;
    }

    private static XnaColor Premultiplied(Rgba c, float alpha = 1)
    {
        float a = Math.Clamp(c.A * alpha, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    public void Quad(in DrawQuad q)
    {
        if (!Use(q.Blend, q.Clip)) return;
        var color = Premultiplied(q.Color);
        var texture = q.Texture is null ? null : _textures.Get(q.Texture);
        if (texture is null)
        {
            _batch.Draw(_white, new XnaVector2(q.X, q.Y), null, color, 0, XnaVector2.Zero, new XnaVector2(q.W, q.H), SpriteEffects.None, 0);
            return;
        }
        var effects = SpriteEffects.None;
        float u = q.U, v = q.V, uw = q.UW, vh = q.VH;
        if (uw < 0) { u += uw; uw = -uw; effects |= SpriteEffects.FlipHorizontally; }
        if (vh < 0) { v += vh; vh = -vh; effects |= SpriteEffects.FlipVertically; }
        int sx = (int)MathF.Round(u * texture.Width), sy = (int)MathF.Round(v * texture.Height);
        int sw = Math.Max(1, (int)MathF.Round((u + uw) * texture.Width) - sx);
        int sh = Math.Max(1, (int)MathF.Round((v + vh) * texture.Height) - sy);
        var source = new Rectangle(sx, sy, sw, sh);
        _batch.Draw(texture, new XnaVector2(q.X, q.Y), source, color, 0, XnaVector2.Zero,
            new XnaVector2(q.W / sw, q.H / sh), effects, 0);
    }

    /// <summary>The largest size a glyph is rasterised at (larger ones are scaled): its bitmap fits on an atlas page.</summary>
    public const int MaxRaster = Fonts.AtlasHeight * 3 / 4;

    /// <summary>
    /// Sizes up to 32 px are rasterised exactly; larger ones on a 4 px grid and scaled the rest of the
    /// way, so a label whose scale animates does not fill the glyph atlas with one size per frame.
    /// </summary>
    private static int RasterSize(float pixels)
    {
        if (pixels <= 32) return Math.Max(1, (int)MathF.Round(pixels));
        return Math.Min(MaxRaster, 4 * (int)MathF.Round(pixels / 4));
    }

    /// <summary>
    /// A label in two passes: the outlines of all its letters, then all their fills, so a letter that an effect
    /// lifts or enlarges over its neighbour never lays its outline over the neighbour's face.
    /// </summary>
    public void Text(in DrawText t)
    {
        if (_fonts is null || Fonts.Count == 0) return;
        if (!Use(BlendMode.Alpha, t.Clip)) return;
        PerfLog.Current?.TextDrawn();
        DrawGlyphs(Layout(t, _fonts), t);
    }

    /// <summary>
    /// The glyphs of a text as <see cref="Text"/> would draw it (its outline and bold stroke use the same ones)
    /// rasterized into the atlas; nothing is drawn.
    /// </summary>
    public void Rasterize(in DrawText t)
    {
        if (_fonts is null || Fonts.Count == 0) return;
        if (ScissorFor(t.Clip, Scissor, _screen) is { IsEmpty: true }) return;
        var font = Layout(t, _fonts);
        foreach (var g in _glyphs)
        {
            if (g.Line is null) font.DrawText(_glyphsOnly, _shown, g.At, XnaColor.White, 0, XnaVector2.Zero, g.Scale);
            else font.DrawText(_glyphsOnly, new StringSegment(g.Line, g.Start, g.Length), g.At, XnaColor.White, 0, XnaVector2.Zero, g.Scale);
        }
    }

    private readonly GlyphsOnly _glyphsOnly;

    /// <summary>A renderer that draws nothing: the font rasterizes the glyphs it would draw and hands over no quads.</summary>
    private sealed class GlyphsOnly(GraphicsDevice device) : FontStashSharp.Interfaces.IFontStashRenderer2
    {
        public GraphicsDevice GraphicsDevice => device;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
        }
    }

    /// <summary>Lays the text out into <see cref="_glyphs"/> (one run a line, or a letter each with letter styles); the font of the runs.</summary>
    private DynamicSpriteFont Layout(in DrawText t, FontSystem fonts)
    {
        Fonts.EnsureFor(t.Chars.Span);
        int raster = RasterSize(t.PixelSize);
        var font = fonts.GetFont(raster);
        float k = t.PixelSize / raster;
        var scale = new XnaVector2(k, k);
        _glyphs.Clear();
        if (!MemoryMarshal.TryGetString(t.Chars, out var value, out int start, out int length) || start != 0 || length != value.Length)
        {
            var chars = t.Chars.Span;
            if (!t.Wrap && t.Letters is null && chars.IndexOf('\n') < 0)
            {
                // A label set from a buffer (a running clock): one line drawn from a reused builder, no string.
                _shown.Clear().Append(chars);
                float top1 = t.Y + (t.H - font.LineHeight * k) * (1 - t.VerticalAlign);
                _glyphs.Add(new Glyph(null, 0, _shown.Length, new XnaVector2(LineX(t, font.MeasureString(_shown, scale).X), top1), scale, 1));
                return font;
            }
            value = t.Chars.ToString();
        }
        var lines = Lines(value, font, raster, t.Wrap ? t.W / k : 0);
        float lineHeight = t.PixelSize * t.LineSpacing;
        float block = lineHeight * (lines.Length - 1) + font.LineHeight * k;
        float top = t.Y + (t.H - block) * (1 - t.VerticalAlign);
        int letter = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var at = new XnaVector2(LineX(t, font.MeasureString(line, scale).X), top + i * lineHeight);
            if (t.Letters is { } letters) PlaceLetters(font, line, at, scale, t, letters, ref letter);
            else _glyphs.Add(new Glyph(line, 0, line.Length, at, scale, 1));
        }
        return font;
    }

    // How far a glyph's pixels may reach past what the font measures: a glyph may overhang its advance (italic and
    // round shapes, kerning), the outline's stamps reach its width around, bold text has a second stroke to the
    // right, and filtering spreads a pixel.
    private static float Overhang(in DrawText t) => 0.15f * t.PixelSize + 2;
    private static float Around(in DrawText t) => (t.Outline.A > 0 ? t.OutlinePixels : 0) + 2;
    private static float BoldStroke(in DrawText t) => t.Bold ? MathF.Max(1, t.PixelSize * 0.03f) : 0;

    public Rectangle? Ink(in DrawText t)
    {
        if (_fonts is null || Fonts.Count == 0) return Rectangle.Empty;
        var font = Layout(t, _fonts);
        var ink = Rectangle.Empty;
        foreach (var g in _glyphs) ink = Union(ink, RunInk(font, g, t));
        return ink;
    }

    // One run's pixels: its glyphs as the font places them, grown by what the font does not measure.
    private Rectangle RunInk(DynamicSpriteFont font, in Glyph g, in DrawText t)
    {
        // Measured at the origin: the font scales the position it is given along with the glyphs.
        var b = g.Line is null ? font.TextBounds(_shown, XnaVector2.Zero, g.Scale)
            : g.Start == 0 && g.Length == g.Line.Length ? font.TextBounds(g.Line, XnaVector2.Zero, g.Scale)
            : font.TextBounds(_measure.Clear().Append(g.Line, g.Start, g.Length), XnaVector2.Zero, g.Scale);
        if (b.X > b.X2 || b.Y > b.Y2) return Rectangle.Empty;
        float h = Overhang(t) * MathF.Max(1, g.Scale.X) + Around(t), v = Around(t);
        return Box(g.At.X + b.X - h, g.At.Y + b.Y - v, g.At.X + b.X2 + h + BoldStroke(t), g.At.Y + b.Y2 + v);
    }

    private static Rectangle Union(Rectangle a, Rectangle b) =>
        a.Width <= 0 || a.Height <= 0 ? b : b.Width <= 0 || b.Height <= 0 ? a : Rectangle.Union(a, b);

    private readonly List<Rectangle> _letterInk = new();

    public Rectangle? Changed(in DrawText now, in DrawText before)
    {
        if (_fonts is null || Fonts.Count == 0) return Rectangle.Empty;
        if (now.Wrap || before.Wrap) return null;
        var a = now.Chars.Span;
        var b = before.Chars.Span;
        if (a.IndexOf('\n') >= 0 || b.IndexOf('\n') >= 0) return null;
        if (now.Letters != null || before.Letters != null)
            return now.Letters != null && before.Letters != null && a.SequenceEqual(b) ? LettersChanged(now, before) : null;
        int same = a.CommonPrefixLength(b);
        if (same == 0) return null;
        if (Ink(now) is not { } inkNow) return null;
        float xNow = _glyphs[0].At.X;
        if (Ink(before) is not { } inkBefore) return null;
        float xBefore = _glyphs[0].At.X;
        // The line starts elsewhere (centred text of another width): all of it moved.
        if (xNow != xBefore) return null;
        var font = _fonts.GetFont(RasterSize(now.PixelSize));
        float k = now.PixelSize / RasterSize(now.PixelSize);
        _measure.Clear().Append(a[..same]);
        // The letters before the first changed one stay where they were; from it on, the ink of both.
        float from = xNow + font.MeasureString(_measure, new XnaVector2(k, k)).X - Overhang(now) - Around(now);
        var both = Rectangle.Union(inkNow, inkBefore);
        int left = Math.Max(both.Left, (int)MathF.Floor(from));
        return new Rectangle(left, both.Top, Math.Max(0, both.Right - left), both.Height);
    }

    // The same line with letters an effect moves: each letter stays where the line puts it but for its own
    // offset and scale, so only the letters whose style changed are redrawn, at their old and new place.
    private Rectangle LettersChanged(in DrawText now, in DrawText before)
    {
        var font = Layout(now, _fonts!);
        _letterInk.Clear();
        foreach (var g in _glyphs) _letterInk.Add(RunInk(font, g, now));
        font = Layout(before, _fonts!);
        var damage = Rectangle.Empty;
        var (la, lb) = (now.Letters!, before.Letters!);
        for (int i = 0; i < _glyphs.Count && i < _letterInk.Count; i++)
        {
            var x = i < now.LetterCount ? la[i] : new LetterStyle { Scale = 1, Alpha = 1 };
            var y = i < before.LetterCount ? lb[i] : new LetterStyle { Scale = 1, Alpha = 1 };
            if (x.OffsetY == y.OffsetY && x.Scale == y.Scale && x.Alpha == y.Alpha) continue;
            damage = Union(Union(damage, _letterInk[i]), RunInk(font, _glyphs[i], before));
        }
        return damage;
    }

    private static Rectangle Box(float x0, float y0, float x1, float y1)
    {
        int l = (int)MathF.Floor(x0), t = (int)MathF.Floor(y0);
        return new Rectangle(l, t, Math.Max(0, (int)MathF.Ceiling(x1) - l), Math.Max(0, (int)MathF.Ceiling(y1) - t));
    }

    private static float LineX(in DrawText t, float width) => t.Align switch
    {
        TextAlign.Left => t.X,
        TextAlign.Right => t.X + t.W - width,
        _ => t.X + (t.W - width) / 2,
    };

    private void DrawGlyphs(DynamicSpriteFont font, in DrawText t)
    {
        var bold = new XnaVector2(BoldStroke(t), 0);
        if (t.Outline.A > 0 && t.OutlinePixels > 0)
        {
            var ring = OutlineOffsets(t.OutlinePixels);
            foreach (var g in _glyphs)
            {
                var colour = Premultiplied(t.Outline, g.Alpha);
                // Around the face and, for bold text, around its second stroke too.
                foreach (var off in ring)
                {
                    Draw(font, g, g.At + off, colour);
                    if (t.Bold) Draw(font, g, g.At + bold + off, colour);
                }
            }
        }
        foreach (var g in _glyphs)
        {
            var colour = Premultiplied(t.Color, g.Alpha);
            Draw(font, g, g.At, colour);
            if (t.Bold) Draw(font, g, g.At + bold, colour);
        }
    }

    private void Draw(DynamicSpriteFont font, in Glyph g, XnaVector2 at, XnaColor colour)
    {
        if (g.Line is null) font.DrawText(_batch, _shown, at, colour, 0, XnaVector2.Zero, g.Scale);
        else font.DrawText(_batch, new StringSegment(g.Line, g.Start, g.Length), at, colour, 0, XnaVector2.Zero, g.Scale);
    }

    /// <summary>A run of a line (the whole line, or one letter) placed, scaled and faded; no line: the buffer label's characters.</summary>
    private readonly record struct Glyph(string? Line, int Start, int Length, XnaVector2 At, XnaVector2 Scale, float Alpha);

    private readonly StringBuilder _shown = new();

    private readonly List<Glyph> _glyphs = new();
    private readonly Dictionary<int, XnaVector2[]> _rings = new();

    /// <summary>
    /// Offsets that stamp an outline of <paramref name="pixels"/> around a glyph: circles of stamps two pixels
    /// apart along their length (a step between two is a twentieth of a pixel deep at ten pixels), so corners
    /// and curves come out round rather than in steps; inner circles every few pixels fill the band for strokes
    /// thinner than the outline. Kept per quarter pixel.
    /// </summary>
    internal XnaVector2[] OutlineOffsets(float pixels)
    {
        int key = Math.Max(1, (int)MathF.Round(pixels * 4));
        if (_rings.TryGetValue(key, out var ring)) return ring;
        ring = Ring(key / 4f);
        if (_rings.Count > 64) _rings.Clear();
        return _rings[key] = ring;
    }

    internal static XnaVector2[] Ring(float radius)
    {
        var list = new List<XnaVector2>();
        int circles = Math.Max(1, (int)MathF.Ceiling(radius / 6));
        for (int c = 1; c <= circles; c++)
        {
            float r = radius * c / circles;
            int n = Math.Clamp((int)MathF.Ceiling(2 * MathF.PI * r / 2f), 8, 64);
            for (int i = 0; i < n; i++)
            {
                float a = 2 * MathF.PI * i / n;
                list.Add(new XnaVector2(r * MathF.Cos(a), r * MathF.Sin(a)));
            }
        }
        return list.ToArray();
    }

    /// <summary>One letter at a time, each placed where the whole line would put it, then offset, scaled and faded.</summary>
    private void PlaceLetters(DynamicSpriteFont font, string line, XnaVector2 at, XnaVector2 scale, in DrawText t,
        LetterStyle[] letters, ref int letter)
    {
        for (int i = 0; i < line.Length; i++, letter++)
        {
            var style = letter < t.LetterCount ? letters[letter] : new LetterStyle { Scale = 1, Alpha = 1 };
            _measure.Clear().Append(line, 0, i);
            float before = _measure.Length == 0 ? 0 : font.MeasureString(_measure, scale).X;
            _measure.Clear().Append(line[i]);
            var size = font.MeasureString(_measure, scale);
            var s = scale * style.Scale;
            var pos = at + new XnaVector2(before + size.X * (1 - style.Scale) / 2, style.OffsetY + font.LineHeight * scale.Y * (1 - style.Scale) / 2);
            _glyphs.Add(new Glyph(line, i, 1, pos, s, style.Alpha));
        }
    }

    /// <summary>The text's lines: split at line breaks and, when a width is given (raster pixels), wrapped at spaces.</summary>
    private string[] Lines(string text, DynamicSpriteFont font, int raster, float wrapWidth)
    {
        if (wrapWidth <= 0 && !text.Contains('\n')) return SingleLine(text);
        var key = (text, raster, (int)wrapWidth);
        if (_lines.TryGetValue(key, out var cached)) return cached;
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0) { result.Add(paragraph); continue; }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.MeasureString(candidate).X > wrapWidth)
                {
                    result.Add(current.ToString());
                    current.Clear().Append(word);
                }
                else current.Clear().Append(candidate);
                // A word longer than the line (such as Japanese without spaces) breaks between letters.
                while (current.Length > 1 && font.MeasureString(current.ToString()).X > wrapWidth)
                {
                    int fit = current.Length - 1;
                    while (fit > 1 && font.MeasureString(current.ToString(0, fit)).X > wrapWidth) fit--;
                    fit = LineBreak.Before(current, fit);
                    result.Add(current.ToString(0, fit));
                    current.Remove(0, fit);
                }
            }
            result.Add(current.ToString());
        }
        if (_lines.Count > 512) _lines.Clear();
        return _lines[key] = result.ToArray();
    }

    private readonly Dictionary<string, string[]> _single = new(StringComparer.Ordinal);

    private string[] SingleLine(string text)
    {
        if (_single.TryGetValue(text, out var one)) return one;
        if (_single.Count > 1024) _single.Clear();
        return _single[text] = [text];
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
    }
}
