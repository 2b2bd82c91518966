namespace Tavori.Engine;

/// <summary>
/// Draws a sprite frame, or a plain colour when <see cref="Sprite"/> is null, over the node's rectangle,
/// tinted by <see cref="Color"/>. A raycast target takes pointer hits (and so blocks what lies below).
/// </summary>
public sealed class Image : Component
{
    private Sprite? _sprite;
    private Rgba _color = Rgba.White;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (!Equals(_sprite, value)) { _sprite = value; Host.MarkDirty(); } }
    }

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Host.MarkDirty(); } }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Layout units per texture pixel of a nine-slice border.</summary>
    public float BorderScale { get; set; } = 1;

    /// <summary>Preserve the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
