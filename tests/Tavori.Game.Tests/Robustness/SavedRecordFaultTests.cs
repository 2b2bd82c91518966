using System.Diagnostics;
using System.Text;
using Tavori.Engine;
using Tavori.Game.Tests.Shell;
using Xunit.Abstractions;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// The saved record on a real file store under faults: damaged files, a data folder the kernel will not
/// write, and a process killed at random moments while it saves the record in a loop.
/// </summary>
public sealed class SavedRecordFaultTests(ITestOutputHelper output) : IDisposable
{
    private const string Defaults =
        "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"\"}";

    private readonly string _folder = Directory.CreateTempSubdirectory("tavori-faults-").FullName;
    private string StoreFile => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        ShellFixture.JoinAnalytics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The game on a file store in <paramref name="folder"/>, as the window starts it.</summary>
    private static TestGame StartOnFile(string folder, string file, int seed = 1)
    {
        var game = TestGame.Start(seed: seed, dataFolder: folder, store: log => new FilePrefStore(file, log));
        ShellFixture.Settle(game);
        return game;
    }

    private static string StoredRecord(string file) => new FilePrefStore(file).GetString(SaveData.DATA_KEY);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A store file holding one record text, as the store writes it.</summary>
    private static byte[] StoreHolding(string record) =>
        Utf8("{\"" + SaveData.DATA_KEY + "\":" + SaveData.JsonString(record) + "}");

    private static string TenMegabytes(char c) => new(c, 10 * 1024 * 1024);

