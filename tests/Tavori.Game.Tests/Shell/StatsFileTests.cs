/*
 * Runs the game on real files in a temporary folder and checks what is on disk afterwards. A test
 * may first put a damaged, newer or unreadable file in place, then calls StartOnFolder, books
 * results by playing or through Stats, and reads the files back with new stores. Stats.Data gives
 * the figures in the running game's memory and Stored those in the file, and some tests depend on
 * the two being different. The last two tests share the folder with a child process, whose output
 * lines tell them when to go on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tavori.Engine;
using Tavori.Game.Tests.Solitaire;
using Xunit.Abstractions;

namespace Tavori.Game.Tests.Shell;

/// <summary>
/// The statistics in their own file of a real data folder, as the window keeps them: beside the record and
/// never in it, safe from a damaged file, a newer version's file, a process killed right after a result, and a
/// second running copy.
/// </summary>
public sealed class StatsFileTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own empty
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tavori-stats-").FullName;

    private string StatsPath => Path.Combine(_folder, Stats.FILE_NAME);
    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    public void Dispose() => ShellFixture.DeleteFolder(_folder);

    /// <summary>The game on the folder's files: the record in prefs.json, the statistics in stats.json.</summary>
    private TestGame StartOnFolder(string? scene = ScenePaths.FreeCell, int seed = 1) =>
        TestGame.Start(scene, seed, dataFolder: _folder,
            store: log => new FilePrefStore(PrefsPath, log),
            files: (name, log) => new FilePrefStore(Path.Combine(_folder, name), log));

    /// <summary>
    /// Opens a new store on the path at each call, so the text comes from the disk and not from
    /// what the running game holds.
    /// </summary>
    private static string StoredText(string path, string key = Stats.DATA_KEY) =>
        new FilePrefStore(path).GetString(key);

    /// <summary>
    /// Parses the raw bytes rather than going through the store, so a stray key at the top level of
    /// the file would show up.
    /// </summary>
    private static List<string> Keys(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }

    /// <summary>
    /// Read from disk again at each use, so two uses around a save can differ. It throws when the
    /// stored text is not accepted as a document.
    /// </summary>
    private StatsData Stored => StatsData.FromJson(StoredText(StatsPath)).data ?? throw new InvalidOperationException("no statistics stored");

    /// <summary>Makes a move and leaves the deal with "New Game?": one lost deal is booked.</summary>
    private static void LeaveADeal(FreeCellTable t)
    {
        // Takes the first card outside the home area for which OnClickNum gives 0 or more. First
        // throws if there is none, so the table needs at least one such card.
        var card = t.Fc.mAllNums.First(c => c.Active && c.Area != FreeCell.AREA_HOME && t.Fc.OnClickNum(c, null) >= 0);
        t.TapCard($"{card.Number}/{card.Color}");
        t.Settle();
        t.TapButton("NewButton");
        t.Answer(yes: true);
        t.Settle();
    }

    /// <summary>
    /// This is the exact stored text, key order and number form included. The tests compare it as a
    /// string, so a change in how the record is written shows even when its values stay the same.
    /// </summary>
    private const string FreshRecord = "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"\"}";

    [Fact]
    public void The_record_keeps_its_seven_keys_and_stored_text_while_the_statistics_live_in_their_own_file()
    {
        var game = StartOnFolder();
        var t = FreeCellTable.Attach(game);
        Assert.Equal(FreshRecord, StoredText(PrefsPath, SaveData.DATA_KEY));
        LeaveADeal(t);
        Assert.True(t.ClearBySolver());
        // The score is read while the win panel is there; below it must turn up both in the record
        // and as the best score of the statistics.
        int score = t.Fc.mFreeCellWin.mScoreMax;
        t.CloseAdvert();
        // The OK button is tapped only after the panel has counted three lines, and the files are
        // checked only once the panel is gone and no motion plays.
        t.Game.RunUntil(() => t.Fc.mFreeCellWin.mCountLine == 3, 600);
        t.Game.Tap("WinOk");
        t.Game.RunUntil(() => !t.Fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);

        // The record changed only by its high score, in its own stored form; the preference file holds only it.
        Assert.Equal(FreshRecord.Replace("\"pHiScoreF\":0", "\"pHiScoreF\":" + score.ToString(CultureInfo.InvariantCulture)), StoredText(PrefsPath, SaveData.DATA_KEY));
        Assert.Equal([SaveData.DATA_KEY], Keys(PrefsPath));
        // The statistics file holds one key, the document with its version, and both deals.
        Assert.Equal([Stats.DATA_KEY], Keys(StatsPath));
        Assert.StartsWith("{\"version\":1,", StoredText(StatsPath));
        // Two deals are booked: the one left by LeaveADeal as lost and the one finished by the
        // solver as won.
        Assert.Equal((2, 1, 1, score), (Stored.FreeCell.Played, Stored.FreeCell.Won, Stored.FreeCell.Lost, Stored.FreeCell.BestScore));
        Assert.Empty(game.Host.Services.Log.Errors);
    }

    /// <summary>
    /// The cases fail at different depths: bytes that are no JSON, JSON cut off in the middle,
    /// valid JSON that is no object, and an object whose value is not text.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", [0xFF, 0xFE, 0x00, 0x42, 0x13] },
        { "truncated", Encoding.UTF8.GetBytes("{\"Stats\":\"{\\\"version\\\":1,\\\"free") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "a number where text goes", Encoding.UTF8.GetBytes("{\"Stats\":12}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_statistics_file_is_kept_aside_and_the_game_plays_on_with_fresh_figures(string what, byte[] bytes)
    {
        // The record is text inside JSON, so its quotes are escaped first; the second replacement
        // therefore looks for the key with the backslash before its closing quote. The high score
        // of 4200 makes it visible whether the record was really read.
        File.WriteAllText(PrefsPath, "{\"TavoriDat\":\"" + FreshRecord.Replace("\"", "\\\"").Replace("\"pHiScoreN\\\":0", "\"pHiScoreN\\\":4200") + "\"}");
        var recordBefore = File.ReadAllBytes(PrefsPath);
        File.WriteAllBytes(StatsPath, bytes);

        var game = StartOnFolder();
        var t = FreeCellTable.Attach(game);
        LeaveADeal(t);

        // The bytes are moved aside unchanged, before the new document takes the file's place.
        Assert.Equal(bytes, File.ReadAllBytes(StatsPath + ".bad-1"));
        Assert.Equal((1, 1), (Stored.FreeCell.Played, Stored.FreeCell.Lost));
        Assert.Single(game.Host.Services.Log.Errors, e => e.Contains("kept aside"));
        // A lost deal sets no high score, so the preference file must stay the same to the byte.
        Assert.Equal(recordBefore, File.ReadAllBytes(PrefsPath));
        Assert.Equal(4200, GameCtrl.pSaveData.pHiScoreN);
        output.WriteLine($"{what}: {game.Host.Services.Log.Errors.Single()}");
    }

    [Fact]
    public void A_damaged_document_in_a_sound_file_is_kept_aside_as_text_and_the_figures_start_afresh()
    {
        // The version is text, so FromJson refuses the document. The 99 played would show up in
        // the count of 1 below if any of it were still used.
        var damaged = "{\"version\":\"one\",\"freecell\":{\"played\":99}}";
        // Written through the store itself, so that the outer file is valid and only the document
        // inside is damaged.
        var file = new FilePrefStore(StatsPath);
        file.SetString(Stats.DATA_KEY, damaged);
        Assert.True(file.Save());

        var game = StartOnFolder();
        var t = FreeCellTable.Attach(game);
        LeaveADeal(t);

        // Only the inner text is kept here, under a .txt name, whereas a damaged file is kept
        // whole with .bad-1 added to its name.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_folder, "stats.bad-1.txt")));
        Assert.Equal((1, 1), (Stored.FreeCell.Played, Stored.FreeCell.Lost));
        var error = Assert.Single(game.Host.Services.Log.Errors);
        Assert.Contains("stats.bad-1.txt", error);
    }

    [Fact]
    public void A_file_written_by_a_newer_version_is_shown_and_never_saved_over()
    {
        var newer = "{\"version\":2,\"freecell\":{\"played\":9,\"won\":4,\"lost\":5,\"bestTime\":61.5,\"cards\":\"something new\"}}";
        var file = new FilePrefStore(StatsPath);
        file.SetString(Stats.DATA_KEY, newer);
        Assert.True(file.Save());
        var before = File.ReadAllBytes(StatsPath);

        var game = StartOnFolder();
        var t = FreeCellTable.Attach(game);
        LeaveADeal(t);
        // Closing is called as well, so that the comparison of bytes covers the end of the run and
        // not just the booking of a result.
        GameBoot.Closing();

        Assert.Equal(before, File.ReadAllBytes(StatsPath));
        // This run counts on in memory from what it understood.
        Assert.Equal((10, 4, 6, 61.5f), (Stats.Data.FreeCell.Played, Stats.Data.FreeCell.Won, Stats.Data.FreeCell.Lost, Stats.Data.FreeCell.BestTime));
        Assert.Single(game.Host.Services.Log.Errors, e => e.Contains("newer version"));
    }

    [Fact]
    public void A_statistics_file_that_cannot_be_read_is_left_alone_and_the_game_counts_in_memory()
    {
        // A folder in the file's place is never read, moved or written over.
        Directory.CreateDirectory(StatsPath);
        File.WriteAllText(Path.Combine(StatsPath, "inside"), "kept");

        var game = StartOnFolder();
        var t = FreeCellTable.Attach(game);
        LeaveADeal(t);
        // The second deal shows that the count goes on in memory, and the error is still logged
        // only once for the whole run.
        LeaveADeal(t);

        Assert.Equal("kept", File.ReadAllText(Path.Combine(StatsPath, "inside")));
        Assert.Equal((2, 2), (Stats.Data.FreeCell.Played, Stats.Data.FreeCell.Lost));
        Assert.Single(game.Host.Services.Log.Errors, e => e.Contains("cannot read"));
        Assert.Equal(FreshRecord, StoredText(PrefsPath, SaveData.DATA_KEY));
    }

    private static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Tavori.SaveLoop.dll");

    /// <summary>
    /// Starts the helper program on this test's folder. Its three streams are redirected because
    /// its output lines serve as signals and its input takes the go-ahead; the caller has to
    /// dispose the process.
    /// </summary>
    private Process Child(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ChildPath);
        psi.ArgumentList.Add(_folder);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void A_process_killed_right_after_a_clear_has_the_deal_counted()
    {
        const int Kills = 3;
        for (int round = 1; round <= Kills; round++)
        {
            using var child = Child("--stats-clear");
            // Waits until the child reports its clear. A null means that its output ended without
            // a line, and then its error text goes into the exception.
            var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the child said nothing: " + child.StandardError.ReadToEnd());
            // The clear was just reported; the child plays on with its panel counting up. Killed now, without warning.
            child.Kill();
            child.WaitForExit();
            var parts = line.Split(' ');
            Assert.Equal("cleared", parts[0]);
            // The line is "cleared", the moves and the time, separated by spaces; both sides need
            // the invariant form so that the numbers read the same under any system language.
            int moves = int.Parse(parts[1], CultureInfo.InvariantCulture);
            float time = float.Parse(parts[2], CultureInfo.InvariantCulture);

            // The next start finds the deal counted, with the clear's own figures.
            var game = StartOnFolder(scene: null, seed: round);
            var f = Stats.Data.FreeCell;
            // The folder is kept between the rounds, so round 3 must find 3 played, 3 won and a
            // streak of 3. A clear lost in an earlier round would show here too.
            Assert.Equal((round, round, round), (f.Played, f.Won, f.Streak));
            var r = f.Recent[^1];
            Assert.Equal((DealResult.Won, moves, time, FreeCellWin.Score(moves, time)), (r.Result, r.Moves, r.Time, r.Score));
            Assert.Empty(game.Host.Services.Log.Errors);
        }
        output.WriteLine($"{Kills} children killed right after their clear; each clear was found counted");
    }

    [Fact]
    public void Two_running_copies_saving_results_at_once_lose_none_of_either()
    {
        const int Mine = 30, Theirs = 30;
        using var child = Child("--stats-results", Theirs.ToString(CultureInfo.InvariantCulture));
        // The steps are: the child says ready, this copy starts and loads, the child gets its go,
        // both save, the child says done. Without the wait this copy might load figures that the
        // child had already saved.
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        var game = StartOnFolder(scene: null);
        // This copy has loaded its figures before the other starts to save.
        Assert.Equal(0, Stats.Data.FreeCell.Played);
        child.StandardInput.WriteLine("go");
        child.StandardInput.Flush();
        for (int i = 0; i < Mine; i++)
            Stats.FreeCellResult(FreeCellDeal.Classic(500 + i), DealResult.Lost, 2000 + i, 2f, 0);
        // The file is checked only after the child has finished, or some of its results could
        // still be missing.
        Assert.Equal("done", child.StandardOutput.ReadLine());
        child.WaitForExit();

        // A fresh start reads the file: every result of both copies counted once.
        var again = StartOnFolder(scene: null, seed: 2);
        var f = Stats.Data.FreeCell;
        // All results are losses, so the streak is -60 in whatever order the two copies' results
        // were merged.
        Assert.Equal((Mine + Theirs, Mine + Theirs, -(Mine + Theirs)), (f.Played, f.Lost, f.Streak));
        // A result merged twice would repeat its id in the recent list.
        Assert.Equal(f.Recent.Count, f.Recent.Select(r => r.Id).Distinct().Count());
        Assert.Empty(game.Host.Services.Log.Errors);
        Assert.Empty(again.Host.Services.Log.Errors);
        output.WriteLine($"{Mine} results here and {Theirs} in the other copy, saved at once: {f.Played} counted; the last ones: "
            + string.Join(" ", f.Recent.TakeLast(8).Select(r => r.Moves)));
    }
}
