using System.Diagnostics;
using System.Text;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

/// <summary>
/// What a hostile or unlucky data folder can hold where the store's file should be, and what the store does
/// with each: read it, move it aside as it was, or leave it untouched and never save over it. Nothing
/// outside the folder is read or written, and nothing blocks.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavori-hostile-").FullName;
    private string Folder => Path.Combine(_root, "data");
    private string StorePath => Path.Combine(Folder, "prefs.json");
    /// <summary>A file outside the data folder that links point at.</summary>
    private string Outside => Path.Combine(_root, "outside.json");

    private const string Scores = "{\"TavoriDat\": \"{\\\"pHiScoreN\\\":4100}\"}";

    public HostileFileTests() => Directory.CreateDirectory(Folder);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>Makes the store, failing instead of hanging if opening the file blocks.</summary>
    private static FilePrefStore Open(string path, LogSink log) =>
        Within.Seconds(10, () => new FilePrefStore(path, log), "opening " + path);

    public enum Outcome { Loaded, KeptAside, Untouched }

    // Each row: what stands at prefs.json, and what the store must make of it.
    public static TheoryData<string, Outcome> Hostile
    {
        get
        {
            var rows = new TheoryData<string, Outcome>
            {
                { "link to a record outside", Outcome.KeptAside },
                { "dangling link", Outcome.KeptAside },
                { "folder", Outcome.Untouched },
                { "larger than the store reads", Outcome.Untouched },
                { "byte-order mark", Outcome.Loaded },
                { "lone surrogate value", Outcome.KeptAside },
                { "lone surrogate key", Outcome.KeptAside },
            };
            // Only the system's opener refuses a pipe (the base library's open waits for a writer): the window's
            // tests install it and run this table with the row.
            if (SafeFile.Opener != null) rows.Add("named pipe", Outcome.KeptAside);
            return rows;
        }
    }

    private void Plant(string kind)
    {
        File.WriteAllText(Outside, Scores);
        switch (kind)
        {
            case "link to a record outside": File.CreateSymbolicLink(StorePath, Outside); break;
            case "dangling link": File.CreateSymbolicLink(StorePath, Outside + ".new"); break;
            case "named pipe": Assert.Equal(0, MakeFifo(StorePath, 0b110_100_100)); break;
            case "folder": Directory.CreateDirectory(Path.Combine(StorePath, "inside")); break;
            case "larger than the store reads":
                using (var f = new FileStream(StorePath, FileMode.CreateNew))
                {
                    f.Write(Utf8(Scores));
                    f.SetLength(FilePrefStore.MaxFileBytes + 1);   // sparse: quick to make, and the start is a record
                }
                break;
            case "byte-order mark": File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Utf8(Scores)]); break;
            case "lone surrogate value": File.WriteAllText(StorePath, "{\"TavoriDat\":\"\\ud800\"}"); break;
            case "lone surrogate key": File.WriteAllText(StorePath, "{\"\\udc00\":\"x\"}"); break;
        }
    }

    /// <summary>What is at a path, as far as a test can tell: kind, link target, length and bytes.</summary>
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder of " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        if (!info.Exists) return "nothing";
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        if (kind != "regular file" && kind != "regular empty file") return kind;
        if (info.Length > 1 << 20) return $"big file of {info.Length} bytes starting {Convert.ToHexString(File.ReadAllBytes(path).AsSpan(0, 64))}";
        return "file " + Convert.ToHexString(File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_read_kept_aside_or_left_untouched_and_nothing_outside_changes(string kind, Outcome outcome)
    {
        Plant(kind);
        string before = Describe(StorePath), outsideBefore = Describe(Outside);
        var log = new LogSink();

        var store = Open(StorePath, log);
        store.SetString("k", "new");
        bool saved = store.Save();

        Assert.Equal(outsideBefore, Describe(Outside));
        Assert.False(File.Exists(Outside + ".new"), "a file was made through a dangling link");
        switch (outcome)
        {
            case Outcome.Loaded:
                Assert.Equal(PrefLoad.Loaded, store.LoadResult);
                Assert.Equal("{\"pHiScoreN\":4100}", store.GetString("TavoriDat"));
                Assert.True(saved);
                Assert.Empty(log.Errors);
                break;
            case Outcome.KeptAside:
                Assert.Equal(PrefLoad.KeptAside, store.LoadResult);
                Assert.Equal(StorePath + ".bad-1", store.KeptAsidePath);
                // Moved as it was: the same link, the same pipe, the same bytes.
                Assert.Equal(before, Describe(store.KeptAsidePath!));
                Assert.Equal("", store.GetString("TavoriDat"));
                Assert.True(saved);
                Assert.Single(log.Errors);
                Assert.Equal("new", new FilePrefStore(StorePath).GetString("k"));
                Assert.StartsWith("file ", Describe(StorePath));
                break;
            case Outcome.Untouched:
                Assert.Equal(PrefLoad.Unreadable, store.LoadResult);
                Assert.False(saved);
                Assert.Equal(before, Describe(StorePath));
                Assert.Null(store.KeptAsidePath);
                // Said once, when the store was made; the refused save adds nothing.
                var error = Assert.Single(log.Errors);
                Assert.Contains("not saved over", error);
                break;
        }
        Assert.Empty(SafeFile.LeftTemporaries(StorePath));
    }

    [Fact]
    public void A_file_that_fails_to_read_is_never_saved_over_and_one_read_later_saves_again()
    {
        File.WriteAllText(StorePath, Scores);
        var log = new LogSink();
        var failing = new FilePrefStore(StorePath, log, _ => (FileRead.Unreadable, null, "Input/output error"), null);

        Assert.Equal(PrefLoad.Unreadable, failing.LoadResult);
        Assert.Equal("", failing.GetString("TavoriDat"));
        failing.SetString("TavoriDat", "{\"pHiScoreN\":0}");
        Assert.False(failing.Save());
        Assert.False(failing.Save());
        Assert.Equal(Scores, File.ReadAllText(StorePath));
        Assert.Equal(["[Prefs] cannot read " + StorePath + " (Input/output error): running on defaults; the file is left as it is and not saved over in this run"],
            log.Errors);

        // The next run reads it.
        var next = new FilePrefStore(StorePath, log);
        Assert.Equal("{\"pHiScoreN\":4100}", next.GetString("TavoriDat"));
    }

    [Fact]
    public void A_file_that_stops_being_readable_after_the_start_is_not_saved_over()
    {
        File.WriteAllText(StorePath, Scores);
        var log = new LogSink();
        int reads = 0;
        var store = new FilePrefStore(StorePath, log,
            p => ++reads == 1 ? SafeFile.Read(p, FilePrefStore.MaxFileBytes) : (FileRead.Unreadable, null, "Input/output error"), null);
        Assert.Equal(PrefLoad.Loaded, store.LoadResult);
        store.SetString("TavoriDat", "{}");

        Assert.False(store.Save());
        Assert.Equal(Scores, File.ReadAllText(StorePath));
        Assert.Contains("cannot be read to merge with (Input/output error)", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_is_not_saved_over()
    {
        // Nothing in /proc can be renamed, even by root: the unusable file there has to stay.
        var log = new LogSink();
        var store = new FilePrefStore("/proc/self/status", log);
        Assert.Equal(PrefLoad.Unreadable, store.LoadResult);
        store.SetString("k", "v");
        Assert.False(store.Save());
        Assert.Contains("cannot be moved aside", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_save_never_writes_through_a_link_planted_where_its_temporary_file_goes()
    {
        File.WriteAllText(Outside, Scores);
        // The name older saves used, and a guess at a fresh one: both links to the file outside.
        File.CreateSymbolicLink(StorePath + ".tmp", Outside);
        var store = new FilePrefStore(StorePath);
        store.SetString("k", "v");
        Assert.True(store.Save());
        Assert.Equal(Scores, File.ReadAllText(Outside));

        // Creating a temporary file where a link already is fails instead of following it.
        var planted = SafeFile.TemporaryName(StorePath);
        File.CreateSymbolicLink(planted, Outside + ".new");
        Assert.Throws<IOException>(() => SafeFile.CreateNew(planted).Dispose());
        Assert.False(File.Exists(Outside + ".new"));
    }

    [Fact]
    public void A_full_disk_fails_the_save_leaves_the_old_file_and_the_next_save_retries()
    {
        File.WriteAllText(StorePath, Scores);
        var log = new LogSink();
        bool full = true;
        var store = new FilePrefStore(StorePath, log, null,
            tmp => full ? new FailingStream(SafeFile.CreateNew(tmp), after: 3) : SafeFile.CreateNew(tmp));
        store.SetString("k", "v");

        Assert.False(store.Save());
        Assert.Equal(Scores, File.ReadAllText(StorePath));
        Assert.Empty(SafeFile.LeftTemporaries(StorePath));
        Assert.StartsWith("[Prefs] cannot save " + StorePath + ": No space left on device", Assert.Single(log.Errors));

        full = false;
        Assert.True(store.Save());
        var again = new FilePrefStore(StorePath);
        Assert.Equal(("v", "{\"pHiScoreN\":4100}"), (again.GetString("k"), again.GetString("TavoriDat")));
    }
}

/// <summary>A stream that takes a few bytes, then fails as a full disk does.</summary>
internal sealed class FailingStream(Stream inner, int after) : Stream
{
    private int _left = after;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int take = Math.Min(_left, buffer.Length);
        inner.Write(buffer[..take]);
        _left -= take;
        if (take < buffer.Length) throw new IOException("No space left on device");
    }

    public override void Flush() => inner.Flush();
    protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
