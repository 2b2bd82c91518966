namespace Tavori.Game;

/// <summary>A game scene that says which of its tiles a tap would act on now (they take the focus and the hover outline).</summary>
public interface TileFocus
{
    bool TileOffered(Num num);
}
