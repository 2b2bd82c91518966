using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>Puts the glyphs a text draws with into the glyph atlas, drawing nothing.</summary>
internal interface ITextGlyphs
{
    void Rasterize(in DrawText t);

    /// <summary>True when the atlas was started afresh for this frame (it holds none of the glyphs drawn before).</summary>
    bool AtlasRenewed { get; }
}
