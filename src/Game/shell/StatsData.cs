using System.Text;
using System.Text.Json;

namespace Tavori.Game;

/// <summary>How a FreeCell deal ended for the statistics.</summary>
public enum DealResult
{
    /// <summary>Cleared by the player alone.</summary>
    Won,
    /// <summary>Cleared after the solver helped (its hint or "show me").</summary>
    Helped,
    /// <summary>Left unfinished after a move: a new deal, a replay, quitting, closing the window.</summary>
    Lost,
}

/// <summary>How a number-bingo match ended for the statistics.</summary>
public enum MatchResult
{
    /// <summary>All rounds played, player 1's total strictly above the opponent's.</summary>
    Won,
    /// <summary>All rounds played, player 1's total not above the opponent's.</summary>
    Lost,
    /// <summary>Left before its last round was decided, after player 1's first move; counts as lost.</summary>
    Abandoned,
}

/// <summary>The figures a result improved on an earlier best (the first result of a kind sets a best without beating one).</summary>
[Flags]
public enum StatsBest
{
    None = 0,
    Score = 1,
    Time = 2,
    Moves = 4,
    Total = 8,
    Round = 16,
}

/// <summary>The two games, for a reset.</summary>
public enum StatsGame { FreeCell, Bingo }

/// <summary>One FreeCell deal that counted.</summary>
public sealed class FreeCellResult
{
    /// <summary>Unique across running copies of the game: two copies saving at once keep both results.</summary>
    public string Id = "";
    /// <summary>Local date and time, "yyyy-MM-ddTHH:mm:ss".</summary>
    public string Date = "";
    /// <summary>The deal's name: "#617" for a classic deal, else the random deal's code.</summary>
    public string Deal = "";
    public DealResult Result;
    /// <summary>Play time in seconds (the clock's), at the clear or when the deal was left.</summary>
    public float Time;
    public int Moves;
    /// <summary>The cleared game's score; 0 for a lost deal.</summary>
    public int Score;
}

/// <summary>One number-bingo match that counted.</summary>
public sealed class BingoResult
{
    public string Id = "";
    public string Date = "";
    /// <summary>0 (EASY) to 4 (MASTER).</summary>
    public int Level;
    public MatchResult Result;
    /// <summary>Player 1's match total (so far, for an abandoned match).</summary>
    public int Total;
    public int Opponent;
    /// <summary>Rounds player 1 won in the match.</summary>
    public int Rounds;
    /// <summary>Bonus slots player 1 spun in the match.</summary>
    public int Spins;
    /// <summary>Player 1's best round's points in the match, or null when player 1 won no round.</summary>
    public int? BestRound;
}

/// <summary>Counts, streaks and bests; a streak is kept signed: above 0 the wins in a row, below 0 the losses.</summary>
public abstract class StatsFigures
{
    public int Played;
    public int Won;
    public int Lost;
    public int Streak;
    public int LongestWin;
    public int LongestLoss;

    public int CurrentWinStreak => Math.Max(Streak, 0);
    public int CurrentLossStreak => Math.Max(-Streak, 0);
    /// <summary>Own wins in percent of the games played, or null before any.</summary>
    public int? WinRate => Played == 0 ? null : (int)Math.Round(100.0 * Won / Played, MidpointRounding.AwayFromZero);

    protected void CountWin()
    {
        Won++;
        Streak = Streak > 0 ? Streak + 1 : 1;
        LongestWin = Math.Max(LongestWin, Streak);
    }

    protected void CountLoss()
    {
        Lost++;
        Streak = Streak < 0 ? Streak - 1 : -1;
        LongestLoss = Math.Max(LongestLoss, -Streak);
    }

    // A best kept as null until the first result of its kind.
    protected static StatsBest Raise<T>(ref T? best, T value, bool better, StatsBest flag) where T : struct
    {
        if (best is null) { best = value; return StatsBest.None; }
        if (!better) return StatsBest.None;
        best = value;
        return flag;
    }

    internal virtual void Write(Utf8JsonWriter w)
    {
        w.WriteNumber("played", Played);
        w.WriteNumber("won", Won);
        w.WriteNumber("lost", Lost);
        w.WriteNumber("streak", Streak);
        w.WriteNumber("longestWin", LongestWin);
        w.WriteNumber("longestLoss", LongestLoss);
    }

    internal virtual void Read(JsonElement e)
    {
        Played = StatsJson.Int(e, "played");
        Won = StatsJson.Int(e, "won");
        Lost = StatsJson.Int(e, "lost");
        Streak = StatsJson.Int(e, "streak");
        LongestWin = StatsJson.Int(e, "longestWin");
        LongestLoss = StatsJson.Int(e, "longestLoss");
    }
}

