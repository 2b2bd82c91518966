using Microsoft.Xna.Framework;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>Where a text's pixels lie on the screen, measured from its glyphs as the backend lays them out.</summary>
internal interface ITextInk
{
    /// <summary>
    /// The rectangle (screen pixels) covering every pixel the text draws — glyphs, outline, bold stroke, each
    /// letter where its effect puts it — or null when it cannot tell.
    /// </summary>
    Rectangle? Ink(in DrawText t);

    /// <summary>
    /// For two drawings of one line in the same place that differ only in their characters or only in their
    /// letters' styles: the part covering what changed (from the first changed character on; the letters whose
    /// style changed), or null when that cannot be told.
    /// </summary>
    Rectangle? Changed(in DrawText now, in DrawText before);
}
