namespace Tavori.Game;

/// <summary>The computer's turns of the round being played, as they were decided; cleared when a round starts.</summary>
public sealed class OpponentLog
{
    public List<OpponentTurn> Turns { get; } = new();

    public OpponentTurn? Latest => Turns.Count > 0 ? Turns[^1] : null;

    public void Clear() => Turns.Clear();

    /// <summary>Adds a step to the turn it belongs to, opening that turn on its first step.</summary>
    public void Record(int round, int turn, OpponentStep step)
    {
        if (Latest is not { } t || t.Round != round || t.Turn != turn)
        {
            t = new OpponentTurn { Round = round, Turn = turn };
            Turns.Add(t);
        }
        t.Steps.Add(step);
    }

    /// <summary>The tile in hand came from the person's pile: the turn's step before it was a take.</summary>
    public bool HandTaken(int round, int turn) =>
        Latest is { } t && t.Round == round && t.Turn == turn && t.Last.Act == OpponentStep.CHOICE.TAKE;
}
