namespace Tavori.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn inside the node's rectangle. Font size is in local units.</summary>
public sealed class Text : Component
{
    private string _value = "";
    // Characters given by SetChars and not yet made into a string: the label shows _buffer[.._length].
    private char[]? _buffer;
    private int _length;
    private bool _inBuffer;
    private float _size = 48;
    private Rgba _color = Rgba.White;

    /// <summary>The label's text (a label set by <see cref="SetChars"/> makes its string when this is read).</summary>
    public string Value
    {
        get
        {
            if (_inBuffer)
            {
                _value = new string(_buffer!, 0, _length);
                _inBuffer = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (_inBuffer ? value.AsSpan().SequenceEqual(Shown) : _value == value)
            {
                // Same characters: the string stands for the buffer from now on (no redraw needed).
                _value = value;
                _inBuffer = false;
                return;
            }
            _value = value;
            _inBuffer = false;
            Host.MarkDirty();
        }
    }

    private ReadOnlySpan<char> Shown => _inBuffer ? _buffer.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlyMemory<char> Chars => _inBuffer ? _buffer.AsMemory(0, _length) : _value.AsMemory();

    /// <summary>Number of characters shown.</summary>
    public int Length => _inBuffer ? _length : _value.Length;

    /// <summary>
    /// Sets the text from characters, copied into a buffer the label keeps: for a label that changes every frame
    /// (a running clock), which then makes no string per frame. Reads of <see cref="Value"/> still give the text.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Shown)) return;
        if (_buffer is null || _buffer.Length < chars.Length) _buffer = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(_buffer);
        _length = chars.Length;
        _inBuffer = true;
        Host.MarkDirty();
    }

    public float FontSize
    {
        get => _size;
        set { if (_size != value) { _size = value; Host.MarkDirty(); } }
    }

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Host.MarkDirty(); } }
    }

    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>0 = bottom, 0.5 = middle, 1 = top of the rectangle.</summary>
    public float VerticalAlign { get; set; } = 0.5f;
    public bool Bold { get; set; }
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Rgba Outline { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; } = 3;
    /// <summary>Line spacing as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    public bool RaycastTarget { get; set; }
    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>
    /// The band the label's lines cover now, in world units (left, bottom, width, height): the rectangle's width
    /// and, across it, one <see cref="FontSize"/> × <see cref="LineSpacing"/> per line (lines counted at line
    /// breaks), placed as <see cref="VerticalAlign"/> places them, with the outline; a playing
    /// <see cref="TextEffect"/> raises it by its highest letter and grows it by its largest.
    /// </summary>
    public (float X, float Y, float W, float H) WorldBand()
    {
        int lines = 1;
        foreach (char c in Shown) if (c == '\n') lines++;
        float line = _size * LineSpacing;
        float block = line * lines;
        float h = Node.Size.Y;
        float top = h - (h - block) * (1 - VerticalAlign), bottom = top - block;
        if (Outline.A > 0) { top += OutlineWidth; bottom -= OutlineWidth; }
        if (Node.Get<TextEffect>() is { IsPlaying: true, Enabled: true } effect)
        {
            float lift = 0, scale = 1;
            for (int i = 0; i < Length; i++)
            {
                var (dy, s, _) = effect.Letter(i);
                lift = Math.Max(lift, dy);
                scale = Math.Max(scale, s);
            }
            float grow = (scale - 1) * line / 2;
            top += lift + grow;
            bottom -= grow;
        }
        var r = Node.WorldRect;
        float ws = Node.WorldScale.Y;
        float x0 = Math.Min(r.X, r.X + r.W), y0 = Math.Min(r.Y, r.Y + r.H);
        return (x0, y0 + bottom * ws, Math.Abs(r.W), (top - bottom) * ws);
    }
}
