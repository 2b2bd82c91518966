using System.Globalization;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// Usage events: each is one line of JSON appended to <see cref="FILE_NAME"/> in the data folder (none
/// without a data folder; at 1 MB it starts afresh, the full one kept as analytics.jsonl.1) and a line in
/// the log. The start-up check runs on a worker thread; its result reaches the game on the frame loop's thread.
/// </summary>
public static class AnalyticsLib
{
    public enum DependencyStatus
    {
        Available,
        UnavailableDisabled,
        UnavailableMissing,
        UnavailableOther,
    }

    public const string FILE_NAME = "analytics.jsonl";
    public const string EVENT_APP_OPEN = "app_open";
    public const string EVENT_TAVORI_START = "tavori_start";
    public const string EVENT_FREECELL_START = "freecell_start";
    public const string EVENT_TAVORI_NEWGAME = "tavori_newgame";
    public const string EVENT_TAVORI_HINT = "tavori_hint";
    public const string EVENT_TAVORI_LV = "tavori_lv_";
    public const string EVENT_ROUND = "round_";
    public const string EVENT_WINLOSE = "winlose_";
    public const string EVENT_FREECELL_NEWGAME = "freecell_newgame";
    public const string EVENT_FREECELL_REPLAY = "freecell_replay";
    public const string EVENT_FREECELL_HINT = "freecell_hint";

    /// <summary>Result of the start-up check; unavailable (other reason) until it has finished.</summary>
    public static DependencyStatus mDependencySts { get; private set; } = DependencyStatus.UnavailableOther;
    private static Task? mCheck;
    private static string? mSession;
    private static bool mWriteFailed;
    // One error line per cause: the check's failure covers the writes that fail after it, and a write that
    // fails before the check has answered is reported only if the check then finds the sink available.
    private static bool mChecked;
    private static bool mErrorLogged;
    private static string? mEarlyProblem;
    private static AppendFile? mFile;

    /// <summary>The start-up check in flight (tests wait on it).</summary>
    internal static Task? CheckTask => mCheck;

    /// <summary>Starts the check of the event sink on a worker; the status and the app-open event follow on the loop's thread.</summary>
    public static void Init()
    {
        var host = App.Host;
        var folder = host.Services.DataFolder;
        mSession = host.Random.NewUuid().ToString();
        mChecked = false;
        mEarlyProblem = null;
        mCheck = Task.Run(() => CheckDependencies(folder))
            .ContinueWith(t =>
            {
                var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                host.Services.MainThread.Post(() => Checked(host, status));
            }, TaskScheduler.Default);
    }

    private static DependencyStatus CheckDependencies(string? folder)
    {
        if (folder is null) return DependencyStatus.Available;
        try
        {
            Directory.CreateDirectory(folder);
            // As every data file: a regular file, never through a link; a pipe there is refused, not waited on.
            using var _ = SafeFile.OpenAppend(System.IO.Path.Combine(folder, FILE_NAME));
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailableDisabled; }
        catch (DirectoryNotFoundException) { return DependencyStatus.UnavailableMissing; }
        catch (IOException) { return DependencyStatus.UnavailableOther; }
    }

    private static void Checked(Host host, DependencyStatus status)
    {
        if (!App.HasHost || App.Host != host) return;
        mDependencySts = status;
        mChecked = true;
        if (status == DependencyStatus.Available)
        {
            if (mEarlyProblem != null) WriteError(host.Services.Log, mEarlyProblem);
            LogEvent(EVENT_APP_OPEN);
        }
        else
        {
            host.Services.Log.Error("Could not resolve all analytics dependencies: " + status);
            mErrorLogged = true;
        }
        mEarlyProblem = null;
    }

    private static void WriteError(LogSink log, string problem)
    {
        if (mErrorLogged) return;
        mErrorLogged = true;
        log.Error("[Analytics] cannot write events: " + problem);
    }

    /// <summary>Logs one named event; nothing waits for it.</summary>
    public static void LogEvent(string name)
    {
        var services = App.Services;
        services.Log.Info("[Analytics] " + name);
        if (services.DataFolder is not { } folder || mWriteFailed) return;
        var line = "{\"event\":" + SaveData.JsonString(name)
            + ",\"t\":" + App.Host.Time.ToString("0.###", CultureInfo.InvariantCulture)
            + ",\"session\":\"" + mSession + "\"}\n";
        string? problem;
        try
        {
            Directory.CreateDirectory(folder);
            mFile ??= new AppendFile(System.IO.Path.Combine(folder, FILE_NAME), AppendFile.DefaultLimit);
            problem = mFile.Append(line) ? null : mFile.Problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem != null)
        {
            // Later events still reach the log, without another error for the same cause.
            mWriteFailed = true;
            if (mChecked) WriteError(services.Log, problem);
            else mEarlyProblem ??= problem;
        }
    }

    public static void TavoriStart() => LogEvent(EVENT_TAVORI_START);
    public static void FreeCellStart() => LogEvent(EVENT_FREECELL_START);
    public static void TavoriNewGame() => LogEvent(EVENT_TAVORI_NEWGAME);
    public static void TavoriHint() => LogEvent(EVENT_TAVORI_HINT);
    /// <summary>"tavori_lv_" + level name ("EASY" .. "MASTER").</summary>
    public static void TavoriLevel(string levelName) => LogEvent(EVENT_TAVORI_LV + levelName);
    /// <summary>"round_" + rounds played, from 1.</summary>
    public static void Round(int roundsPlayed) => LogEvent(EVENT_ROUND + roundsPlayed.ToString(CultureInfo.InvariantCulture));
    /// <summary>"winlose_" + winner index 0 or 1.</summary>
    public static void WinLose(int winner) => LogEvent(EVENT_WINLOSE + winner.ToString(CultureInfo.InvariantCulture));
    public static void FreeCellNewGame() => LogEvent(EVENT_FREECELL_NEWGAME);
    public static void FreeCellReplay() => LogEvent(EVENT_FREECELL_REPLAY);
    public static void FreeCellHint() => LogEvent(EVENT_FREECELL_HINT);

    internal static void ResetStatics()
    {
        mDependencySts = DependencyStatus.UnavailableOther;
        mCheck = null;
        mSession = null;
        mWriteFailed = false;
        mChecked = false;
        mErrorLogged = false;
        mEarlyProblem = null;
        mFile?.Dispose();
        mFile = null;
    }
}
