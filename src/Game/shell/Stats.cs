using System.Globalization;
using System.Text;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The statistics of both games, kept in a data file of their own ("stats.json", never in the record): one
/// JSON document under <see cref="DATA_KEY"/>, saved through the data folder's safe store the moment a result
/// is known. Two running copies lose nothing: a save adds this copy's new results (and resets) to whatever the
/// other copy stored meanwhile, each result once by its id. A damaged document is kept aside and the figures
/// start afresh; one written by a newer version is shown and never saved over.
/// </summary>
public static class Stats
{
    public const string FILE_NAME = "stats.json";
    public const string DATA_KEY = "Stats";

    private static IPrefStore? sStore;
    private static StatsData? sData;
    // A document of a newer version: read as far as it goes, never written.
    private static bool sFrozen;
    // What this copy did since its last save reached the file, in order: results and resets.
    private static readonly List<object> sPending = new();
    private static string sSession = "";
    private static int sNext;
    private static Action? sOpenGame;
    private static bool sHelped;

    /// <summary>The figures, loaded on first use.</summary>
    public static StatsData Data
    {
        get
        {
            Load();
            return sData!;
        }
    }

    /// <summary>
    /// The solver helped with the FreeCell deal in play (its hint or "show me"): if that deal is then cleared it
    /// counts as won with help, apart from the player's own wins. Call it at every use; the next deal (new,
    /// replay or chosen) starts unhelped.
    /// </summary>
    public static void MarkHelped() => sHelped = true;

    /// <summary>The solver has helped with the deal in play.</summary>
    public static bool DealHelped => sHelped;

    /// <summary>A new deal is on the table: it has had no help yet.</summary>
    internal static void NewDeal() => sHelped = false;

    /// <summary>
    /// A game has begun to count (its first move): <paramref name="abandon"/> books it as lost if the window
    /// closes before its result. The game itself books the result and calls <see cref="GameSettled"/>.
    /// </summary>
    internal static void GameBegun(Action abandon) => sOpenGame = abandon;

    internal static void GameSettled() => sOpenGame = null;

    /// <summary>The window is closing: a game in play counts as lost now.</summary>
    public static void Closing()
    {
        var abandon = sOpenGame;
        sOpenGame = null;
        abandon?.Invoke();
    }

    /// <summary>Books a FreeCell deal and answers the bests it beat.</summary>
    public static StatsBest FreeCellResult(FreeCellDeal deal, DealResult result, int moves, float time, int score)
    {
        var r = new FreeCellResult
        {
            Id = NewId(),
            Date = Date(),
            Deal = deal.IsClassic ? "#" + deal.Number.ToString(CultureInfo.InvariantCulture) : deal.Code,
            Result = result,
            Time = time,
            Moves = moves,
            Score = score,
        };
        var best = Data.FreeCell.Apply(r);
        sPending.Add(r);
        Save();
        return best;
    }

    /// <summary>Books a number-bingo match and answers the bests it beat at its level.</summary>
    public static StatsBest BingoResult(int level, MatchResult result, int total, int opponent, int rounds, int spins, int? bestRound)
    {
        var r = new BingoResult
        {
            Id = NewId(),
            Date = Date(),
            Level = level,
            Result = result,
            Total = total,
            Opponent = opponent,
            Rounds = rounds,
            Spins = spins,
            BestRound = bestRound,
        };
        var best = Data.Bingo.Apply(r);
        sPending.Add(r);
        Save();
        return best;
    }

    /// <summary>Clears one game's figures and results.</summary>
    public static void Reset(StatsGame game)
    {
        var reset = new ResetOp(NewId(), game);
        reset.ApplyTo(sData!);
        sPending.Add(reset);
        Save();
    }

    private sealed record ResetOp(string Id, StatsGame Game)
    {
        public void ApplyTo(StatsData data)
        {
            if (Game == StatsGame.FreeCell)
            {
                if (data.FreeCell.ResetId != Id) data.FreeCell = new FreeCellStats { ResetId = Id };
            }
            else if (data.Bingo.ResetId != Id) data.Bingo = new BingoStats { ResetId = Id };
        }
    }

