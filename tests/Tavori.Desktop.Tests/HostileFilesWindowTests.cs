/*
 * Starts the real program on a data folder or install that has been spoiled on purpose, one theory
 * row per kind of damage, and checks that it still plays and leaves files as they should be. A
 * row's text drives everything: a first switch builds the damage and may replace the start command
 * or the expected scores, then one shared run goes from title to FreeCell to close, and a second
 * switch checks the row's own files and error lines. Files are compared through the text that
 * Describe gives, taken before the start and again after the exit. Dispose undoes a mount before
 * it deletes the temporary folder.
 */
using System.Diagnostics;
using System.Text;
using Tavori.Desktop.Tests.Window;
using Tavori.Engine;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests;

/// <summary>
/// The real window on hostile files: for each row it starts, shows the title with the high scores it should,
/// goes into FreeCell by a click, closes with exit code 0, and leaves the scores where they were (in place or
/// aside) and everything outside the data folder as it was. One run checks several files only where each
/// has its own outcome to see.
/// </summary>
public sealed class HostileFilesWindowTests(XServer x, ITestOutputHelper output) : IClassFixture<XServer>, IDisposable
{
    /// <summary>
    /// The scores 4100 and 250 here are the ones the default title "4100/250" expects, so change
    /// them together.
    /// </summary>
    private const string Record =
        "{\"pVersion\":0,\"pHiScoreN\":4100,\"pHiScoreF\":250,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"Aki\"}";

    /// <summary>
    /// xUnit builds a new instance for each row, so each row gets its own root and no damage
    /// carries over to the next.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tavori-hostile-window-").FullName;
    /// <summary>
    /// Set only once a mount has succeeded; null means Dispose has nothing to unmount.
    /// </summary>
    private string? _mounted;
    private string Folder => Path.Combine(_root, "data");
    private string StorePath => Path.Combine(Folder, "prefs.json");
    /// <summary>
    /// Lies beside the data folder, not in it, so a write that follows a link out of the folder
    /// shows up as a change here.
    /// </summary>
    private string Outside => Path.Combine(_root, "outside.txt");

