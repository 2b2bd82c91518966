namespace Tavori.Engine;

public enum LogLevel { Info, Error }

/// <summary>
/// The log: every line is kept for tests (up to a bound) and passed to the attached writers. Logging never
/// throws: a writer that fails (a full disk, a closed console) loses that line, which is counted.
/// </summary>
public sealed class LogSink
{
    private readonly List<(LogLevel level, string text)> _lines = new();
    private readonly object _gate = new();
    private long _dropped;

    /// <summary>Lines a writer failed to take.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public int Capacity { get; set; } = 10000;
    public event Action<LogLevel, string>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveAt(0);
            _lines.Add((level, text));
        }
        if (Written is not { } writers) return;
        if (writers.HasSingleTarget) Pass(writers, level, text);
        else foreach (var writer in writers.GetInvocationList()) Pass((Action<LogLevel, string>)writer, level, text);
    }

    private void Pass(Action<LogLevel, string> writer, LogLevel level, string text)
    {
        try { writer(level, text); }
        catch (Exception) { Interlocked.Increment(ref _dropped); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.Select(l => l.text).ToList(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList(); }
    }

    public void Clear() { lock (_gate) _lines.Clear(); }
}
