using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// Frame timings for the window benchmark (option --perf FILE): the wall-clock time of the first presented
/// frame, then for every presented frame its time, the game work in it (update and draw submission, without
/// the waits between frames) and the managed bytes allocated since the previous one, and for every left
/// button press the time from SDL delivering it to the next presented frame. Frames whose work reaches
/// <see cref="TracedFrom"/> are also broken down into the parts of <see cref="Part"/>, with the main thread's
/// CPU time, switches and page faults, the glyphs rasterized, the collections run and the pixels redrawn in
/// them; frames that rasterized glyphs are listed, and pictures loaded while a frame was drawn noted. Kept in
/// preallocated arrays (recording allocates nothing but a note's text) and written when the program ends,
/// also when it is ended with SIGTERM.
/// </summary>
internal sealed class PerfLog
{
    /// <summary>The log of this run; null without --perf (every trace call then costs a null check).</summary>
    public static PerfLog? Current { get; private set; }

    /// <summary>Where a frame's work goes; a part entered inside another is not counted in the outer one.</summary>
    public enum Part
    {
        /// <summary>The update before and after the game's step (window, input, cursor).</summary>
        Window,
        /// <summary>Pictures decoded ahead uploaded into textures.</summary>
        Pictures,
        /// <summary>The game's own step: scenes, animations, timers.</summary>
        Step,
        /// <summary>The scene graph walked and its quads and texts recorded.</summary>
        Walk,
        /// <summary>The damaged rectangle found (texts laid out and measured).</summary>
        Damage,
        /// <summary>Quads and texts drawn into the sprite batch (text layout and atlas uploads included).</summary>
        Replay,
        /// <summary>The sprite batch handed to the driver (its ends).</summary>
        Submit,
        /// <summary>Glyph bitmaps rasterized by the font (inside a text's draw).</summary>
        Glyphs,
    }

    private const int Parts = 8;

    /// <summary>Frames with at least this much work (µs) are broken down.</summary>
    public const double TracedFrom = 2000;

    private const int TraceCapacity = 4096;
    private readonly int[] _tracedFrame = new int[TraceCapacity];
    private readonly long[] _tracedParts = new long[TraceCapacity * Parts];
    private readonly long[] _tracedTimes = new long[TraceCapacity * 2];
    private long _frameStart, _pausedAt;
    // The main thread's own CPU time, involuntary and voluntary switches and page faults during work.
    private const int Usages = 4;
    private readonly long[] _tracedUsage = new long[TraceCapacity * Usages];
    private readonly long[] _usage = new long[Usages], _usageAt = new long[Usages], _usageNow = new long[Usages];

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec, UserUsec, SystemSec, SystemUsec;
        public long MaxRss, Ixrss, Idrss, Isrss, MinorFaults, MajorFaults, Swaps, InBlock, OutBlock, MsgSent, MsgReceived, Signals, Voluntary, Involuntary;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern unsafe int GetRUsage(int who, RUsage* usage);

    private static unsafe void ReadUsage(long[] into)
    {
        RUsage u;
        if (GetRUsage(1 /* RUSAGE_THREAD */, &u) != 0) return;
        into[0] = (u.UserSec + u.SystemSec) * 1_000_000 + u.UserUsec + u.SystemUsec;
        into[1] = u.Involuntary;
        into[2] = u.Voluntary;
        into[3] = u.MinorFaults + u.MajorFaults;
    }

