using System.Globalization;

namespace Tavori.Game;

/// <summary>Every text of the statistics, in English and Japanese, and how their figures are written.</summary>
public static class StatsText
{
    public static bool Japanese => App.Services.SystemLanguage == "ja";

    public static readonly (string en, string ja) TITLE = ("Statistics", "統計");
    public static readonly (string en, string ja) TAB_FREECELL = ("FreeCell", "フリーセル");
    public static readonly (string en, string ja) TAB_BINGO = ("Number bingo", "数字ビンゴ");
    public static readonly (string en, string ja) ALL_LEVELS = ("ALL", "全体");
    public static readonly (string en, string ja) RESET = ("Reset", "リセット");
    public static readonly (string en, string ja) CLOSE = ("Close", "閉じる");
    public static readonly (string en, string ja) YES = ("YES", "はい");
    public static readonly (string en, string ja) NO = ("NO", "いいえ");
    public static readonly (string en, string ja) NO_RESULTS = ("No results yet", "まだ記録がありません");
    public static readonly (string en, string ja) NONE = ("–", "–");

    /// <summary>Figure captions, in the order the page lays them out.</summary>
    public static readonly (string en, string ja)[] FREECELL_FIGURES =
    [
        ("Played", "プレイ数"), ("Won", "勝ち"), ("Won with help", "ヘルプで勝ち"),
        ("Lost", "負け"), ("Win rate", "勝率"), ("Winning streak", "連勝中"),
        ("Longest streak", "最長連勝"), ("Losing streak", "連敗中"), ("Best score", "ベストスコア"),
        ("Best time", "ベストタイム"), ("Fewest moves", "最少手数"),
    ];

    public static readonly (string en, string ja)[] BINGO_FIGURES =
    [
        ("Played", "対戦数"), ("Won", "勝ち"), ("Lost", "負け"),
        ("Win rate", "勝率"), ("Winning streak", "連勝中"), ("Longest streak", "最長連勝"),
        ("Losing streak", "連敗中"), ("Best total", "最高合計"), ("Best round", "ラウンド最高点"),
        ("Rounds won", "勝ったラウンド"), ("Slot spins", "スロット回数"),
    ];

    public static readonly (string en, string ja) FREECELL_CHART = ("Last 20 deals: time of each won deal", "直近20ゲーム：クリアしたゲームのタイム");
    public static readonly (string en, string ja) BINGO_CHART = ("Last 20 matches: match totals", "直近20試合：合計得点");

    /// <summary>Legend of the bars: FreeCell's won, won with help, lost; number bingo's won, lost, left.</summary>
    public static readonly (string en, string ja)[] FREECELL_LEGEND = [("Won", "勝ち"), ("With help", "ヘルプあり"), ("Lost", "負け")];
    public static readonly (string en, string ja)[] BINGO_LEGEND = [("Won", "勝ち"), ("Lost", "負け"), ("Left", "中断")];

    public static string Pick((string en, string ja) text, bool ja) => ja ? text.ja : text.en;

    /// <summary>"Reset the FreeCell statistics?"</summary>
    public static string ResetQuestion(StatsGame game, bool ja) => game == StatsGame.FreeCell
        ? (ja ? "フリーセルの統計を\nリセットしますか？" : "Reset the FreeCell\nstatistics?")
        : (ja ? "数字ビンゴの統計を\nリセットしますか？" : "Reset the number bingo\nstatistics?");