/// <summary>FreeCell's figures: a helped win is played but neither an own win nor a loss, and it ends any streak.</summary>
public sealed class FreeCellStats : StatsFigures
{
    public int Helped;
    public int? BestScore;
    public float? BestTime;
    public int? FewestMoves;
    /// <summary>The reset that started these figures (so a reset merged twice resets once).</summary>
    public string ResetId = "";
    /// <summary>The last results, oldest first.</summary>
    public List<FreeCellResult> Recent = new();

    public StatsBest Apply(FreeCellResult r)
    {
        var best = StatsBest.None;
        Played++;
        switch (r.Result)
        {
            case DealResult.Won:
                CountWin();
                best |= Raise(ref BestScore, r.Score, r.Score > BestScore, StatsBest.Score);
                best |= Raise(ref BestTime, r.Time, r.Time < BestTime, StatsBest.Time);
                best |= Raise(ref FewestMoves, r.Moves, r.Moves < FewestMoves, StatsBest.Moves);
                break;
            case DealResult.Helped:
                Helped++;
                Streak = 0;
                break;
            default:
                CountLoss();
                break;
        }
        StatsJson.Keep(Recent, r);
        return best;
    }

    internal override void Write(Utf8JsonWriter w)
    {
        base.Write(w);
        w.WriteNumber("helped", Helped);
        StatsJson.WriteOptional(w, "bestScore", BestScore);
        if (BestTime is { } t) w.WriteNumber("bestTime", t); else w.WriteNull("bestTime");
        StatsJson.WriteOptional(w, "fewestMoves", FewestMoves);
        w.WriteString("reset", ResetId);
        w.WriteStartArray("recent");
        foreach (var r in Recent)
        {
            w.WriteStartObject();
            w.WriteString("id", r.Id);
            w.WriteString("date", r.Date);
            w.WriteString("deal", r.Deal);
            w.WriteString("result", r.Result switch { DealResult.Won => "won", DealResult.Helped => "helped", _ => "lost" });
            w.WriteNumber("time", r.Time);
            w.WriteNumber("moves", r.Moves);
            w.WriteNumber("score", r.Score);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    internal override void Read(JsonElement e)
    {
        base.Read(e);
        Helped = StatsJson.Int(e, "helped");
        BestScore = StatsJson.OptionalInt(e, "bestScore");
        BestTime = StatsJson.OptionalFloat(e, "bestTime");
        FewestMoves = StatsJson.OptionalInt(e, "fewestMoves");
        ResetId = StatsJson.Str(e, "reset");
        foreach (var item in StatsJson.Items(e, "recent"))
        {
            Recent.Add(new FreeCellResult
            {
                Id = StatsJson.Str(item, "id"),
                Date = StatsJson.Str(item, "date"),
                Deal = StatsJson.Str(item, "deal"),
                Result = StatsJson.Str(item, "result") switch { "won" => DealResult.Won, "helped" => DealResult.Helped, _ => DealResult.Lost },
                Time = StatsJson.OptionalFloat(item, "time") ?? 0,
                Moves = StatsJson.Int(item, "moves"),
                Score = StatsJson.Int(item, "score"),
            });
        }
        StatsJson.Trim(Recent);
    }
}

/// <summary>Number bingo's figures of one level, or of all levels together.</summary>
public sealed class BingoFigures : StatsFigures
{
    public int? BestTotal;
    public int RoundsWon;
    public int Spins;
    public int? BestRound;

    /// <summary>Counts a match; only a finished match can set the best total.</summary>
    public StatsBest Apply(BingoResult r)
    {
        var best = StatsBest.None;
        Played++;
        if (r.Result == MatchResult.Won) CountWin();
        else CountLoss();
        RoundsWon += r.Rounds;
        Spins += r.Spins;
        if (r.Result != MatchResult.Abandoned) best |= Raise(ref BestTotal, r.Total, r.Total > BestTotal, StatsBest.Total);
        if (r.BestRound is { } round) best |= Raise(ref BestRound, round, round > BestRound, StatsBest.Round);
        return best;
    }

    internal override void Write(Utf8JsonWriter w)
    {
        base.Write(w);
        StatsJson.WriteOptional(w, "bestTotal", BestTotal);
        w.WriteNumber("roundsWon", RoundsWon);
        w.WriteNumber("spins", Spins);
        StatsJson.WriteOptional(w, "bestRound", BestRound);
    }

    internal override void Read(JsonElement e)
    {
        base.Read(e);
        BestTotal = StatsJson.OptionalInt(e, "bestTotal");
        RoundsWon = StatsJson.Int(e, "roundsWon");
        Spins = StatsJson.Int(e, "spins");
        BestRound = StatsJson.OptionalInt(e, "bestRound");
    }
}

/// <summary>Number bingo: figures per level and in total, and the last matches.</summary>
public sealed class BingoStats
{
    public const int LEVELS = 5;

    public BingoFigures[] Levels = Enumerable.Range(0, LEVELS).Select(_ => new BingoFigures()).ToArray();
    public BingoFigures Total = new();
    public string ResetId = "";
    public List<BingoResult> Recent = new();

    /// <summary>Counts a match at its level and in the total; answers the bests it beat at its level.</summary>
    public StatsBest Apply(BingoResult r)
    {
        int level = Math.Clamp(r.Level, 0, LEVELS - 1);
        var best = Levels[level].Apply(r);
        Total.Apply(r);
        StatsJson.Keep(Recent, r);
        return best;
    }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteString("reset", ResetId);
        w.WriteStartArray("levels");
        foreach (var f in Levels)
        {
            w.WriteStartObject();
            f.Write(w);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("total");
        Total.Write(w);
        w.WriteEndObject();
        w.WriteStartArray("recent");
        foreach (var r in Recent)
        {
            w.WriteStartObject();
            w.WriteString("id", r.Id);
            w.WriteString("date", r.Date);
            w.WriteNumber("level", r.Level);
            w.WriteString("result", r.Result switch { MatchResult.Won => "won", MatchResult.Lost => "lost", _ => "abandoned" });
            w.WriteNumber("total", r.Total);
            w.WriteNumber("opponent", r.Opponent);
            w.WriteNumber("rounds", r.Rounds);
            w.WriteNumber("spins", r.Spins);
            StatsJson.WriteOptional(w, "bestRound", r.BestRound);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    internal void Read(JsonElement e)
    {
        ResetId = StatsJson.Str(e, "reset");
        int i = 0;
        foreach (var item in StatsJson.Items(e, "levels"))
            if (i < LEVELS) Levels[i++].Read(item);
        if (e.TryGetProperty("total", out var total) && total.ValueKind == JsonValueKind.Object) Total.Read(total);
        foreach (var item in StatsJson.Items(e, "recent"))
        {
            Recent.Add(new BingoResult
            {
                Id = StatsJson.Str(item, "id"),
                Date = StatsJson.Str(item, "date"),
                Level = Math.Clamp(StatsJson.Int(item, "level"), 0, LEVELS - 1),
                Result = StatsJson.Str(item, "result") switch { "won" => MatchResult.Won, "lost" => MatchResult.Lost, _ => MatchResult.Abandoned },
                Total = StatsJson.Int(item, "total"),
                Opponent = StatsJson.Int(item, "opponent"),
                Rounds = StatsJson.Int(item, "rounds"),
                Spins = StatsJson.Int(item, "spins"),
                BestRound = StatsJson.OptionalInt(item, "bestRound"),
            });
        }
        StatsJson.Trim(Recent);
    }
}

/// <summary>
/// The statistics document: one JSON object with a version field, FreeCell's section and number bingo's.
/// Fields missing from a stored document read as 0 (or no best); fields it does not know are dropped.
/// </summary>
public sealed class StatsData
{
    public const int VERSION = 1;

    public FreeCellStats FreeCell = new();
    public BingoStats Bingo = new();

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("version", VERSION);
            w.WriteStartObject("freecell");
            FreeCell.Write(w);
            w.WriteEndObject();
            w.WriteStartObject("bingo");
            Bingo.Write(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The document in a stored text and the version it says, or null when the text is not one.</summary>
    public static (StatsData? data, int version) FromJson(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1)
                return (null, 0);
            var data = new StatsData();
            if (root.TryGetProperty("freecell", out var fc) && fc.ValueKind == JsonValueKind.Object) data.FreeCell.Read(fc);
            if (root.TryGetProperty("bingo", out var bingo) && bingo.ValueKind == JsonValueKind.Object) data.Bingo.Read(bingo);
            return (data, version);
        }
        catch (JsonException) { return (null, 0); }
        catch (InvalidOperationException) { return (null, 0); }
    }
}

/// <summary>Lenient readers of the document's fields and the bounded lists of results.</summary>
internal static class StatsJson
{
    public const int RECENT_MAX = 20;

    public static void Keep<T>(List<T> recent, T result)
    {
        recent.Add(result);
        Trim(recent);
    }

    public static void Trim<T>(List<T> recent)
    {
        if (recent.Count > RECENT_MAX) recent.RemoveRange(0, recent.Count - RECENT_MAX);
    }

    public static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    public static int? OptionalInt(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    public static float? OptionalFloat(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;

    public static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public static IEnumerable<JsonElement> Items(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(i => i.ValueKind == JsonValueKind.Object).ToArray()
            : [];

    public static void WriteOptional(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }
}
