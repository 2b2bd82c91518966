using System.Numerics;
using System.Runtime.InteropServices;

namespace Tavori.Engine.Rendering;

/// <summary>
/// Keeps what one draw emitted, in order, for tests and benchmarks. Texture sizes come from
/// <see cref="TextureSizes"/>. Recording reuses its lists, so a steady scene records without allocating.
/// </summary>
public sealed class RecordingBackend : IDrawBackend
{
    public readonly record struct DrawItem(bool IsText, int Index);

    public Dictionary<string, Vector2> TextureSizes { get; } = new(StringComparer.Ordinal);
    public List<DrawQuad> Quads { get; } = new();
    public List<DrawText> Texts { get; } = new();
    /// <summary>Quads and texts interleaved in draw order.</summary>
    public List<DrawItem> Order { get; } = new();
    public Vector2 ScreenSize { get; private set; }
    public int Frames { get; private set; }
    /// <summary>
    /// Copy what the renderer reuses from frame to frame: each text's per-letter styles and the characters of a
    /// label set from a buffer (off in benchmarks: it allocates).
    /// </summary>
    public bool CopyLetters { get; set; } = true;

    public Vector2 TextureSize(string texture) => TextureSizes.TryGetValue(texture, out var s) ? s : Vector2.Zero;

    public void Begin(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        Quads.Clear();
        Texts.Clear();
        Order.Clear();
    }

    public void Quad(in DrawQuad quad)
    {
        Order.Add(new DrawItem(false, Quads.Count));
        Quads.Add(quad);
    }

    public void Text(in DrawText text)
    {
        var t = text;
        if (CopyLetters && t.Letters is { } letters) t.Letters = letters[..t.LetterCount];
        if (CopyLetters && !MemoryMarshal.TryGetString(t.Chars, out _, out _, out _)) t.Value = t.Chars.ToString();
        Order.Add(new DrawItem(true, Texts.Count));
        Texts.Add(t);
    }

    public void End() => Frames++;

    public IEnumerable<DrawQuad> QuadsOf(Node node) => Quads.Where(q => q.Node == node);
    public DrawText TextOf(Node node) => Texts.Single(t => t.Node == node);
}