    private const int Counts = 5;
    private readonly int[] _tracedCounts = new int[TraceCapacity * Counts];
    private int _traced;
    private readonly long[] _parts = new long[Parts];
    private Part _part;
    private long _partStart;
    private int _glyphs, _damagePixels, _texts, _submits;
    private int _gcSeen;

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
        _gcSeen = GC.CollectionCount(0);
        Current = this;
    }

    /// <summary>Work from now on counts in <paramref name="part"/>; the part it leaves is returned (to go back to).</summary>
    public Part Enter(Part part)
    {
        long now = Stopwatch.GetTimestamp();
        var left = _part;
        _parts[(int)left] += now - _partStart;
        _part = part;
        _partStart = now;
        return left;
    }

    private const int NoteCapacity = 1024;
    private readonly int[] _noteFrame = new int[NoteCapacity];
    private readonly string[] _noteText = new string[NoteCapacity];
    private readonly long[] _noteTicks = new long[NoteCapacity];
    private int _notes;

    /// <summary>Something the frame did that took <paramref name="ticks"/> (a picture loaded while drawing).</summary>
    public void Note(string what, long ticks)
    {
        if (_notes >= NoteCapacity) return;
        _noteFrame[_notes] = _frames;
        _noteText[_notes] = what;
        _noteTicks[_notes] = ticks;
        _notes++;
    }

    // Frames that rasterized glyphs: the frame, its glyphs, and those rasterized after one of its draws had
    // reached the driver (the atlas then changes under drawing the driver still holds).
    private const int GlyphFrameCapacity = 8192;
    private readonly int[] _glyphFrame = new int[GlyphFrameCapacity], _glyphCount = new int[GlyphFrameCapacity], _glyphLate = new int[GlyphFrameCapacity];
    private int _glyphFrames, _late;

    /// <summary>A glyph bitmap rasterized.</summary>
    public void Glyph()
    {
        _glyphs++;
        if (_submits > 0) _late++;
    }

    /// <summary>The frame redraws this many pixels.</summary>
    public void Redrawn(int pixels) => _damagePixels = pixels;

    /// <summary>A text drawn into the batch.</summary>
    public void TextDrawn() => _texts++;

    /// <summary>A sprite batch handed to the driver.</summary>
    public void Submitted() => _submits++;


    private readonly PosixSignalRegistration _sigterm;

    /// <summary>Called by SDL's event watch when the left button goes down.</summary>
    public static void Pressed() => Interlocked.CompareExchange(ref _pressedAt, Stopwatch.GetTimestamp(), 0);

    /// <summary>Game work starts (the top of an update, the top of a draw).</summary>
    public void Resume()
    {
        if (_working) return;
        _working = true;
        ReadUsage(_usageAt);
        _workStart = _partStart = Stopwatch.GetTimestamp();
        if (_frameStart == 0) _frameStart = _workStart;
    }

    /// <summary>Game work stops (before a wait, after the draw is submitted).</summary>
    public void Pause()
    {
        if (!_working) return;
        _working = false;
        long now = Stopwatch.GetTimestamp();
        _pausedAt = now;
        _workSum += now - _workStart;
        _parts[(int)_part] += now - _partStart;
        ReadUsage(_usageNow);
        for (int i = 0; i < Usages; i++) _usage[i] += _usageNow[i] - _usageAt[i];
        _part = Part.Window;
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
            if (Us(_workSum) >= TracedFrom && _traced < TraceCapacity)
            {
                _tracedFrame[_traced] = _frames;
                Array.Copy(_parts, 0, _tracedParts, _traced * Parts, Parts);
                _tracedTimes[_traced * 2] = _frameStart;
                _tracedTimes[_traced * 2 + 1] = now - _pausedAt;
                Array.Copy(_usage, 0, _tracedUsage, _traced * Usages, Usages);
                int gc = GC.CollectionCount(0);
                int c = _traced * Counts;
                _tracedCounts[c] = _glyphs;
                _tracedCounts[c + 1] = gc - _gcSeen;
                _tracedCounts[c + 2] = _damagePixels;
                _tracedCounts[c + 3] = _texts;
                _tracedCounts[c + 4] = _submits;
                _traced++;
            }
            _frames++;
        }
        if (_glyphs > 0 && _glyphFrames < GlyphFrameCapacity && _frames <= Capacity)
        {
            _glyphFrame[_glyphFrames] = _frames - 1;
            _glyphCount[_glyphFrames] = _glyphs;
            _glyphLate[_glyphFrames] = _late;
            _glyphFrames++;
        }
        _late = 0;
        _gcSeen = GC.CollectionCount(0);
        Array.Clear(_parts);
        _glyphs = _damagePixels = _texts = _submits = 0;
        _frameStart = 0;
        Array.Clear(_usage);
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
    /// "input &lt;unix ms&gt; &lt;latency µs&gt;", then for each frame broken down "parts &lt;frame index&gt;" and
    /// the µs of each part by name, the glyphs rasterized, collections, pixels redrawn and texts drawn;
    /// "glyphs &lt;frame index&gt; &lt;rasterized&gt; &lt;after a draw reached the driver&gt;" for each frame that
    /// rasterized glyphs; and
    /// "note &lt;frame index&gt; &lt;µs&gt; &lt;what&gt;" for work noted in a frame.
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
            for (int i = 0; i < _glyphFrames; i++)
                w.WriteLine(string.Format(inv, "glyphs {0} {1} {2}", _glyphFrame[i], _glyphCount[i], _glyphLate[i]));
            for (int i = 0; i < _notes; i++)
                w.WriteLine(string.Format(inv, "note {0} {1:F0} {2}", _noteFrame[i], Us(_noteTicks[i]), _noteText[i]));
            var names = Enum.GetNames<Part>();
            for (int i = 0; i < _traced; i++)
            {
                w.Write(string.Format(inv, "parts {0} from={1:F3} present={2:F0} cpu={3} preempted={4} waited={5} faults={6}", _tracedFrame[i],
                    UnixMs(_tracedTimes[i * 2]), Us(_tracedTimes[i * 2 + 1]), _tracedUsage[i * Usages], _tracedUsage[i * Usages + 1],
                    _tracedUsage[i * Usages + 2], _tracedUsage[i * Usages + 3]));
                for (int k = 0; k < Parts; k++) w.Write(string.Format(inv, " {0}={1:F0}", names[k].ToLowerInvariant(), Us(_tracedParts[i * Parts + k])));
                int c = i * Counts;
                w.WriteLine(string.Format(inv, " rasterized={0} gc={1} pixels={2} texts={3} submits={4}",
                    _tracedCounts[c], _tracedCounts[c + 1], _tracedCounts[c + 2], _tracedCounts[c + 3], _tracedCounts[c + 4]));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Desktop] cannot write {_path}: {e.Message}");
        }
    }
}
