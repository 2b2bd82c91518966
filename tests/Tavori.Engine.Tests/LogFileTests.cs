/*
 * Checks LogSink with a subscriber that throws, and AppendFile against a failing disk, a path that
 * is not a regular file, and its size limit. The AppendFile tests work on LogPath inside a
 * temporary folder that Dispose removes. A full disk is played by SwitchedStream, which wraps the
 * real append stream and asks the test's flag before each write.
 */
using System.Text;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

/// <summary>The log and the event file: they never throw, never follow a link out of the folder, and stay bounded.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavori-log-").FullName;
    private string LogPath => Path.Combine(_dir, "tavori.log");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns 0 on success. Only the "named pipe" row calls it, and that row is added only when
    /// SafeFile.Opener is set.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);

    [Fact]
    public void A_writer_that_throws_loses_its_line_and_the_one_logging_goes_on()
    {
        var log = new LogSink();
        var taken = new List<string>();
        // The throwing handler is subscribed first: a plain event call would stop at its
        // exception, and the second handler would get nothing.
        log.Written += (_, _) => throw new IOException("No space left on device");
        log.Written += (_, text) => taken.Add(text);

        log.Info("first");
        log.Error("second");

        Assert.Equal(["first", "second"], taken);
        Assert.Equal(["first", "second"], log.Lines);
        // Two lines with one failing handler each: a line counts as dropped even though Lines and
        // the other handler have it.
        Assert.Equal(2, log.Dropped);
    }

    [Fact]
    public void A_full_disk_drops_and_counts_lines_and_writing_resumes_when_there_is_room()
    {
        bool full = false;
        // The lambda captures the variable full, not its value, so flipping it below changes how
        // an already opened stream behaves.
        var file = new AppendFile(LogPath, open: p => new SwitchedStream(SafeFile.OpenAppend(p), () => full));
        Assert.True(file.Append("one\n"));
        full = true;
        Assert.False(file.Append("two\n"));
        Assert.False(file.Append("three\n"));
        full = false;
        Assert.True(file.Append("four\n"));
        file.Dispose();

        Assert.Equal(2, file.Dropped);
        // Refused lines are not held back for later: "two" and "three" are gone for good once
        // Append has returned false.
        Assert.Equal("one\nfour\n", File.ReadAllText(LogPath));
    }

    public static TheoryData<string> NotAFile
    {
        get
        {
            var rows = new TheoryData<string> { "link to a file outside", "dangling link", "folder" };
            // Refused only by the system's opener, which the window's tests install (see HostileFileTests).
            if (SafeFile.Opener != null) rows.Add("named pipe");
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void A_log_path_that_is_not_a_regular_file_is_refused_and_nothing_outside_is_written(string kind)
    {
        // This lies beside _dir, not in it, so Dispose does not remove it and the finally block
        // must. The unique folder name in it keeps parallel runs apart.
        var outside = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-outside");
        File.WriteAllText(outside, "kept");
        try
        {
            switch (kind)
            {
                case "link to a file outside": File.CreateSymbolicLink(LogPath, outside); break;
                // The target does not exist, so an open that creates files and follows links would
                // make it. The last assertion looks for exactly that file.
                case "dangling link": File.CreateSymbolicLink(LogPath, outside + ".new"); break;
                // The mode is rw-r--r-- in binary, as C# has no octal literals.
                case "named pipe": Assert.Equal(0, MakeFifo(LogPath, 0b110_100_100)); break;
                case "folder": Directory.CreateDirectory(LogPath); break;
            }
            var file = new AppendFile(LogPath);
            // Opening a pipe for writing can block until a reader comes, hence the ten-second
            // bound.
            Assert.False(Within.Seconds(10, file.Open, "opening the log"));
            Assert.True(file.Refused);
            Assert.False(file.Append("line\n"));
            Assert.Equal(1, file.Dropped);
            Assert.Equal("kept", File.ReadAllText(outside));
            Assert.False(File.Exists(outside + ".new"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void At_its_limit_the_file_starts_afresh_and_the_full_one_is_kept_as_the_older()
    {
        var file = new AppendFile(LogPath, limit: 1000);
        // Each line is 30 ASCII bytes, so 33 lines (990 bytes) fit under the limit of 1000. The
        // 120 lines fill three files and leave 21 lines, 630 bytes, in the current one.
        var lines = Enumerable.Range(0, 120).Select(i => $"line {i:000} {new string('.', 20)}\n").ToList();
        foreach (var l in lines) Assert.True(file.Append(l));
        file.Dispose();

        var current = File.ReadAllText(LogPath);
        var older = File.ReadAllText(LogPath + ".1");
        Assert.InRange(Encoding.UTF8.GetByteCount(current), 1, 1000);
        // The file is changed only when the next line would not fit, so the full one holds at
        // least 1000 - 30 + 1 = 971 bytes.
        Assert.InRange(Encoding.UTF8.GetByteCount(older), 1000 - lines[0].Length + 1, 1000);
        // Whole lines, in order, the newest ones kept: the older file ends where the current one begins.
        Assert.EndsWith(older + current, string.Concat(lines));
        Assert.Equal(["tavori.log", "tavori.log.1"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());

        // A file left from an earlier run counts towards the limit.
        var again = new AppendFile(LogPath, limit: 1000);
        // 991 bytes fit in an empty file but not after the 630 already there, so this one append
        // must move the old file aside.
        var big = new string('x', 990) + "\n";
        Assert.True(again.Append(big));
        again.Dispose();
        Assert.Equal(big, File.ReadAllText(LogPath));
        Assert.Equal(current, File.ReadAllText(LogPath + ".1"));
    }
}

/// <summary>A stream whose writes fail while <c>full</c> says so, as on a full disk.</summary>
internal sealed class SwitchedStream(Stream inner, Func<bool> full) : Stream
{
    /// <summary>
    /// Both overloads end in the span version, so the check for a full disk stands in one place.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Thrown before inner is touched, so a failed write leaves no part of its line in the
        // file.
        if (full()) throw new IOException("No space left on device");
        inner.Write(buffer);
    }

    public override void Flush() => inner.Flush();
    /// <summary>
    /// The wrapper owns inner: closing it closes the real file.
    /// </summary>
    protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    public override bool CanRead => false;
    public override bool CanSeek => inner.CanSeek;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => inner.Position = value; }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void SetLength(long value) => throw new NotSupportedException();
}
