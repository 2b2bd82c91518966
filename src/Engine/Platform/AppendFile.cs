using System.Text;

namespace Tavori.Engine;

/// <summary>
/// A file of lines in the data folder that only grows at its end: the log, the usage events. Opened as every
/// data file is (<see cref="SafeFile.OpenAppend"/>: a regular file, never through a link), and started afresh
/// once it would pass <see cref="Limit"/> bytes, the full one kept as "name.1" (the one before that dropped).
/// Nothing here throws: a line that cannot be written is dropped and counted, and a file that cannot be
/// opened is not tried again.
/// </summary>
public sealed class AppendFile : IDisposable
{
    public const long DefaultLimit = 1024 * 1024;

    private readonly Func<string, Stream> _open;
    private readonly object _gate = new();
    private Stream? _stream;
    private long _length;
    private bool _refused;

    /// <param name="open">How the file is opened (tests put a failing stream here); by default <see cref="SafeFile.OpenAppend"/>.</param>
    public AppendFile(string path, long limit = DefaultLimit, Func<string, Stream>? open = null)
    {
        FilePath = path;
        Limit = limit;
        _open = open ?? SafeFile.OpenAppend;
    }

    public string FilePath { get; }
    public long Limit { get; }
    /// <summary>Lines not written.</summary>
    public long Dropped { get; private set; }
    /// <summary>Why the file was not opened or the last line was not written; null while all is well.</summary>
    public string? Problem { get; private set; }
    /// <summary>True once the file could not be opened: nothing more is written to it in this run.</summary>
    public bool Refused => _refused;

    /// <summary>Opens the file now (it is opened at the first line otherwise); false when it cannot be.</summary>
    public bool Open()
    {
        lock (_gate) return OpenLocked();
    }

    private bool OpenLocked()
    {
        if (_stream != null) return true;
        if (_refused) return false;
        try
        {
            _stream = _open(FilePath);
            _length = _stream.CanSeek ? _stream.Length : 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _refused = true;
            Problem = e.Message;
            return false;
        }
    }

    /// <summary>Appends the text (a line with its end); false when it was dropped.</summary>
    public bool Append(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        lock (_gate)
        {
            if (OpenLocked() && _length > 0 && _length + bytes.Length > Limit) Rotate();
            if (!OpenLocked()) { Dropped++; return false; }
            try
            {
                _stream!.Write(bytes);
                _length += bytes.Length;
                Problem = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Dropped++;
                Problem = e.Message;
                return false;
            }
        }
    }

    private void Rotate()
    {
        Close();
        try { File.Move(FilePath, FilePath + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Problem = e.Message; }
        _length = 0;
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Problem = e.Message; }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}
