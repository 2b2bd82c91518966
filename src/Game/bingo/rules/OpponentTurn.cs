namespace Tavori.Game;

/// <summary>
/// One decision of the computer in a turn: the tile in hand, what it weighed for it and for the person's last
/// discard, and what it did. A turn is one step, or several when it took discards first.
/// </summary>
public sealed class OpponentStep
{
    public enum CHOICE
    {
        PLACE,
        DISCARD,
        TAKE,
        /// <summary>A discard with none left: the round is lost.</summary>
        LOSE,
    }

    public int Level { get; init; }
    public Face Hand { get; init; }
    /// <summary>The tile in hand was taken from the person's pile earlier in this turn.</summary>
    public bool HandTaken { get; init; }
    /// <summary>The decision for the tile in hand; null when it fitted no cell and was not weighed.</summary>
    public Decision? Curr { get; init; }
    /// <summary>The person's last discard, when there was one that could be taken.</summary>
    public Face? Pile { get; init; }
    /// <summary>The decision for that discard, when the level weighed it.</summary>
    public Decision? PileDecision { get; init; }
    public CHOICE Act { get; init; }
    /// <summary>The cell placed on, or -1.</summary>
    public int Cell { get; init; } = -1;
    /// <summary>The board before the step, and the discards left.</summary>
    public Face?[] Board { get; init; } = new Face?[Numbers.PANEL_MAX];
    public int Allowance { get; init; }
}

/// <summary>All the computer did in one turn of a round.</summary>
public sealed class OpponentTurn
{
    public int Round { get; init; }
    /// <summary>The turn's number within the round, from 1 (both players' turns count).</summary>
    public int Turn { get; init; }
    public List<OpponentStep> Steps { get; } = new();

    public OpponentStep Last => Steps[^1];

    /// <summary>The tile the turn ended with and whether it was taken from the person's pile.</summary>
    public Face Tile => Last.Hand;
    public bool Took => Steps.Count > 1;

    /// <summary>The board once the turn was over.</summary>
    public Face?[] BoardAfter
    {
        get
        {
            var b = (Face?[])Last.Board.Clone();
            if (Last.Act == OpponentStep.CHOICE.PLACE) b[Last.Cell] = Last.Hand;
            return b;
        }
    }
}
