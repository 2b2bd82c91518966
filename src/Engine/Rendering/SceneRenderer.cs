using System.Numerics;

namespace Tavori.Engine.Rendering;

/// <summary>
/// Walks the scene graph in draw order (roots by canvas sort order, then depth first in child order),
/// skipping hidden nodes and fully transparent groups, and emits every image, text label and particle
/// in screen pixels through the camera. World placement is carried down the walk, so a frame costs one
/// visit per node; lists are reused, so a steady scene draws without allocating. A node that clips
/// (<see cref="Node.Clip"/>) stamps its rectangle, in whole pixels and inside the clip around it, on
/// everything its subtree emits; a subtree whose clip is empty is not drawn.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>Image tint while the button on the same node is held down.</summary>
    public static readonly Rgba PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Image tint while the button on the same node is not interactable.</summary>
    public static readonly Rgba DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>How far the image of the button under the pointer goes toward white.</summary>
    public const float HoverBrighten = 0.22f;

    private readonly List<Node> _roots = new();
    private LetterStyle[] _letters = new LetterStyle[32];
    private IDrawBackend _backend = null!;
    private Camera _camera = null!;
    private float _ppu;
    private IPressable? _hovered;
    private PixelRect? _clip;

    /// <summary>What the last draw emitted.</summary>
    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }
    public int NodesVisited { get; private set; }

    private readonly struct Frame(Vector3 position, Vector3 scale, Vector2 size, Vector2 pivot)
    {
        public readonly Vector3 Position = position;
        public readonly Vector3 Scale = scale;
        public readonly Vector2 Size = size;
        public readonly Vector2 Pivot = pivot;
    }

    public void Draw(Host host, IDrawBackend backend)
    {
        _backend = backend;
        _camera = host.Camera;
        _ppu = _camera.PixelsPerUnit;
        _hovered = host.Pointer.Hovered;
        QuadCount = TextCount = NodesVisited = 0;
        _clip = null;
        DrawOrder.Roots(host, _roots);
        backend.Begin(host.ScreenSize);
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            Visit(root, new Frame(root.LocalPosition, root.LocalScale, root.Size, root.Pivot), 1f);
        }
        backend.End();
        _roots.Clear();
    }

    private void Visit(Node node, in Frame frame, float alpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        NodesVisited++;
        if (node.Get<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0) return;

        var outer = _clip;
        if (node.Clip)
        {
            var (x, y, w, h) = ScreenRect(frame);
            if (w < 0) { x += w; w = -w; }
            if (h < 0) { y += h; h = -h; }
            var own = PixelRect.Round(x, y, w, h);
            var clip = outer is { } o ? o.Intersect(own) : own;
            if (clip.IsEmpty) return;
            _clip = clip;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case Image image: DrawImage(node, image, frame, alpha); break;
                case Text text: DrawLabel(node, text, frame, alpha); break;
                case ParticleSystem particles: DrawParticles(node, particles, alpha); break;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            // Same sum as Node.Position: parent position + parent scale × (anchor offset + local position).
            var anchor = child.Anchor;
            var offset = new Vector3((anchor.X - frame.Pivot.X) * frame.Size.X, (anchor.Y - frame.Pivot.Y) * frame.Size.Y, 0);
            var position = frame.Position + frame.Scale * (offset + child.LocalPosition);
            Visit(child, new Frame(position, frame.Scale * child.LocalScale, child.Size, child.Pivot), alpha);
        }
        _clip = outer;
    }

    /// <summary>The node's rectangle in screen pixels (left, top, width, height); negative sizes mean mirrored.</summary>
    private (float x, float y, float w, float h) ScreenRect(in Frame f)
    {
        float w = f.Size.X * f.Scale.X, h = f.Size.Y * f.Scale.Y;
        float left = f.Position.X - f.Pivot.X * w, bottom = f.Position.Y - f.Pivot.Y * h;
        var topLeft = _camera.WorldToScreen(new Vector2(left, bottom + h));
        return (topLeft.X, topLeft.Y, w * _ppu, h * _ppu);
    }

    private void DrawImage(Node node, Image image, in Frame frame, float alpha)
    {
        var color = image.Color;
        if (node.Get<Button>() is { } button)
        {
            color *= !button.Interactable ? DisabledTint : button.Pressed ? PressedTint : Rgba.White;
            if (ReferenceEquals(_hovered, button) && !button.Pressed && !button.HoverOutline)
                color = Rgba.Lerp(color, Rgba.White.WithAlpha(color.A), HoverBrighten);
        }
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0) return;

        var (x, y, w, h) = ScreenRect(frame);
        var sprite = image.Sprite;
        var q = new DrawQuad { Color = color, Blend = BlendMode.Alpha, Node = node, U = 0, V = 0, UW = 1, VH = 1 };
        if (sprite != null)
        {
            q.Texture = sprite.TexturePath;
            (q.U, q.V, q.UW, q.VH) = sprite.Uv;
        }
        // A mirrored rectangle draws the texture window mirrored.
        if (w < 0) { x += w; w = -w; q.U += q.UW; q.UW = -q.UW; }
        if (h < 0) { y += h; h = -h; q.V += q.VH; q.VH = -q.VH; }
        if (w <= 0 || h <= 0) return;

        if (sprite != null)
        {
            var tex = _backend.TextureSize(sprite.TexturePath);
            if (image.PreserveAspect && tex.X > 0 && tex.Y > 0)
            {
                float aspect = MathF.Abs(q.UW * tex.X) / MathF.Max(1e-6f, MathF.Abs(q.VH * tex.Y));
                if (w / h > aspect) { float nw = h * aspect; x += (w - nw) / 2; w = nw; }
                else { float nh = w / aspect; y += (h - nh) / 2; h = nh; }
            }
            var b = sprite.Border;
            if ((b.L | b.T | b.R | b.B) != 0 && tex.X > 0 && tex.Y > 0)
            {
                DrawNineSlice(q, x, y, w, h, b, tex, image.BorderScale * MathF.Abs(frame.Scale.X) * _ppu,
                    image.BorderScale * MathF.Abs(frame.Scale.Y) * _ppu);
                return;
            }
        }
        q.X = x; q.Y = y; q.W = w; q.H = h;
        Emit(q);
    }

    /// <summary>
    /// Corners keep their size (texture pixels × border scale), edges stretch one way, the centre both.
    /// Borders wider than the rectangle shrink in proportion.
    /// </summary>
    private void DrawNineSlice(DrawQuad q, float x, float y, float w, float h, (int L, int T, int R, int B) b,
        Vector2 tex, float pixelsX, float pixelsY)
    {
        float l = b.L * pixelsX, r = b.R * pixelsX, t = b.T * pixelsY, bo = b.B * pixelsY;
        if (l + r > w) { float k = w / (l + r); l *= k; r *= k; }
        if (t + bo > h) { float k = h / (t + bo); t *= k; bo *= k; }
        // Texture window edges, from the window's top-left; mirrored windows keep their sign.
        float u0 = q.U, v0 = q.V, uw = q.UW, vh = q.VH;
        float su = MathF.Sign(uw), sv = MathF.Sign(vh);
        float ul = su * b.L / tex.X, ur = su * b.R / tex.X, vt = sv * b.T / tex.Y, vb = sv * b.B / tex.Y;
        Span<float> xs = [x, x + l, x + w - r, x + w];
        Span<float> ys = [y, y + t, y + h - bo, y + h];
        Span<float> us = [u0, u0 + ul, u0 + uw - ur, u0 + uw];
        Span<float> vs = [v0, v0 + vt, v0 + vh - vb, v0 + vh];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float cw = xs[col + 1] - xs[col], ch = ys[row + 1] - ys[row];
                if (cw <= 0 || ch <= 0) continue;
                q.X = xs[col]; q.Y = ys[row]; q.W = cw; q.H = ch;
                q.U = us[col]; q.UW = us[col + 1] - us[col];
                q.V = vs[row]; q.VH = vs[row + 1] - vs[row];
                Emit(q);
            }
    }

    private void DrawLabel(Node node, Text text, in Frame frame, float alpha)
    {
        if (text.Length == 0) return;
        var color = text.Color.WithAlpha(text.Color.A * alpha);
        if (color.A <= 0) return;
        var (x, y, w, h) = ScreenRect(frame);
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        float unitPixels = MathF.Abs(frame.Scale.Y) * _ppu;
        var t = new DrawText
        {
            Chars = text.Chars,
            X = x, Y = y, W = w, H = h,
            PixelSize = text.FontSize * unitPixels,
            Color = color,
            Align = text.Align,
            VerticalAlign = text.VerticalAlign,
            LineSpacing = text.LineSpacing,
            Wrap = text.Wrap,
            Bold = text.Bold,
            Outline = text.Outline.WithAlpha(text.Outline.A * alpha),
            OutlinePixels = text.OutlineWidth * unitPixels,
            Clip = _clip,
            Node = node,
        };
        if (t.PixelSize < 0.5f) return;
        if (node.Get<TextEffect>() is { IsPlaying: true, Enabled: true } effect)
        {
            int n = text.Length;
            if (_letters.Length < n) _letters = new LetterStyle[Math.Max(n, _letters.Length * 2)];
            for (int i = 0; i < n; i++)
            {
                var (dy, scale, a) = effect.Letter(i);
                _letters[i] = new LetterStyle { OffsetY = -dy * unitPixels, Scale = scale, Alpha = a };
            }
            t.Letters = _letters;
            t.LetterCount = n;
        }
        TextCount++;
        _backend.Text(t);
    }

    private void DrawParticles(Node node, ParticleSystem ps, float alpha)
    {
        if (ps.Count == 0) return;
        var sprite = ps.Sprite;
        var q = new DrawQuad
        {
            Texture = sprite?.TexturePath,
            Blend = ps.Additive ? BlendMode.Additive : BlendMode.Alpha,
            Node = node,
            U = 0, V = 0, UW = 1, VH = 1,
        };
        if (sprite != null) (q.U, q.V, q.UW, q.VH) = sprite.Uv;
        float sizeScale = MathF.Abs(ps.WorldSizeScale) * _ppu;
        foreach (ref readonly var p in ps.Particles)
        {
            float size = p.Size * sizeScale;
            float a = p.Color.A * alpha;
            if (size <= 0 || a <= 0) continue;
            var centre = _camera.WorldToScreen(p.Position);
            q.X = centre.X - size / 2; q.Y = centre.Y - size / 2; q.W = size; q.H = size;
            q.Color = p.Color.WithAlpha(a);
            Emit(q);
        }
    }

    private void Emit(DrawQuad q)
    {
        QuadCount++;
        q.Clip = _clip;
        _backend.Quad(q);
    }
}
