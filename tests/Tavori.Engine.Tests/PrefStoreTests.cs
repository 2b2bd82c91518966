using System.Text;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public sealed class PrefStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tavori-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reload_and_absent_keys_read_empty()
    {
        var store = new FilePrefStore(FilePath);
        Assert.Equal("", store.GetString("TavoriDat"));
        store.SetString("TavoriDat", "{\"a\":1}");
        store.SetString("other", "ünïcødé ✓");
        Assert.True(store.Save());
        var again = new FilePrefStore(FilePath);
        Assert.Equal("{\"a\":1}", again.GetString("TavoriDat"));
        Assert.Equal("ünïcødé ✓", again.GetString("other"));
        Assert.Empty(SafeFile.LeftTemporaries(FilePath));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName).Where(f => f != SafeFile.LockFileName));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_file_whole()
    {
        var store = new FilePrefStore(FilePath);
        store.SetString("k", "old");
        store.Save();
        // A save that died before its rename: a half-written temporary file beside the real one.
        var left = SafeFile.TemporaryName(FilePath);
        File.WriteAllText(left, "{\"k\":\"ne");
        Assert.Equal([left], SafeFile.LeftTemporaries(FilePath));
        var after = new FilePrefStore(FilePath);
        Assert.Equal("old", after.GetString("k"));
        after.SetString("k", "new");
        Assert.True(after.Save());
        Assert.Equal("new", new FilePrefStore(FilePath).GetString("k"));
        // The next save, holding the folder's lock, clears what the killed one left.
        Assert.False(File.Exists(left));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"k\": \"v") },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0x42 } },
        { "array", Encoding.UTF8.GetBytes("[\"k\", \"v\"]") },
        { "non-string value", Encoding.UTF8.GetBytes("{\"k\": 5}") },
        { "lone surrogate", Encoding.UTF8.GetBytes("{\"k\": \"\\ud800\"}") },
        { "byte-order mark before an array", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[]")] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string _, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var log = new LogSink();
        var store = new FilePrefStore(FilePath, log);
        Assert.Equal("", store.GetString("k"));
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.KeptAsidePath!));
        Assert.Single(log.Errors);
        store.SetString("k", "fresh");
        Assert.True(store.Save());
        Assert.Equal("fresh", new FilePrefStore(FilePath).GetString("k"));
    }

    [Fact]
    public void A_failed_save_reports_false_and_logs_one_error()
    {
        var log = new LogSink();
        // A directory where the file should be: the rename cannot replace it.
        Directory.CreateDirectory(FilePath);
        var store = new FilePrefStore(FilePath, log);
        store.SetString("k", "v");
        Assert.False(store.Save());
        Assert.Single(log.Errors);
        Assert.Empty(SafeFile.LeftTemporaries(FilePath));
        Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_changes_and_merge_a_key_both_changed()
    {
        var a = new FilePrefStore(FilePath);
        var b = new FilePrefStore(FilePath);
        foreach (var s in new[] { a, b }) s.SetMerge("best", (mine, stored) => Math.Max(int.Parse(mine), int.Parse(stored)).ToString());
        a.SetString("a", "from a");
        a.SetString("best", "70");
        Assert.True(a.Save());
        b.SetString("b", "from b");
        b.SetString("best", "40");
        Assert.True(b.Save());

        var stored = new FilePrefStore(FilePath);
        Assert.Equal(("from a", "from b", "70"), (stored.GetString("a"), stored.GetString("b"), stored.GetString("best")));
        // The store that saved last holds what it wrote.
        Assert.Equal(("from a", "70"), (b.GetString("a"), b.GetString("best")));
        // A key deleted here is deleted there; one changed there and not here stays as stored.
        a.DeleteKey("a");
        Assert.True(a.Save());
        stored = new FilePrefStore(FilePath);
        Assert.Equal((false, "from b"), (stored.HasKey("a"), stored.GetString("b")));
    }

    private static readonly TimeSpan HoldWait = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_save_waits_for_the_folders_lock_and_one_that_cannot_get_it_is_retried_by_the_next()
    {
        var log = new LogSink();
        var store = new FilePrefStore(FilePath, log) { LockTimeout = TimeSpan.FromMilliseconds(150) };
        store.SetString("k", "v");
        // The test's own holds wait for the lock: a process another test starts at that moment shares the lock
        // file's handle between its fork and its exec, and holds the lock for that while.
        using (SafeFile.LockFolder(_dir, HoldWait))
        {
            Assert.False(store.Save());
            Assert.Contains("locked by another process", Assert.Single(log.Errors));
        }
        Assert.False(File.Exists(FilePath));
        // Held briefly by another process: the save waits it out (a wait far longer than the hold, so a
        // loaded machine that starts the releasing thread late does not fail the test).
        store.LockTimeout = TimeSpan.FromSeconds(20);
        var other = SafeFile.LockFolder(_dir, HoldWait);
        var release = new Thread(() => { Thread.Sleep(50); other.Dispose(); });
        release.Start();
        Assert.True(store.Save());
        release.Join();
        Assert.Equal("v", new FilePrefStore(FilePath).GetString("k"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Memory_store_reads_absent_keys_as_empty()
    {
        var store = new MemoryPrefStore();
        Assert.Equal("", store.GetString("x"));
        Assert.False(store.HasKey("x"));
        store.SetString("x", "1");
        Assert.True(store.HasKey("x"));
    }
}
