using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// Frame timings for the window benchmark (option --perf FILE): the wall-clock time of the first presented
/// frame, then for every presented frame its time, the game work in it (update and draw submission, without
/// the waits between frames) and the managed bytes allocated since the previous one, and for every left
/// button press the time from SDL delivering it to the next presented frame. Kept in preallocated arrays
/// (recording allocates nothing) and written when the program ends, also when it is ended with SIGTERM.
/// </summary>
internal sealed class PerfLog
{
    private const int Capacity = 1 << 17;

    private static long _pressedAt;

    private readonly string _path;
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly DateTime _originWall = DateTime.UtcNow;
    private readonly long[] _presentAt = new long[Capacity];
    private readonly long[] _work = new long[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private readonly long[] _inputAt = new long[4096];
    private readonly long[] _inputLatency = new long[4096];
    private int _frames, _inputs;
    private long _workStart, _workSum, _lastAllocated;
    private bool _working;
    private int _written;

    public PerfLog(string path)
    {
        _path = path;
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Write();
        _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Write());
    }

    private readonly PosixSignalRegistration _sigterm;

    /// <summary>Called by SDL's event watch when the left button goes down.</summary>
    public static void Pressed() => Interlocked.CompareExchange(ref _pressedAt, Stopwatch.GetTimestamp(), 0);

    /// <summary>Game work starts (the top of an update, the top of a draw).</summary>
    public void Resume()
    {
        if (_working) return;
        _working = true;
        _workStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Game work stops (before a wait, after the draw is submitted).</summary>
    public void Pause()
    {
        if (!_working) return;
        _working = false;
        _workSum += Stopwatch.GetTimestamp() - _workStart;
    }

    /// <summary>The frame is on screen.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_frames < Capacity)
        {
            _presentAt[_frames] = now;
            _work[_frames] = _workSum;
            _allocated[_frames] = allocated - _lastAllocated;
            _frames++;
        }
        _workSum = 0;
        _lastAllocated = allocated;
        long pressed = Interlocked.Exchange(ref _pressedAt, 0);
        if (pressed != 0 && _inputs < _inputAt.Length)
        {
            _inputAt[_inputs] = pressed;
            _inputLatency[_inputs] = now - pressed;
            _inputs++;
        }
    }

    private double UnixMs(long timestamp) =>
        (_originWall - DateTime.UnixEpoch).TotalMilliseconds + Stopwatch.GetElapsedTime(_origin, timestamp).TotalMilliseconds;

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>
    /// Lines: "first &lt;unix ms&gt;", then "frame &lt;unix ms&gt; &lt;work µs&gt; &lt;allocated bytes&gt;" and
    /// "input &lt;unix ms&gt; &lt;latency µs&gt;".
    /// </summary>
    public void Write()
    {
        if (Interlocked.Exchange(ref _written, 1) != 0) return;
        try
        {
            var inv = CultureInfo.InvariantCulture;
            using var w = new StreamWriter(_path);
            int frames = Math.Min(_frames, Capacity);
            if (frames > 0) w.WriteLine(string.Format(inv, "first {0:F3}", UnixMs(_presentAt[0])));
            for (int i = 0; i < frames; i++)
                w.WriteLine(string.Format(inv, "frame {0:F3} {1:F1} {2}", UnixMs(_presentAt[i]), Us(_work[i]), _allocated[i]));
            for (int i = 0; i < _inputs; i++)
                w.WriteLine(string.Format(inv, "input {0:F3} {1:F1}", UnixMs(_inputAt[i]), Us(_inputLatency[i])));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Desktop] cannot write {_path}: {e.Message}");
        }
    }
}
