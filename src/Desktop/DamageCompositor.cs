using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>
/// Keeps the last picture in a render target and redraws only what changed. Each frame the scene renderer's
/// quads and texts are recorded and compared with the previous frame's; the rectangle covering every item
/// that changed, appeared or went is redrawn inside a scissor into the kept picture, which is then copied to
/// the screen. A running clock thus costs its own rectangle and one copy, not the whole table. Recording
/// reuses its lists, so a steady frame allocates nothing.
/// </summary>
internal sealed class DamageCompositor : IDrawBackend, IDisposable
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatchBackend _backend;
    private readonly SpriteBatch _copy;
    private RenderTarget2D? _kept;
    private List<DrawQuad> _quads = new(), _lastQuads = new();
    private List<DrawText> _texts = new(), _lastTexts = new();
    private List<bool> _order = new(), _lastOrder = new();
    // Per-letter styles of this frame's texts, one span of the shared array per text (count 0: still text).
    private List<(int offset, int count)> _spans = new(), _lastSpans = new();
    private LetterStyle[] _letters = new LetterStyle[64], _lastLetters = new LetterStyle[64];
    private LetterStyle[] _replay = new LetterStyle[64];
    private int _letterCount, _lastLetterCount;
    private bool _full = true;

    /// <summary>Pixels redrawn in the last frame.</summary>
    public Rectangle LastDamage { get; private set; }

    /// <summary>True once the back buffer was seen to keep its picture between frames.</summary>
    public bool DrawsInPlace => _mode == Mode.Direct;

    public DamageCompositor(GraphicsDevice device, SpriteBatchBackend backend)
    {
        _device = device;
        _backend = backend;
        _copy = new SpriteBatch(device);
    }

    /// <summary>The next frame redraws everything (after a resize, a lost device, changed textures).</summary>
    public void Invalidate() => _full = true;

    public System.Numerics.Vector2 TextureSize(string texture) => _backend.TextureSize(texture);

    public void Begin(System.Numerics.Vector2 screenSize)
    {
        _quads.Clear();
        _texts.Clear();
        _order.Clear();
        _spans.Clear();
        _letterCount = 0;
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
        _spans.Add((offset, count));
        _order.Add(true);
        _texts.Add(t);
    }

    public void End()
    {
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var screen = new Rectangle(0, 0, w, h);
        if (screen.Size != _size)
        {
            _size = screen.Size;
            _mode = Mode.Probe;
            _probe = 0;
            _full = true;
        }
        int marker = -1;
        if (_mode == Mode.Probe)
        {
            _full = true;
            if (_probe < 2) marker = _probe++;
            else Decide();
        }
        var damage = _full ? screen : Rectangle.Intersect(Damage(), screen);
        _full = false;
        LastDamage = damage;

        if (_mode == Mode.Kept && (_kept is null || _kept.Width != w || _kept.Height != h))
        {
            _kept?.Dispose();
            _kept = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            damage = screen;
        }
        if (damage.Width > 0 && damage.Height > 0)
        {
            if (_mode == Mode.Kept) _device.SetRenderTarget(_kept);
            _device.ScissorRectangle = damage;
            _backend.Rasterizer = Scissored;
            _backend.Begin(new System.Numerics.Vector2(w, h));
            _backend.Quad(new DrawQuad { X = damage.X, Y = damage.Y, W = damage.Width, H = damage.Height, Color = Rgba.Black, UW = 1, VH = 1, Node = null! });
            Replay();
            if (marker >= 0) _backend.Quad(new DrawQuad { X = 0, Y = 0, W = 1, H = 1, Color = Marker(marker), UW = 1, VH = 1, Node = null! });
            _backend.End();
            _backend.Rasterizer = null;
            if (_mode == Mode.Kept) _device.SetRenderTarget(null);
        }
        if (_mode == Mode.Kept)
        {
            _copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            _copy.Draw(_kept, Vector2.Zero, Color.White);
            _copy.End();
        }

        (_quads, _lastQuads) = (_lastQuads, _quads);
        (_texts, _lastTexts) = (_lastTexts, _texts);
        (_order, _lastOrder) = (_lastOrder, _order);
        (_letters, _lastLetters) = (_lastLetters, _letters);
        (_letterCount, _lastLetterCount) = (_lastLetterCount, _letterCount);
        (_spans, _lastSpans) = (_lastSpans, _spans);
    }

    /// <summary>
    /// Where the kept picture lives. Software GL on X copies the back buffer to the window and leaves it as
    /// it was, so changes can be drawn straight into it; drivers that flip between buffers leave the back
    /// buffer holding an older frame, and the picture is kept in a render target and copied each frame.
    /// Two marked full frames tell which: if the back buffer still shows the last frame's mark, it is kept.
    /// </summary>
    private enum Mode { Probe, Direct, Kept }

    private Mode _mode = Mode.Probe;
    private int _probe;
    private Point _size;
    private readonly Color[] _pixel = new Color[1];

    private static Rgba Marker(int step) => step == 0 ? new Rgba(17 / 255f, 34 / 255f, 51 / 255f) : new Rgba(68 / 255f, 85 / 255f, 102 / 255f);

    private void Decide()
    {
        _device.GetBackBufferData(new Rectangle(0, 0, 1, 1), _pixel, 0, 1);
        var m = Marker(1);
        var p = _pixel[0];
        bool kept = p.R == (byte)MathF.Round(m.R * 255) && p.G == (byte)MathF.Round(m.G * 255) && p.B == (byte)MathF.Round(m.B * 255);
        _mode = kept ? Mode.Direct : Mode.Kept;
    }

    private void Replay()
    {
        int q = 0, t = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            if (!_order[i]) { _backend.Quad(_quads[q++]); continue; }
            var (offset, count) = _spans[t];
            var text = _texts[t++];
            if (count > 0)
            {
                if (_replay.Length < count) _replay = new LetterStyle[Math.Max(count, _replay.Length * 2)];
                Array.Copy(_letters, offset, _replay, 0, count);
                text.Letters = _replay;
                text.LetterCount = count;
            }
            _backend.Text(text);
        }
    }

    /// <summary>The rectangle covering every item that differs from the previous frame, in draw order.</summary>
    private Rectangle Damage()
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
                    box = Union(Union(box, Bounds(a, sa, _letters)), Bounds(b, sb, _lastLetters));
            }
        }
        return box;
    }

    private static readonly Rectangle Everything = new(0, 0, int.MaxValue / 2, int.MaxValue / 2);

    private static Rectangle Union(Rectangle a, Rectangle b) =>
        a.Width <= 0 || a.Height <= 0 ? b : b.Width <= 0 || b.Height <= 0 ? a : Rectangle.Union(a, b);

    private static Rectangle Box(float x, float y, float w, float h, float margin)
    {
        int l = (int)MathF.Floor(x - margin), t = (int)MathF.Floor(y - margin);
        int r = (int)MathF.Ceiling(x + w + margin), b = (int)MathF.Ceiling(y + h + margin);
        return new Rectangle(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    // Filtering reaches a pixel past a quad's edge.
    private static Rectangle Bounds(in DrawQuad q) => Box(q.X, q.Y, q.W, q.H, 2);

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
        return Box(t.X, t.Y, t.W, t.H, reach);
    }

    private static bool Same(in DrawQuad a, in DrawQuad b) =>
        string.Equals(a.Texture, b.Texture, StringComparison.Ordinal) && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H
        && a.U == b.U && a.V == b.V && a.UW == b.UW && a.VH == b.VH && a.Color == b.Color && a.Blend == b.Blend;

    private static bool Same(in DrawText a, in DrawText b) =>
        string.Equals(a.Value, b.Value, StringComparison.Ordinal) && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H
        && a.PixelSize == b.PixelSize && a.Color == b.Color && a.Align == b.Align && a.VerticalAlign == b.VerticalAlign
        && a.LineSpacing == b.LineSpacing && a.Wrap == b.Wrap && a.Bold == b.Bold && a.Outline == b.Outline
        && a.OutlinePixels == b.OutlinePixels;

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

    public void Dispose()
    {
        _kept?.Dispose();
        _copy.Dispose();
    }
}
