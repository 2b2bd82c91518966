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
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_file_whole()
    {
        var store = new FilePrefStore(FilePath);
        store.SetString("k", "old");
        store.Save();
        // A save that died before its rename: a half-written temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"k\":\"ne");
        var after = new FilePrefStore(FilePath);
        Assert.Equal("old", after.GetString("k"));
        after.SetString("k", "new");
        Assert.True(after.Save());
        Assert.Equal("new", new FilePrefStore(FilePath).GetString("k"));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"k\": \"v") },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0x42 } },
        { "array", Encoding.UTF8.GetBytes("[\"k\", \"v\"]") },
        { "non-string value", Encoding.UTF8.GetBytes("{\"k\": 5}") },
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
        Assert.False(File.Exists(FilePath + ".tmp"));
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