    // Damage to the store file itself: the store keeps the file aside beside it.
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "truncated", Utf8("{\"TavoriDat\":\"{\\\"pVersion\\\":0,\\\"pHiScoreN\\\":41") },
        { "garbage", [0xFF, 0xFE, 0x00, 0x7B, 0x13, 0x37, 0x22, 0x42] },
        { "JSON array", Utf8("[\"TavoriDat\",\"{}\"]") },
        { "10 MB", Utf8("{\"TavoriDat\":\"" + TenMegabytes('9')) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles), DisableDiscoveryEnumeration = true)]  // 10 MB rows: not serialised at discovery
    public void A_damaged_store_file_is_kept_aside_and_the_game_starts_on_defaults(string _, byte[] content)
    {
        File.WriteAllBytes(StoreFile, content);

        var game = StartOnFile(_folder, StoreFile);

        AssertStartedOnDefaults(game);
        var error = Assert.Single(game.Host.Services.Log.Errors);
        Assert.StartsWith("[Prefs] unreadable preference file kept aside as ", error);
        Assert.Equal(content, File.ReadAllBytes(StoreFile + ".bad-1"));
        AssertCleanSecondStart();
    }

    // A sound store file whose record text is damaged: the record's text is kept aside in the data folder.
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "empty", "" },
        { "truncated", "{\"pVersion\":0,\"pHiScoreN\":41,\"pHiSc" },
        { "garbage", "\u0001\u00ff}{]\"" },
        { "JSON array", "[0,41,7,0,1.0,1.0,\"\"]" },
        { "10 MB", TenMegabytes('{') },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords), DisableDiscoveryEnumeration = true)]
    public void A_damaged_record_text_is_kept_aside_and_the_game_starts_on_defaults(string name, string record)
    {
        File.WriteAllBytes(StoreFile, StoreHolding(record));

        var game = StartOnFile(_folder, StoreFile);

        AssertStartedOnDefaults(game);
        if (record.Length == 0)
        {
            // An empty text is no record at all: nothing to keep, nothing to report.
            Assert.Empty(game.Host.Services.Log.Errors);
        }
        else
        {
            var error = Assert.Single(game.Host.Services.Log.Errors);
            var kept = Assert.Single(Directory.GetFiles(_folder, SaveData.DATA_KEY + ".bad-*"));
            Assert.Contains(kept, error);
            Assert.True(record == File.ReadAllText(kept), $"{name}: the kept text differs from the stored one");
        }
        AssertCleanSecondStart();
    }

    private void AssertStartedOnDefaults(TestGame game)
    {
        Assert.Equal("TitleScene", game.Host.ActiveSceneName);
        Assert.Equal(Defaults, SaveData.ToJson(GameCtrl.pSaveData));
        Assert.Equal("Hi-Score 0", game.Text("HiScoreN"));
        Assert.Equal("Hi-Score 0", game.Text("HiScoreF"));
        Assert.Equal(Defaults, StoredRecord(StoreFile));
        // The game goes on: into a game and back.
        GameCtrl.GoScene(GameCtrl.Scenes.FREECELL);
        ShellFixture.Settle(game);
        Assert.Equal("FreeCellScene", game.Host.ActiveSceneName);
    }

    private void AssertCleanSecondStart()
    {
        var again = StartOnFile(_folder, StoreFile);
        Assert.Empty(again.Host.Services.Log.Errors);
        Assert.Equal(["[Load]" + Defaults], again.Log.Where(l => l.StartsWith("[Load]")));
    }

    public static TheoryData<string> Unwritable => new()
    {
        "/proc/self/tavori",          // the kernel refuses new entries here, even for root
        "{file}/tavori",              // the parent is a regular file
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_data_folder_lets_the_game_run_with_one_error_per_failed_save(string where)
    {
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var folder = where.Replace("{file}", blocker);
        var file = Path.Combine(folder, "prefs.json");

        var game = StartOnFile(folder, file, seed: 6);
        var monkey = new Monkey(game, 6, _ => { });
        // A minute of play across the scenes, then the record is raised as a game does, three times.
        monkey.Run(60);
        int before = GameCtrl.pSaveData.pHiScoreF;
        for (int i = 1; i <= 3; i++)
        {
            GameCtrl.pSaveData.pHiScoreF += 100;
            SaveData.Save(GameCtrl.pSaveData);
        }
        game.RunFrames(2);

        var saves = game.Log.Count(l => l.StartsWith("[Save]"));
        var errors = game.Host.Services.Log.Errors;
        var saveErrors = errors.Count(e => e.StartsWith("[Prefs] cannot save "));
        output.WriteLine($"{where}: {saves} saves, {saveErrors} save errors; other errors: {string.Join(" | ", errors.Where(e => !e.StartsWith("[Prefs]")))}");
        Assert.True(saves >= 4, $"only {saves} saves");
        Assert.Equal(saves, saveErrors);
        // Besides the saves, only the analytics reports the folder, once: its start-up check, or its first failed
        // write when the check found nothing wrong.
        var others = errors.Where(e => !e.StartsWith("[Prefs] cannot save ")).ToList();
        Assert.All(others, e => Assert.True(e.StartsWith("Could not resolve all analytics dependencies")
            || e.StartsWith("[Analytics] cannot write events"), e));
        Assert.True(others.Count <= 1, string.Join("\n", others));
        // The record in memory carries on.
        Assert.Equal(before + 300, GameCtrl.pSaveData.pHiScoreF);
        GameCtrl.GoScene(GameCtrl.Scenes.TITLE);
        ShellFixture.Settle(game);
        Assert.Equal("Hi-Score " + GameCtrl.pSaveData.pHiScoreF, game.Text("HiScoreF"));
        Assert.False(File.Exists(file));
    }

    private static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Tavori.SaveLoop.dll");

    [Fact]
    public void A_process_killed_while_saving_the_record_never_leaves_one_that_fails_to_load()
    {
        const int Kills = 40;
        var rnd = new Random(8);
        int last = 0, survived = 0, midSave = 0;
        var pad = new string('x', 64 * 1024);
        for (int round = 0; round < Kills; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", $"\"{ChildPath}\" \"{StoreFile}\" --record")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(rnd.Next(2, 150));
            child.Kill();
            child.WaitForExit();
            // A temporary file left behind: the kill landed between writing a save and renaming it.
            if (SafeFile.LeftTemporaries(StoreFile).Any()) midSave++;

            // The parent reads the record the way the game starts: the file store, then SaveData.Load.
            var game = TestGame.Start(scene: null, seed: round, store: log => new FilePrefStore(StoreFile, log));
            var loaded = GameCtrl.pSaveData;
            Assert.Empty(game.Host.Services.Log.Errors);
            Assert.Contains(game.Log, l => l.StartsWith("[Load]{"));
            Assert.Equal(loaded.pHiScoreN, loaded.pHiScoreF);
            Assert.Equal(pad, loaded.pNicName);
            Assert.True(loaded.pHiScoreN >= last, $"kill {round + 1}: the record went back from {last} to {loaded.pHiScoreN}");
            Assert.False(File.Exists(StoreFile + ".bad-1"));
            last = loaded.pHiScoreN;
            survived++;
        }
        output.WriteLine($"{survived} kills survived, {midSave} of them inside a save's write; {last} saves of the record completed across them");
        Assert.True(last > Kills, $"only {last} saves in {Kills} runs: the kills did not land while saving");
    }

    private static Process StartRaising(string file, string field, int count)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ChildPath, file, "--raise", field, count.ToString() }) psi.ArgumentList.Add(a);
        var child = Process.Start(psi)!;
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        return child;
    }

    [Fact]
    public void Two_copies_on_one_data_folder_raising_their_own_scores_at_once_lose_no_raise()
    {
        const int Raises = 150;
        File.WriteAllBytes(StoreFile, StoreHolding(Defaults.Replace("\"pHiScoreN\":0", "\"pHiScoreN\":1000")));
        // One copy plays number bingo, the other FreeCell; each raises its own score and saves each time.
        using var bingo = StartRaising(StoreFile, "N", Raises);
        using var freeCell = StartRaising(StoreFile, "F", Raises);
        var clock = Stopwatch.StartNew();
        foreach (var child in new[] { bingo, freeCell })
        {
            child.StandardInput.WriteLine("go");
            child.StandardInput.Flush();
        }
        var held = new[] { bingo, freeCell }.Select(c => SaveData.FromJson(c.StandardOutput.ReadLine()!)!).ToArray();
        foreach (var child in new[] { bingo, freeCell }) child.WaitForExit();
        clock.Stop();

        var stored = SaveData.FromJson(StoredRecord(StoreFile))!;
        output.WriteLine($"{2 * Raises} saves by two copies in {clock.ElapsedMilliseconds} ms; stored {stored.pHiScoreN}/{stored.pHiScoreF}; "
            + $"the copies held {held[0].pHiScoreN}/{held[0].pHiScoreF} and {held[1].pHiScoreN}/{held[1].pHiScoreF}");
        Assert.Equal((1000 + Raises, Raises), (stored.pHiScoreN, stored.pHiScoreF));
        // Each copy went on from what it held: its own raises all counted, and the other's reached it.
        Assert.Equal(1000 + Raises, held[0].pHiScoreN);
        Assert.Equal(Raises, held[1].pHiScoreF);
        Assert.InRange(held[1].pHiScoreN, 1000, 1000 + Raises);
        Assert.InRange(held[0].pHiScoreF, 0, Raises);
        // The copy that saved last holds what is stored.
        Assert.Contains(held, h => (h.pHiScoreN, h.pHiScoreF) == (stored.pHiScoreN, stored.pHiScoreF));
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));
    }
}
