namespace Tavori.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn inside the node's rectangle. Font size is in local units.</summary>
public sealed class Text : Component
{
    private string _value = "";
    private float _size = 48;
    private Rgba _color = Rgba.White;

    public string Value
    {
        get => _value;
        set { value ??= ""; if (_value != value) { _value = value; Host.MarkDirty(); } }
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
}
