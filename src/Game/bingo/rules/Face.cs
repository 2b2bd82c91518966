namespace Tavori.Game;

/// <summary>A tile as it looked at one moment: number 1..14 (14 the star) and colour 0..3.</summary>
public readonly record struct Face(int Number, int Colour)
{
    public bool IsStar => Number == Numbers.NUM_KIND;

    public static Face Of(Num n) => new(n.Number, n.Color);

    /// <summary>A board's nine cells as faces; empty cells are null.</summary>
    public static Face?[] Of(Num?[] board)
    {
        var faces = new Face?[board.Length];
        for (int i = 0; i < board.Length; i++)
            if (board[i] is { } t) faces[i] = Of(t);
        return faces;
    }
}