    public void Dispose()
    {
        if (_mounted != null) Run("umount", _mounted);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns 0 on success, which callers assert. The mode they pass, 0b110_100_100, is octal 644,
    /// less the process's umask.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>
    /// The record is JSON held as a string inside JSON, so it is encoded a second time: its quotes
    /// are escaped and the store has one property whose value is text, not an object.
    /// </summary>
    private static byte[] StoreHolding(string record) =>
        Encoding.UTF8.GetBytes("{\"TavoriDat\":" + System.Text.Json.JsonSerializer.Serialize(record) + "}");

    /// <summary>
    /// Reads the error pipe to its end before waiting, because a tool that filled the pipe would
    /// otherwise never exit. A non-zero exit code throws, so a failed setup stops the row before
    /// the window starts.
    /// </summary>
    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(Tools.Require(tool), args) { RedirectStandardError = true })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {error}");
    }

    /// <summary>A copy of the built program whose install is damaged: random fonts, a bad settings file, no card sheet.</summary>
    private string DamagedInstall()
    {
        var source = Path.GetDirectoryName(DesktopRun.Executable())!;
        var copy = Path.Combine(_root, "install");
        // Folders come first because File.Copy does not create the ones it needs.
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(source, copy));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(source, copy));
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        var rnd = new Random(13);
        foreach (var font in Directory.GetFiles(Path.Combine(copy, "assets", "Fonts"), "*.ttf"))
        {
            var bytes = new byte[(int)new FileInfo(font).Length];
            rnd.NextBytes(bytes);
            File.WriteAllBytes(font, bytes);
        }
        // The file holds the six characters of the escape, not a raw character: well-formed as
        // JSON syntax, but half of a surrogate pair, which cannot be decoded to valid text.
        File.WriteAllText(Path.Combine(copy, "assets", "Settings", "adverts.json"), "{\"interstitialUnit\":\"\\ud800\"}");
        File.Delete(Path.Combine(copy, "assets", "Images", "FreeCellCard.png"));
        return Path.Combine(copy, "Tavori.Desktop");
    }

    /// <summary>
    /// Each text is also a case label in both switches of the test. Neither has a default, so a row
    /// missing there would run with no damage set up or no outcome checked.
    /// </summary>
    public static TheoryData<string> Rows => new()
    {
        "prefs.json without permission to read it",
        "prefs.json a named pipe",
        "a byte-order mark before prefs.json, tavori.log a link out, analytics.jsonl a named pipe",
        "a damaged install: random bytes as fonts, a lone surrogate in adverts.json, no card sheet",
        "a full disk",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_window_starts_plays_and_closes_on_a_hostile_file(string row)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Outside, "outside the data folder");
        string[]? command = null;
        // Number score, then FreeCell score, split at the slash below. Rows whose store cannot
        // give a record set "0/0".
        string title = "4100/250";
        switch (row)
        {
            case "prefs.json without permission to read it":
                File.WriteAllBytes(StorePath, StoreHolding(Record));
                Run("chmod", "000", StorePath);
                // Root reads any file; without these two capabilities it is held to the file's mode like anyone.
                if (Environment.UserName == "root")
                    command = [Tools.Require("setpriv"), "--bounding-set", "-dac_override,-dac_read_search", DesktopRun.Executable()];
                title = "0/0";
                break;
            case "prefs.json a named pipe":
                // Opening a pipe for reading blocks until a writer comes, so a program that simply
                // opened this one would hang and miss the wait for the title.
                Assert.Equal(0, MakeFifo(StorePath, 0b110_100_100));
                title = "0/0";
                break;
            case "a byte-order mark before prefs.json, tavori.log a link out, analytics.jsonl a named pipe":
                // The title stays "4100/250" in this row: the record must be read in spite of the
                // three leading bytes.
                File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. StoreHolding(Record)]);
                File.CreateSymbolicLink(Path.Combine(Folder, "tavori.log"), Outside);
                Assert.Equal(0, MakeFifo(Path.Combine(Folder, "analytics.jsonl"), 0b110_100_100));
                break;
            case "a damaged install: random bytes as fonts, a lone surrogate in adverts.json, no card sheet":
                command = [DamagedInstall()];
                File.WriteAllBytes(StorePath, StoreHolding(Record));
                break;
            case "a full disk":
                Assert.True(Environment.UserName == "root", "a full disk is made with a small tmpfs, which needs root to mount");
                // The 128 KiB filler cannot fit in 64 KiB, so it uses up the space before the
                // program starts.
                Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Folder);
                _mounted = Folder;
                try { File.WriteAllBytes(Path.Combine(Folder, "filler"), new byte[128 * 1024]); }
                catch (IOException) { }   // full: what fitted stays
                // No record yet: the first start's save fails, and so does every log line, its error line too.
                title = "0/0";
                break;
        }
        // Taken after the damage is done, so it records the state the program meets.
        var storeBefore = Describe(StorePath);
        var outsideBefore = File.ReadAllText(Outside);

        var clock = Stopwatch.StartNew();
        using var run = command is null
            ? DesktopRun.StartOn(x, Folder, "--time-scale", "4")
            : DesktopRun.StartCommand(x, command, Folder, "--time-scale", "4");
        // The fade cover takes clicks while it is up, so the button is pressed only after it has
        // gone.
        var shown = run.WaitForState(s => s.Scene == "TitleScene" && s.Nodes.ContainsKey("StartFreeCell") && !s.Nodes.ContainsKey("Fade"), 30);
        Assert.Equal("Hi-Score " + title.Split('/')[0], shown["HiScoreN"].Text);
        Assert.Equal("Hi-Score " + title.Split('/')[1], shown["HiScoreF"].Text);
        var window = run.WindowId();
        var start = shown["StartFreeCell"];
        // The button is held for 0.1 s because the game samples the mouse once per frame and would
        // miss a faster click.
        run.Xdotool("mousemove", "--window", window.ToString(), ((int)(start.X + start.W / 2)).ToString(), ((int)(start.Y + start.H / 2)).ToString(),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var table = run.WaitForState(s => s.Scene == "FreeCellScene" && s.Nodes.ContainsKey("MoveCount") && !s.Nodes.ContainsKey("Fade"), 30);
        if (row.StartsWith("a damaged install"))
            Assert.StartsWith("Some pictures could not be loaded (Images/FreeCellCard)", run.WaitForState(s => s.Nodes.ContainsKey("NoticeText"))["NoticeText"].Text);
        run.RequestClose(window);
        Assert.Equal(0, run.WaitForExit(30));
        clock.Stop();

        var lines = run.Lines;
        // Cuts the six characters of "ERROR " so that the checks below match from the message's
        // own start.
        var errors = lines.Where(l => l.StartsWith("ERROR ")).Select(l => l[6..]).ToList();
        output.WriteLine($"{row}: {clock.Elapsed.TotalSeconds:0.0} s; errors: {string.Join(" | ", errors)}");
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled exception") || l.Contains("stopped by an unhandled exception"));
        Assert.Equal(outsideBefore, File.ReadAllText(Outside));
        switch (row)
        {
            case "prefs.json without permission to read it":
                // Left as it was and never saved over; the game ran on defaults and said so once.
                Assert.Equal(storeBefore, Describe(StorePath));
                Assert.Single(errors, e => e.StartsWith($"[Prefs] cannot read {StorePath} ("));
                Assert.DoesNotContain(errors, e => e.StartsWith("[Prefs] cannot save"));
                break;
            case "prefs.json a named pipe":
                Assert.Equal("fifo", Describe(StorePath + ".bad-1"));
                Assert.StartsWith("file ", Describe(StorePath));
                // Compares the whole list, so any further error line fails this row.
                Assert.Equal([$"[Prefs] {StorePath} is not a regular file: kept aside as {StorePath}.bad-1"], errors);
                break;
            case "a byte-order mark before prefs.json, tavori.log a link out, analytics.jsonl a named pipe":
                // The description includes every byte, so the store must still have its byte-order
                // mark.
                Assert.Equal(storeBefore, Describe(StorePath));
                Assert.Equal("link to " + Outside, Describe(Path.Combine(Folder, "tavori.log")));
                Assert.Equal("fifo", Describe(Path.Combine(Folder, "analytics.jsonl")));
                Assert.Contains(errors, e => e.StartsWith($"[Desktop] cannot use data folder {Folder}: ") && e.EndsWith("the log goes to the console only"));
                Assert.Contains(errors, e => e.StartsWith("Could not resolve all analytics dependencies"));
                break;
            case "a damaged install: random bytes as fonts, a lone surrogate in adverts.json, no card sheet":
                Assert.Equal(2, errors.Count(e => e.StartsWith("[Desktop] cannot use font ")));
                Assert.Single(errors, e => e.StartsWith("[Ads] settings "));
                Assert.Single(errors, e => e.StartsWith("[Desktop] cannot load texture ") && e.Contains("FreeCellCard.png"));
                break;
            case "a full disk":
                // A failed save must not leave a partial or empty file at the store's path.
                Assert.Equal("nothing", Describe(StorePath));
                Assert.Single(errors, e => e.StartsWith($"[Prefs] cannot save {StorePath}: No space left on device"));
                // Searched in all lines, not in errors, because this message carries no "ERROR "
                // prefix.
                Assert.Contains(lines, l => l.StartsWith("[Desktop] ") && l.Contains(" log lines could not be written to "));
                break;
        }
    }

    /// <summary>Kind, mode and bytes of what is at a path, as a test sees it.</summary>
    private static string Describe(string path)
    {
        // Links are tested first, so a link is described by its target and not by the content
        // behind it. A regular file holding "{}" with mode 644 gives "file 644 7B7D".
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return "link to " + target;
        if (!info.Exists) return "nothing";
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        // Returns before the read below, which would block on a pipe without a writer. The prefix
        // covers both "regular file" and "regular empty file".
        if (!kind.StartsWith("regular")) return kind;
        using var mode = Process.Start(new ProcessStartInfo("stat", ["-c", "%a", path]) { RedirectStandardOutput = true })!;
        var bits = mode.StandardOutput.ReadToEnd().Trim();
        mode.WaitForExit();
        return $"file {bits} {Convert.ToHexString(File.ReadAllBytes(path))}";
    }
}
