using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>
/// Keeps the last picture and redraws only what changed: the rectangle covering every quad and text that
/// changed, appeared or went since the previous frame (<see cref="DrawDiff"/>) is redrawn inside a scissor
/// into the kept picture; the scissor of a clipped item is its clip inside that rectangle. A running clock
/// thus costs its own rectangle, not the whole table.
/// </summary>
internal sealed class DamageCompositor : IDrawBackend, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatchBackend _backend;
    private readonly SpriteBatch _copy;
    private RenderTarget2D? _kept;
    private readonly DrawDiff _diff = new();
    private bool _full = true;

    /// <summary>Pixels redrawn in the last frame.</summary>
    public Rectangle LastDamage { get; private set; }

    /// <summary>The whole back buffer at the last frame.</summary>
    public Rectangle LastScreen { get; private set; }

    /// <summary>True once the back buffer was seen to keep its picture between frames.</summary>
    public bool DrawsInPlace => _mode == Mode.Direct;

    /// <summary>Render targets alive: the kept picture, if the driver needs one.</summary>
    public int RenderTargets => _kept is { IsDisposed: false } ? 1 : 0;

    /// <summary>Pixels of the render targets alive, in bytes.</summary>
    public long RenderTargetBytes => _kept is { IsDisposed: false } k ? (long)k.Width * k.Height * 4 : 0;

    public DamageCompositor(GraphicsDevice device, SpriteBatchBackend backend)
    {
        _device = device;
        _backend = backend;
        _copy = new SpriteBatch(device);
        _diff.Ink = backend;
    }

    /// <summary>The next frame redraws everything (after a resize, a lost device, changed textures).</summary>
    public void Invalidate() => _full = true;

    public System.Numerics.Vector2 TextureSize(string texture) => _backend.TextureSize(texture);

    public void Begin(System.Numerics.Vector2 screenSize) => _diff.Begin();
    public void Quad(in DrawQuad quad) => _diff.Quad(quad);
    public void Text(in DrawText text) => _diff.Text(text);

    public void End()
    {
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var screen = new Rectangle(0, 0, w, h);
        if (screen.Size != _size)
        {
            // Whether the driver keeps the back buffer does not change with its size, so the probe runs
            // once: reading the back buffer back while the window is being resized can crash the software
            // driver (seen within 50 resizes 30 ms apart).
            _size = screen.Size;
            _full = true;
        }
        int marker = -1;
        if (_mode == Mode.Probe)
        {
            _full = true;
            if (_probe < 2) marker = _probe++;
            else Decide();
        }
        var perf = PerfLog.Current;
        var was = perf?.Enter(PerfLog.Part.Damage);
        var damage = _full ? screen : Rectangle.Intersect(_diff.Damage(), screen);
        perf?.Enter(PerfLog.Part.Replay);
        perf?.Redrawn(damage.Width * damage.Height);
        _full = false;
        LastDamage = damage;
        LastScreen = screen;

        if (_mode == Mode.Kept && (_kept is null || _kept.Width != w || _kept.Height != h))
        {
            _kept?.Dispose();
            _kept = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            damage = screen;
        }
        if (damage.Width > 0 && damage.Height > 0)
        {
            if (_mode == Mode.Kept) _device.SetRenderTarget(_kept);
            _backend.Scissor = new PixelRect(damage.X, damage.Y, damage.Width, damage.Height);
            _backend.Begin(new System.Numerics.Vector2(w, h));
            _diff.Choose(damage == screen ? null : damage);
            // Every glyph the frame draws is in the atlas before the first of its draws reaches the driver: a
            // glyph added to the atlas after a draw from it makes the software driver finish the frame's drawing
            // so far first, then and there (10 ms and more for a whole window). Texts drawn unchanged last frame
            // have theirs there already.
            _diff.GlyphsOfChosen(_backend, all: _backend.AtlasRenewed);
            _backend.Quad(new DrawQuad { X = damage.X, Y = damage.Y, W = damage.Width, H = damage.Height, Color = Rgba.Black, UW = 1, VH = 1, Node = null! });
            _diff.ReplayChosen(_backend);
            if (marker >= 0) _backend.Quad(new DrawQuad { X = 0, Y = 0, W = 1, H = 1, Color = Marker(marker), UW = 1, VH = 1, Node = null! });
            _backend.End();
            _backend.Scissor = null;
            if (_mode == Mode.Kept) _device.SetRenderTarget(null);
            if (Check != null && _mode == Mode.Direct && damage != screen) CheckAgainstWhole(w, h, damage);
        }
        if (_mode == Mode.Kept)
        {
            _copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            _copy.Draw(_kept, Vector2.Zero, Color.White);
            _copy.End();
        }

        _diff.Swap();
        if (was is { } part) perf!.Enter(part);
    }

    /// <summary>
    /// Where the kept picture lives. Software GL on X copies the back buffer to the window and leaves it as
    /// it was, so changes can be drawn straight into it; drivers that flip between buffers leave the back
    /// buffer holding an older frame, and the picture is kept in a render target and copied each frame.
    /// Two marked full frames at the first draw tell which: if the back buffer still shows the last frame's mark,
    /// it is kept.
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

    /// <summary>When set, every frame drawn in part is compared with the whole frame drawn afresh, and a difference said here.</summary>
    public Action<string>? Check { get; set; }

    /// <summary>Frames drawn in part and compared with the whole frame, and those that differed.</summary>
    public (int Compared, int Differed) Checked => (_compared, _differed);

    private int _compared, _differed;
    private Color[] _seen = [], _expected = [];

    // The frame read back as drawn in part, then drawn whole over it in the same buffer and read again: any pixel
    // that differs is one the damage missed. The whole frame stays; the next one is drawn in part over it.
    private void CheckAgainstWhole(int w, int h, Rectangle damage)
    {
        if (_seen.Length != w * h)
        {
            _seen = new Color[w * h];
            _expected = new Color[w * h];
        }
        _device.GetBackBufferData(_seen);
        _backend.Begin(new System.Numerics.Vector2(w, h));
        _backend.Quad(new DrawQuad { X = 0, Y = 0, W = w, H = h, Color = Rgba.Black, UW = 1, VH = 1, Node = null! });
        _diff.Replay(_backend);
        _backend.End();
        _device.GetBackBufferData(_expected);
        _compared++;
        for (int i = 0; i < _seen.Length; i++)
        {
            Color a = _seen[i], b = _expected[i];
            if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
            _differed++;
            Check!($"[Desktop] redraw check: frame {_compared} redrawn in {damage.X},{damage.Y} {damage.Width}x{damage.Height} differs from the whole frame at {i % w},{i / w} ({a.R},{a.G},{a.B} instead of {b.R},{b.G},{b.B})");
            return;
        }
    }

    public void Dispose()
    {
        _kept?.Dispose();
        _copy.Dispose();
    }
}