    /// <summary>What a result panel says of the bests its game beat; empty when none.</summary>
    public static string NewBest(StatsBest best, bool ja)
    {
        (StatsBest flag, string one, string name)[] kinds = ja
            ?
            [
                (StatsBest.Score, "ベストスコア更新！", "スコア"), (StatsBest.Time, "ベストタイム更新！", "タイム"),
                (StatsBest.Moves, "最少手数を更新！", "手数"), (StatsBest.Total, "最高合計を更新！", "合計"),
                (StatsBest.Round, "ラウンド最高点を更新！", "ラウンド得点"),
            ]
            :
            [
                (StatsBest.Score, "New best score!", "score"), (StatsBest.Time, "New best time!", "time"),
                (StatsBest.Moves, "Fewest moves yet!", "moves"), (StatsBest.Total, "New best total!", "total"),
                (StatsBest.Round, "New best round!", "round"),
            ];
        var set = kinds.Where(k => best.HasFlag(k.flag)).ToList();
        if (set.Count == 0) return "";
        if (set.Count == 1) return set[0].one;
        if (ja) return "ベスト更新：" + string.Join("・", set.Select(k => k.name)) + "！";
        var names = set.Select(k => k.name).ToList();
        return "New bests: " + string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1] + "!";
    }

    /// <summary>A count, a percentage or a best as the page shows it; a best not set yet is a dash.</summary>
    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Percent(int? p) => p is { } v ? v.ToString(CultureInfo.InvariantCulture) + "%" : NONE.en;

    public static string Optional(int? n) => n is { } v ? Count(v) : NONE.en;

    public static string Time(float? t) => t is { } v ? FreeCell.ClockText(v) : NONE.en;

    /// <summary>FreeCell's figures in the order of <see cref="FREECELL_FIGURES"/>.</summary>
    public static string[] FreeCellValues(FreeCellStats f) =>
    [
        Count(f.Played), Count(f.Won), Count(f.Helped),
        Count(f.Lost), Percent(f.WinRate), Count(f.CurrentWinStreak),
        Count(f.LongestWin), Count(f.CurrentLossStreak), Optional(f.BestScore),
        Time(f.BestTime), Optional(f.FewestMoves),
    ];

    /// <summary>Number bingo's figures in the order of <see cref="BINGO_FIGURES"/>.</summary>
    public static string[] BingoValues(BingoFigures b) =>
    [
        Count(b.Played), Count(b.Won), Count(b.Lost),
        Percent(b.WinRate), Count(b.CurrentWinStreak), Count(b.LongestWin),
        Count(b.CurrentLossStreak), Optional(b.BestTotal), Optional(b.BestRound),
        Count(b.RoundsWon), Count(b.Spins),
    ];

    /// <summary>"12/24 10:05" of a stored "2026-12-24T10:05:00"; the text as stored when it is not a date.</summary>
    public static string Date(string stored) =>
        DateTime.TryParseExact(stored, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("MM'/'dd HH':'mm", CultureInfo.InvariantCulture)
            : stored;

    /// <summary>One line about a deal: "12/24 10:05   Deal #617   Won   03:12:45   88 moves   Score 51234".</summary>
    public static string Describe(FreeCellResult r, bool ja)
    {
        string outcome = r.Result switch
        {
            DealResult.Won => ja ? "勝ち" : "Won",
            DealResult.Helped => ja ? "ヘルプで勝ち" : "Won with help",
            _ => ja ? "負け" : "Lost",
        };
        var parts = new List<string>
        {
            Date(r.Date),
            (ja ? "ディール " : "Deal ") + ShortDeal(r.Deal),
            outcome,
            FreeCell.ClockText(r.Time),
            ja ? Count(r.Moves) + "手" : Count(r.Moves) + (r.Moves == 1 ? " move" : " moves"),
        };
        if (r.Result != DealResult.Lost) parts.Add((ja ? "スコア " : "Score ") + Count(r.Score));
        return string.Join("   ", parts);
    }

    /// <summary>
    /// A stored deal name as the line shows it: "#617" as it is, a random deal's code by its first group
    /// ("0K3F9QXA…"); the full code stays in the file.
    /// </summary>
    public static string ShortDeal(string stored)
    {
        if (stored.StartsWith('#')) return stored;
        int dash = stored.IndexOf('-');
        if (dash > 0) return stored[..dash] + "…";
        return stored.Length > FreeCellDeal.GROUP_LEN ? stored[..FreeCellDeal.GROUP_LEN] + "…" : stored;
    }

    /// <summary>One line about a match: "12/24 10:05   EASY   Won   12000 – 8000   2 rounds won".</summary>
    public static string Describe(BingoResult r, bool ja)
    {
        string outcome = r.Result switch
        {
            MatchResult.Won => ja ? "勝ち" : "Won",
            MatchResult.Lost => ja ? "負け" : "Lost",
            _ => ja ? "中断" : "Left",
        };
        string rounds = ja ? Count(r.Rounds) + "ラウンド勝利" : Count(r.Rounds) + (r.Rounds == 1 ? " round won" : " rounds won");
        return string.Join("   ", Date(r.Date), Tavori.TBL_LEVEL[Math.Clamp(r.Level, 0, Tavori.TBL_LEVEL.Length - 1)], outcome,
            Count(r.Total) + " – " + Count(r.Opponent), rounds);
    }
}
