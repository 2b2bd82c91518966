namespace Tavori.Game;

/// <summary>
/// One move of the table: <see cref="Count"/> cards, the deepest of them <see cref="Card"/> (a card code),
/// from slot <see cref="FromSlot"/> of area <see cref="FromArea"/> to slot <see cref="ToSlot"/> of area
/// <see cref="ToArea"/> (areas as the table numbers them: 0 columns, 1 free cells, 2 home cells).
/// </summary>
public readonly record struct FreeCellMove(int Card, int Count, int FromArea, int FromSlot, int ToArea, int ToSlot)
{
    public override string ToString() =>
        $"{Card % 100}/{Card / 100}{(Count > 1 ? $"+{Count - 1}" : "")} {"cfh"[FromArea]}{FromSlot}>{"cfh"[ToArea]}{ToSlot}";
}
