using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>Puts the glyphs a text draws with into the glyph atlas, drawing nothing.</summary>
internal interface ITextGlyphs
{
    void Rasterize(in DrawText t);
}
