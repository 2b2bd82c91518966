namespace Tavori.Game;

/// <summary>What the hint weighed: the tile in hand, the opponent's discard, and the advice given.</summary>
public sealed class HintNote
{
    public Face Hand { get; init; }
    /// <summary>The decision for the tile in hand; null when it fits no cell.</summary>
    public Decision? Curr { get; init; }
    /// <summary>The opponent's discard and its decision, when it could be taken and was weighed.</summary>
    public Face? Pile { get; init; }
    public Decision? PileDecision { get; init; }
    /// <summary>0: no hint (discard); k in 1..9: cell k - 1; -1: take the discard.</summary>
    public int Advice { get; init; }
}