    // Another copy's document with this copy's pending changes on top; a result already there is not counted again.
    private static void ApplyPending(StatsData data)
    {
        foreach (var op in sPending)
        {
            switch (op)
            {
                case FreeCellResult f when !data.FreeCell.Recent.Any(r => r.Id == f.Id):
                    data.FreeCell.Apply(f);
                    break;
                case BingoResult b when !data.Bingo.Recent.Any(r => r.Id == b.Id):
                    data.Bingo.Apply(b);
                    break;
                case ResetOp reset:
                    reset.ApplyTo(data);
                    break;
            }
        }
    }

    private static string Merge(string mine, string stored)
    {
        var (theirs, version) = StatsData.FromJson(stored);
        // Damaged there: this copy's document stands.
        if (theirs is null) return mine;
        if (version > StatsData.VERSION)
        {
            // A newer version saved meanwhile: its document is left as it is, and this copy stops saving.
            sFrozen = true;
            return stored;
        }
        ApplyPending(theirs);
        return theirs.ToJson();
    }

    private static void Load()
    {
        if (sData != null) return;
        var services = App.Services;
        sSession = Guid.NewGuid().ToString("N")[..12];
        sData = new StatsData();
        sStore = services.OpenStore(FILE_NAME);
        sStore.SetMerge(DATA_KEY, Merge);
        var text = sStore.GetString(DATA_KEY);
        if (text.Length == 0) return;
        var (data, version) = StatsData.FromJson(text);
        if (data is null)
        {
            KeepAside(services, text);
            return;
        }
        if (version > StatsData.VERSION)
        {
            sFrozen = true;
            services.Log.Error($"[Stats] the statistics were written by a newer version ({version}): shown as far as they are understood, never saved over");
        }
        sData = data;
    }

    private static void Save()
    {
        if (sFrozen || sStore is null) return;
        sStore.SetString(DATA_KEY, sData!.ToJson());
        // A failed save is logged by the store; the next one writes what this one held.
        if (!sStore.Save() || sFrozen) return;
        sPending.Clear();
        // What is stored now may hold another copy's results as well.
        if (StatsData.FromJson(sStore.GetString(DATA_KEY)).data is { } merged) sData = merged;
    }

    // The session part is drawn when the statistics load, once per run.
    private static string NewId()
    {
        Load();
        return sSession + "-" + (++sNext).ToString(CultureInfo.InvariantCulture);
    }

    private static string Date() => App.Services.Now().ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    // The damaged text goes to a file of its own in the data folder, as it was; the figures start afresh.
    private static void KeepAside(Services services, string text)
    {
        var log = services.Log;
        if (services.DataFolder is { } folder)
        {
            for (int n = 1; n < 1000; n++)
            {
                var path = Path.Combine(folder, $"stats.bad-{n}.txt");
                if (SafeFile.Exists(path)) continue;
                try
                {
                    using (var file = SafeFile.CreateNew(path)) file.Write(Encoding.UTF8.GetBytes(text));
                    log.Error($"[Stats] stored statistics are damaged; they start afresh, the text kept aside as {path}");
                    return;
                }
                catch (IOException) when (SafeFile.Exists(path)) { }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"[Stats] stored statistics are damaged; they start afresh ({e.Message}); the text was: {text}");
                    return;
                }
            }
        }
        log.Error("[Stats] stored statistics are damaged; they start afresh; the text was: " + text);
    }

    /// <summary>Forgets everything class-wide (a new host starts from nothing).</summary>
    internal static void ResetStatics()
    {
        sStore = null;
        sData = null;
        sFrozen = false;
        sPending.Clear();
        sSession = "";
        sNext = 0;
        sOpenGame = null;
        sHelped = false;
    }
}
