namespace Tavori.Engine.Tests;

/// <summary>
/// A whole file read: every byte as it is on disk, a file over the limit refused, and one array allocated for a
/// large file (pictures and fonts of a megabyte or more: a second, larger array copied from would be as much again
/// of the large-object heap left as garbage on every read).
/// </summary>
public sealed class SafeFileReadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavori-read-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Write(int bytes)
    {
        var path = Path.Combine(_root, $"file-{bytes}.bin");
        var data = new byte[bytes];
        new Random(bytes).NextBytes(data);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Theory]
    [InlineData(0, 1024)]
    [InlineData(1, 1024)]
    [InlineData(4096, 4096)]
    [InlineData(4097, 1 << 20)]
    [InlineData(3_000_000, 4_000_000)]
    [InlineData(3_000_000, 3_000_000)]
    public void A_file_within_the_limit_is_read_whole_into_one_array_of_its_length(int bytes, long limit)
    {
        var path = Write(bytes);
        SafeFile.Read(path, limit);   // the code path warmed: its first run allocates for itself
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (result, read, why) = SafeFile.Read(path, limit);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(FileRead.Read, result);
        Assert.Null(why);
        Assert.Equal(File.ReadAllBytes(path), read);
        Assert.True(allocated < bytes + 16 * 1024, $"reading {bytes} bytes allocated {allocated}");
    }

    [Fact]
    public void A_file_longer_than_its_measured_length_is_read_on_to_its_end()
    {
        // The kernel's files measure 0 bytes and hold text: read past the length measured, as a file that grew.
        var (result, read, _) = SafeFile.Read("/proc/self/status", 1 << 20, followLinks: true);
        Assert.Equal(FileRead.Read, result);
        var text = System.Text.Encoding.UTF8.GetString(read!);
        Assert.StartsWith("Name:", text);
        Assert.Contains("VmHWM:", text);
        Assert.EndsWith("\n", text);
        var (over, none, why) = SafeFile.Read("/proc/self/status", 16, followLinks: true);
        Assert.Equal((FileRead.Unreadable, null), (over, none));
        Assert.Contains("larger than 16 bytes", why);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4097, 4096)]
    [InlineData(3_000_000, 2_999_999)]
    public void A_file_over_the_limit_is_refused(int bytes, long limit)
    {
        var (result, read, why) = SafeFile.Read(Write(bytes), limit);
        Assert.Equal(FileRead.Unreadable, result);
        Assert.Null(read);
        Assert.Contains($"larger than {limit} bytes", why);
    }
}
