namespace Tavori.Game;

public enum SolverVerdict
{
    /// <summary>The search ran out of its budget (or was cancelled) before it could tell.</summary>
    Unknown,
    Solvable,
    /// <summary>Every position reachable from this one was searched: none clears the table.</summary>
    Unsolvable,
}

/// <summary>What the solver found: the verdict, a move list that clears the table when solvable, the positions searched.</summary>
public sealed record SolverResult(SolverVerdict Verdict, IReadOnlyList<FreeCellMove> Moves, int Positions);
