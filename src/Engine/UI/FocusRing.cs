namespace Tavori.Engine;

/// <summary>
/// A ring drawn round a control: the focused one (<see cref="Target.Focus"/>), the one under the pointer that
/// asks for an outline (<see cref="Target.Hover"/>), or a rectangle its owner sets (<see cref="Target.Manual"/>).
/// A bright band between two dark ones, sized in screen pixels so it reads at any window size; put it where it
/// draws above what it rings (the host places it at the end of every frame).
/// </summary>
public sealed class FocusRing : Component
{
    public enum Target { Focus, Hover, Manual }

    private readonly Node[] _edges = new Node[8];
    private (float X, float Y, float W, float H)? _manual;

    public Target Follows { get; set; } = Target.Focus;
    public Rgba Color { get; set; } = Rgba.Hex("#FFD83D");
    public Rgba Shadow { get; set; } = new(0.05f, 0.05f, 0.1f, 0.85f);
    /// <summary>Screen pixels: the bright band, each dark band beside it, and the gap left round the control.</summary>
    public float Thickness { get; set; } = 4;
    public float ShadowWidth { get; set; } = 1.5f;
    public float Gap { get; set; } = 3;

    /// <summary>The rectangle a <see cref="Target.Manual"/> ring goes round (world units), or null to hide it.</summary>
    public (float X, float Y, float W, float H)? ManualRect
    {
        get => _manual;
        set => _manual = value;
    }

    /// <summary>The rectangle the ring went round at the end of the last frame, or null while hidden.</summary>
    public (float X, float Y, float W, float H)? Shown { get; private set; }

    protected internal override void Awake()
    {
        for (int i = 0; i < _edges.Length; i++)
        {
            var edge = Node.AddChild(i < 4 ? $"Shadow{i}" : $"Band{i - 4}");
            var img = edge.Add<Image>();
            img.RaycastTarget = false;
            _edges[i] = edge;
        }
        Node.SetActive(false);
        Host.Focus.AddRing(this);
    }

    protected internal override void OnDestroy() => Host.Focus.RemoveRing(this);

    internal void Place((float X, float Y, float W, float H)? rect)
    {
        Shown = rect;
        if (rect is not { } r)
        {
            Node.SetActive(false);
            return;
        }
        float ppu = Math.Max(1e-6f, Host.Camera.PixelsPerUnit);
        float x0 = MathF.Min(r.X, r.X + r.W), x1 = MathF.Max(r.X, r.X + r.W);
        float y0 = MathF.Min(r.Y, r.Y + r.H), y1 = MathF.Max(r.Y, r.Y + r.H);
        float gap = Gap / ppu, band = Thickness / ppu, dark = ShadowWidth / ppu;
        // The band's outer and inner edges; the dark bands reach past both.
        Frame(0, x0 - gap - band - dark, x1 + gap + band + dark, y0 - gap - band - dark, y1 + gap + band + dark, band + 2 * dark, Shadow);
        Frame(4, x0 - gap - band, x1 + gap + band, y0 - gap - band, y1 + gap + band, band, Color);
        Node.SetActive(true);
    }

    // Four edges of a frame of width t inside the box (x0, x1) × (y0, y1), world units.
    private void Frame(int first, float x0, float x1, float y0, float y1, float t, Rgba colour)
    {
        float w = x1 - x0, h = y1 - y0;
        Edge(_edges[first], (x0 + x1) / 2, y1 - t / 2, w, t, colour);
        Edge(_edges[first + 1], (x0 + x1) / 2, y0 + t / 2, w, t, colour);
        Edge(_edges[first + 2], x0 + t / 2, (y0 + y1) / 2, t, h - 2 * t, colour);
        Edge(_edges[first + 3], x1 - t / 2, (y0 + y1) / 2, t, h - 2 * t, colour);
    }

    private static void Edge(Node edge, float cx, float cy, float w, float h, Rgba colour)
    {
        var scale = edge.Parent?.WorldScale ?? System.Numerics.Vector3.One;
        edge.Position = new System.Numerics.Vector3(cx, cy, 0);
        edge.Size = new System.Numerics.Vector2(w / (scale.X == 0 ? 1 : scale.X), MathF.Max(0, h) / (scale.Y == 0 ? 1 : scale.Y));
        edge.Require<Image>().Color = colour;
    }
}
