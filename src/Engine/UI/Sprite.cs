namespace Tavori.Engine;

/// <summary>
/// A window of a texture file: <see cref="Uv"/> is (x, y, w, h) in 0..1 from the texture's top-left.
/// <see cref="Border"/> (left, top, right, bottom, in texture pixels) marks a nine-slice frame.
/// </summary>
public sealed record Sprite(string TexturePath, (float X, float Y, float W, float H) Uv)
{
    public (int L, int T, int R, int B) Border { get; init; }

    public static Sprite Whole(string texturePath) => new(texturePath, (0, 0, 1, 1));

    /// <summary>A texture shown through an offset and scale of its coordinates (y up, as materials count).</summary>
    public static Sprite OffsetScale(string texturePath, float offX, float offY, float scaleX, float scaleY) =>
        new(texturePath, (offX, 1 - offY - scaleY, scaleX, scaleY));
}

/// <summary>An image file cut into a grid of equal frames; frame i is row i / Columns from the top, column i % Columns.</summary>
public sealed class SpriteSheet
{
    private readonly Sprite[] _frames;

    public SpriteSheet(string texturePath, int columns, int rows)
    {
        TexturePath = texturePath;
        Columns = columns;
        Rows = rows;
        _frames = new Sprite[columns * rows];
        for (int i = 0; i < _frames.Length; i++)
            _frames[i] = new Sprite(texturePath, ((i % columns) / (float)columns, (i / columns) / (float)rows, 1f / columns, 1f / rows));
    }

    public string TexturePath { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int Count => _frames.Length;
    public Sprite this[int index] => _frames[index];
    public IReadOnlyList<Sprite> Frames => _frames;
}
