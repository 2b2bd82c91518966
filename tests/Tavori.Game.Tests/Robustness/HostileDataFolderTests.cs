using System.Text;
using Tavori.Engine;
using Tavori.Game.Tests.Shell;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// The game started on a data folder (and a settings file) holding what a hostile or unlucky user can put
/// there. Each row: what stands where, the high scores the title must show, where the stored scores must be
/// after a game raised one and saved, and the error lines the start may write. In every row the game starts
/// without blocking, goes into a game and back, and nothing outside the data folder changes.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private const string Record =
        "{\"pVersion\":0,\"pHiScoreN\":4100,\"pHiScoreF\":250,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"Aki\"}";

    private readonly string _root = Directory.CreateTempSubdirectory("tavori-hostile-game-").FullName;
    private readonly string? _settings = AdSettings.FilePath;
    private string Folder => Path.Combine(_root, "data");
    private string StorePath => Path.Combine(Folder, "prefs.json");
    private string Outside => Path.Combine(_root, "outside.json");
    private string SettingsPath => Path.Combine(_root, "assets", "adverts.json");

    public HostileDataFolderTests()
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
    }

    public void Dispose()
    {
        ShellFixture.JoinAnalytics();
        AdSettings.FilePath = _settings;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    private static byte[] StoreHolding(string record) => Utf8("{\"" + SaveData.DATA_KEY + "\":" + SaveData.JsonString(record) + "}");
    private static string RecordWith(string field, string value) =>
        Record.Replace($"\"{field}\":" + (field == "pHiScoreN" ? "4100" : field == "pVolumeSe" ? "1.0" : "\"Aki\""), $"\"{field}\":{value}");

    /// <summary>Where the stored scores must be once a game has raised one and saved.</summary>
    public enum Kept
    {
        /// <summary>In prefs.json, the raise merged in.</summary>
        InPlace,
        /// <summary>prefs.json as it was, moved to prefs.json.bad-1.</summary>
        StoreAside,
        /// <summary>The record's text as it was, in TavoriDat.bad-1.txt; prefs.json holds the raise.</summary>
        RecordAside,
        /// <summary>prefs.json not touched at all.</summary>
        Untouched,
    }

    public static TheoryData<string, string, Kept, string> Rows => new()
    {
        // what stands where                                  title N/F    scores        errors (prefix × count)
        { "prefs.json: the record",                          "4100/250", Kept.InPlace, "" },
        { "prefs.json: a byte-order mark first",             "4100/250", Kept.InPlace, "" },
        { "prefs.json: a link to a record outside",          "0/0",      Kept.StoreAside, "[Prefs] " },
        { "prefs.json: a dangling link",                     "0/0",      Kept.StoreAside, "[Prefs] " },
        { "prefs.json: a named pipe",                        "0/0",      Kept.StoreAside, "[Prefs] " },
        { "prefs.json: a folder",                            "0/0",      Kept.Untouched, "[Prefs] cannot read" },
        { "prefs.json: larger than the store reads",         "0/0",      Kept.Untouched, "[Prefs] cannot read" },
        { "prefs.json: a lone surrogate beside the record",  "0/0",      Kept.StoreAside, "[Prefs] unreadable" },
        { "record: a lone surrogate in the nickname",        "4100/250", Kept.RecordAside, "[Record] stored record field pNicName" },
        { "record: a high score beyond the integer range",   "0/250",    Kept.RecordAside, "[Record] stored record field pHiScoreN" },
        { "record: a high score written as a string",        "0/250",    Kept.RecordAside, "[Record] stored record field pHiScoreN" },
        { "record: a high score with a fraction",            "0/250",    Kept.RecordAside, "[Record] stored record field pHiScoreN" },
        { "record: a negative high score",                   "0/250",    Kept.InPlace, "" },
        { "record: a volume beyond a float",                 "4100/250", Kept.InPlace, "" },
        { "adverts.json: a lone surrogate",                  "4100/250", Kept.InPlace, "[Ads] " },
        { "adverts.json: a named pipe",                      "4100/250", Kept.InPlace, "[Ads] " },
        { "adverts.json: a byte-order mark first",           "4100/250", Kept.InPlace, "" },
        { "analytics.jsonl: a link to a file outside",       "4100/250", Kept.InPlace, "Could not resolve all analytics|[Analytics] cannot write" },
        { "analytics.jsonl: a named pipe",                   "4100/250", Kept.InPlace, "Could not resolve all analytics|[Analytics] cannot write" },
        { "TavoriDat.bad-1.txt: a link, and a record that is not an object", "0/0", Kept.RecordAside, "[Load] stored record is not a JSON object" },
    };

    // The record text the row stored in prefs.json.
    private string _record = Record;

    private void Store(string record)
    {
        _record = record;
        File.WriteAllBytes(StorePath, StoreHolding(record));
    }

    /// <summary>Puts the row's file in place, with the record in prefs.json unless the row puts something else there.</summary>
    private void Plant(string row)
    {
        File.WriteAllText(Outside, "outside the data folder");
        File.WriteAllBytes(SettingsPath, Utf8("{\"interstitialUnit\":\"unit\",\"testDevices\":[]}"));
        if (!row.StartsWith("prefs.json")) Store(Record);
        switch (row)
        {
            case "prefs.json: the record": File.WriteAllBytes(StorePath, StoreHolding(Record)); break;
            case "prefs.json: a byte-order mark first": File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. StoreHolding(Record)]); break;
            case "prefs.json: a link to a record outside":
                File.WriteAllBytes(Outside, StoreHolding(Record));
                File.CreateSymbolicLink(StorePath, Outside);
                break;
            case "prefs.json: a dangling link": File.CreateSymbolicLink(StorePath, Outside + ".new"); break;
            case "prefs.json: a named pipe": Assert.Equal(0, MakeFifo(StorePath, 0b110_100_100)); break;
            case "prefs.json: a folder": Directory.CreateDirectory(StorePath); break;
            case "prefs.json: larger than the store reads":
                using (var f = new FileStream(StorePath, FileMode.CreateNew))
                {
                    f.Write(StoreHolding(Record));
                    f.SetLength(FilePrefStore.MaxFileBytes + 1);
                }
                break;
            case "prefs.json: a lone surrogate beside the record":
                File.WriteAllBytes(StorePath, Utf8("{\"TavoriDat\":" + SaveData.JsonString(Record) + ",\"x\":\"\\ud800\"}"));
                break;
            case "record: a lone surrogate in the nickname": Store(RecordWith("pNicName", "\"\\ud800\"")); break;
            case "record: a high score beyond the integer range": Store(RecordWith("pHiScoreN", "99999999999")); break;
            case "record: a high score written as a string": Store(RecordWith("pHiScoreN", "\"4100\"")); break;
            case "record: a high score with a fraction": Store(RecordWith("pHiScoreN", "4100.5")); break;
            case "record: a negative high score": Store(RecordWith("pHiScoreN", "-5")); break;
            case "record: a volume beyond a float": Store(RecordWith("pVolumeSe", "1e39")); break;
            case "adverts.json: a lone surrogate": File.WriteAllText(SettingsPath, "{\"interstitialUnit\":\"\\ud800\"}"); break;
            case "adverts.json: a named pipe":
                File.Delete(SettingsPath);
                Assert.Equal(0, MakeFifo(SettingsPath, 0b110_100_100));
                break;
            case "adverts.json: a byte-order mark first":
                File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Utf8("{\"interstitialUnit\":\"bom unit\",\"testDevices\":[]}")]);
                break;
            case "analytics.jsonl: a link to a file outside": File.CreateSymbolicLink(Path.Combine(Folder, AnalyticsLib.FILE_NAME), Outside); break;
            case "analytics.jsonl: a named pipe": Assert.Equal(0, MakeFifo(Path.Combine(Folder, AnalyticsLib.FILE_NAME), 0b110_100_100)); break;
            case "TavoriDat.bad-1.txt: a link, and a record that is not an object":
                Store("[4100,250]");
                File.CreateSymbolicLink(Path.Combine(Folder, SaveData.DATA_KEY + ".bad-1.txt"), Outside);
                break;
            default: throw new ArgumentException($"no such row: {row}");
        }
    }

    /// <summary>Every entry under the root outside the data folder, with its kind and, for a file, its bytes.</summary>
    private string OutsideState() => string.Join("\n", Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
        .Where(p => p != Folder && !p.StartsWith(Folder + "/", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal)
        .Select(p => p + " " + Shape(p) + (Kind(p) == "regular file" ? " " + Convert.ToHexString(File.ReadAllBytes(p)) : "")));

    /// <summary>The kind of file at a path as stat(1) names it ("regular file", "fifo", ...), links not followed.</summary>
    private static string Kind(string path)
    {
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind == "regular empty file" ? "regular file" : kind;
    }

    private static string Shape(string path)
    {
        var i = new FileInfo(path);
        if (i.LinkTarget is { } t) return "link to " + t;
        if (Directory.Exists(path)) return "folder";
        return i.Exists ? $"{Kind(path)} of {i.Length} bytes" : "nothing";
    }

    /// <summary>The game started on a worker, so that a start that blocks fails the row instead of the run.</summary>
    private TestGame StartWithin(TimeSpan limit)
    {
        TestGame? game = null;
        Exception? failure = null;
        var start = new Thread(() =>
        {
            try
            {
                game = TestGame.Start(seed: 3, dataFolder: Folder, store: log => new FilePrefStore(StorePath, log));
                ShellFixture.Settle(game);
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(limit), "the game did not start: something blocked");
        if (failure != null) throw new InvalidOperationException("the start threw", failure);
        return game!;
    }

    [Theory]
    [MemberData(nameof(Rows), DisableDiscoveryEnumeration = true)]
    public void A_hostile_file_leaves_the_game_running_and_the_high_scores_in_place_or_aside(string row, string title, Kept kept, string errors)
    {
        Plant(row);
        AdSettings.FilePath = SettingsPath;
        string shapeBefore = Shape(StorePath), outsideBefore = OutsideState();
        byte[]? before = shapeBefore.StartsWith("regular file") && new FileInfo(StorePath).Length < 1 << 20 ? File.ReadAllBytes(StorePath) : null;

        var game = StartWithin(TimeSpan.FromSeconds(20));
        Assert.Equal("TitleScene", game.Host.ActiveSceneName);
        Assert.Equal("Hi-Score " + title.Split('/')[0], game.Text("HiScoreN"));
        Assert.Equal("Hi-Score " + title.Split('/')[1], game.Text("HiScoreF"));
        if (kept == Kept.InPlace) Assert.Equal(1f, GameCtrl.pSaveData.pVolumeSe);
        // Into FreeCell by its button, as a player goes, and back.
        game.Tap("StartFreeCell");
        ShellFixture.Settle(game);
        Assert.Equal("FreeCellScene", game.Host.ActiveSceneName);
        GameCtrl.GoScene(GameCtrl.Scenes.TITLE);
        ShellFixture.Settle(game);
        // A cleared deal raises the FreeCell score and saves, as the result panel does.
        int raised = GameCtrl.pSaveData.pHiScoreF + 1;
        GameCtrl.pSaveData.pHiScoreF = raised;
        SaveData.Save(GameCtrl.pSaveData);
        ShellFixture.JoinAnalytics();
        game.RunFrames(2);

        var stored = new FilePrefStore(StorePath).GetString(SaveData.DATA_KEY);
        switch (kept)
        {
            case Kept.InPlace:
                var record = SaveData.FromJson(stored)!;
                Assert.Equal((row.Contains("negative") ? -5 : 4100, raised), (record.pHiScoreN, record.pHiScoreF));
                // A volume beyond a float is read as the top of its range, and written so.
                Assert.Contains(",\"pVolumeSe\":1.0,", stored);
                Assert.Empty(Directory.GetFiles(Folder, "*.bad-*"));
                break;
            case Kept.StoreAside:
                Assert.Equal(shapeBefore, Shape(StorePath + ".bad-1"));
                if (before != null) Assert.Equal(before, File.ReadAllBytes(StorePath + ".bad-1"));
                Assert.Equal(raised, SaveData.FromJson(stored)!.pHiScoreF);
                break;
            case Kept.RecordAside:
                // Kept under the first name nothing stands at: a link planted there is left as it is.
                var aside = Path.Combine(Folder, SaveData.DATA_KEY + (row.StartsWith("TavoriDat") ? ".bad-2.txt" : ".bad-1.txt"));
                Assert.Equal(_record, File.ReadAllText(aside));
                Assert.Equal(raised, SaveData.FromJson(stored)!.pHiScoreF);
                break;
            case Kept.Untouched:
                Assert.Equal(shapeBefore, Shape(StorePath));
                if (before != null) Assert.Equal(before, File.ReadAllBytes(StorePath));
                break;
        }
        if (row.StartsWith("adverts.json: a byte-order mark")) Assert.Equal("bom unit", GameCtrl.AdvertSettings.InterstitialUnit);

        Assert.Equal(outsideBefore, OutsideState());
        Assert.False(File.Exists(Outside + ".new"), "a file was made through a dangling link");
        var prefixes = errors.Length == 0 ? [] : errors.Split('|');
        var seen = game.Host.Services.Log.Errors;
        Assert.All(seen, e => Assert.True(prefixes.Any(e.StartsWith), $"{row}: unexpected error {e}"));
        Assert.InRange(seen.Count, prefixes.Length == 0 ? 0 : 1, prefixes.Length);
    }
}
