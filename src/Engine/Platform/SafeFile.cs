using Microsoft.Win32.SafeHandles;

namespace Tavori.Engine;

/// <summary>What reading a file gave.</summary>
public enum FileRead
{
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>A link, a folder, a pipe, a device: refused without reading it.</summary>
    NotRegular,
    /// <summary>A regular file that could not be read: no permission, an I/O error, larger than the reader takes.</summary>
    Unreadable,
}

/// <summary>
/// Opens files the way the game's own files must be opened: regular files only (a pipe or a device in their
/// place is refused at once instead of blocking), and in the data folder without following a link, so a
/// link planted there never makes the game read or write a file elsewhere. New files are created
/// exclusively, under a name that did not exist.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The operating system's opener, installed once at start-up before any file is opened. Without one, files
    /// are opened through the base library alone: links and folders are refused by a check made first, but a
    /// pipe in a file's place blocks the open until something writes to it.
    /// </summary>
    public static IFileOpener? Opener { get; set; }

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/>; with <paramref name="followLinks"/> false a link is refused.</summary>
    public static (FileRead result, byte[]? bytes, string? why) Read(string path, long maxBytes, bool followLinks = false)
    {
        SafeFileHandle handle;
        try
        {
            var (opened, refused) = Open(path, write: false, followLinks);
            if (opened is null) return refused == FileRead.Missing ? (FileRead.Missing, null, null) : (refused, null, Describe(path, followLinks));
            handle = opened;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (FileRead.Unreadable, null, e.Message);
        }
        using (handle)
        {
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > maxBytes) return (FileRead.Unreadable, null, $"larger than {maxBytes} bytes ({length})");
                // The file at the length measured goes straight into an array of that length (a large file is read
                // into one array, not into a larger one and copied); one byte past it tells a file that grew since.
                var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(length, 0))];
                int total = 0;
                while (total < buffer.Length)
                {
                    int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (n == 0) break;
                    total += n;
                }
                Span<byte> past = stackalloc byte[1];
                if (total < buffer.Length || RandomAccess.Read(handle, past, total) == 0)
                {
                    if (total < buffer.Length) Array.Resize(ref buffer, total);
                    return (FileRead.Read, buffer, null);
                }
                // It grew: read on, one byte beyond the limit at most, so a file over it is still caught.
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length + 4096L));
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (buffer.Length > maxBytes) return (FileRead.Unreadable, null, $"larger than {maxBytes} bytes");
                        Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
                    }
                    int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (n == 0) break;
                    total += n;
                }
                if (total > maxBytes) return (FileRead.Unreadable, null, $"larger than {maxBytes} bytes");
                Array.Resize(ref buffer, total);
                return (FileRead.Read, buffer, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return (FileRead.Unreadable, null, e.Message);
            }
        }
    }

    /// <summary>Text of a regular file (UTF-8, a byte-order mark dropped), or why it cannot be had.</summary>
    public static (FileRead result, string? text, string? why) ReadText(string path, long maxBytes, bool followLinks = false)
    {
        var (result, bytes, why) = Read(path, maxBytes, followLinks);
        return (result, bytes is null ? null : System.Text.Encoding.UTF8.GetString(WithoutBom(bytes)), why);
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, if they start with one.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// Opens a regular file for appending, creating it when absent; a link, a pipe or anything else at the
    /// path is refused with an <see cref="IOException"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var (handle, refused) = Open(path, write: true, followLinks: false);
        if (handle is null) throw new IOException($"{path} is {Describe(path, false)}");
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>A new file at a path where nothing was, links included (never through a link).</summary>
    public static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    /// <summary>
    /// Writes a new file beside <paramref name="path"/> under a fresh name and renames it over the path,
    /// flushed to disk first: an interrupted write leaves the old file whole, and a link at the path is
    /// replaced, never followed.
    /// </summary>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? create = null)
    {
        string tmp = TemporaryName(path);
        try
        {
            using (var s = (create ?? CreateNew)(tmp))
            {
                s.Write(bytes);
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>"name.XXXXXXXX.tmp" beside the file, a name not used before.</summary>
    public static string TemporaryName(string path) =>
        $"{path}.{Convert.ToHexString(Guid.NewGuid().ToByteArray(), 0, 6).ToLowerInvariant()}.tmp";

    /// <summary>The temporary files a writer of <paramref name="path"/> may have left (killed between write and rename).</summary>
    public static IEnumerable<string> LeftTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        try { return Directory.GetFiles(dir, name + ".*.tmp").Where(f => Path.GetFileName(f).Length == name.Length + 17); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Whether anything is at the path, a dangling link included.</summary>
    public static bool Exists(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null || Directory.Exists(path);
    }

    /// <summary>Moves whatever is at the path to a fresh "name.bad-N" beside it (a link moves as the link); returns the new path or null.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            for (int n = 1; n < 10000; n++)
            {
                var aside = $"{path}.bad-{n}";
                if (Exists(aside)) continue;
                if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, aside);
                else File.Move(path, aside);
                return aside;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static string Describe(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return "a link";
        if (Directory.Exists(path)) return "a folder";
        return "not a regular file";
    }

    /// <summary>
    /// Holds an advisory lock on <paramref name="folder"/> (an exclusive flock of its lock file) until disposed,
    /// waiting up to <paramref name="wait"/> for another process to let go; throws <see cref="IOException"/>
    /// when it cannot be had.
    /// </summary>
    public static IDisposable LockFolder(string folder, TimeSpan wait)
    {
        var path = Path.Combine(folder, LockFileName);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var held = TryLock(path);
            if (held != null) return held;
            if (waited.Elapsed >= wait) throw new IOException($"the data folder {folder} stays locked by another process");
            Thread.Sleep(2);
        }
    }

    /// <summary>The file in a data folder whose lock stands for the folder's.</summary>
    public const string LockFileName = ".lock";

    private static IDisposable? TryLock(string path)
    {
        if (Opener is { } opener)
        {
            var (handle, _) = opener.Open(path, FileOpenFor.Lock, followLinks: false);
            if (handle is null) throw new IOException($"cannot lock {path}: it is {Describe(path, false)}");
            if (opener.TryLock(handle)) return handle;
            handle.Dispose();
            return null;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null || Directory.Exists(path)) throw new IOException($"cannot lock {path}: it is {Describe(path, false)}");
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None); }
        catch (IOException) when (File.Exists(path)) { return null; }   // held by another process
    }

    /// <summary>
    /// An open handle, or null with the reason: through the installed <see cref="Opener"/>, else after checking
    /// first what is at the path.
    /// </summary>
    private static (SafeFileHandle? handle, FileRead refused) Open(string path, bool write, bool followLinks)
    {
        if (Opener is { } opener) return opener.Open(path, write ? FileOpenFor.Append : FileOpenFor.Read, followLinks);
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return (null, FileRead.NotRegular);
        if (Directory.Exists(path)) return (null, FileRead.NotRegular);
        if (!write && !info.Exists) return (null, FileRead.Missing);
        return (File.OpenHandle(path, write ? FileMode.Append : FileMode.Open, write ? FileAccess.Write : FileAccess.Read,
            FileShare.ReadWrite), FileRead.Read);
    }
}
