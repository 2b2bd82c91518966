using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

// The window benchmark: the game and a bare MonoGame window, each as the framework-dependent build and the
// Native AOT build, started under one Xvfb, one process at a time, measured from outside through /proc and
// xdotool and from inside through the programs' --perf timings. See bench/README.md.
var o = Options.Parse(args);
using var x = VirtualScreen.Start();
Console.WriteLine($"Xvfb on {x.Display}; {o.Runs} runs; rest {o.Rest} s; busy {o.Busy} s");
var bench = new Bench(o, x.Display);
var layout = bench.Calibrate(o.Targets.First(t => t.Game));
var results = new Dictionary<string, List<Dictionary<string, double>>>();
foreach (var t in o.Targets) results[t.Name] = new();
for (int run = 1; run <= o.Runs; run++)
    foreach (var t in o.Targets)
    {
        var r = t.Game ? bench.Game(t, layout) : bench.Bare(t);
        results[t.Name].Add(r);
        Console.WriteLine($"run {run} {t.Name}: " + string.Join(", ", r.Select(kv => $"{kv.Key}={kv.Value.ToString("0.###", CultureInfo.InvariantCulture)}")));
        // Written after every measurement, so an interrupted benchmark leaves what it measured.
        if (o.Out != null) File.WriteAllText(o.Out, BenchReport.Markdown(o, results));
        if (o.Raw != null) File.WriteAllText(o.Raw, JsonSerializer.Serialize(results, Json));
    }
var report = BenchReport.Markdown(o, results);
Console.WriteLine(report);
if (o.Out != null) File.WriteAllText(o.Out, report);
if (o.Raw != null) File.WriteAllText(o.Raw, JsonSerializer.Serialize(results, Json));
return 0;

internal static partial class Program
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };
}

internal sealed record BenchTarget(string Name, string File, string[] Prefix, bool Game, string Build);

internal sealed class Options
{
    public int Runs = 7;
    public double Rest = 10, Busy = 60;
    public string? Out, Raw;
    public List<BenchTarget> Targets = new();

    public static Options Parse(string[] args)
    {
        var o = new Options();
        string? gameDll = null, gameAot = null, bareDll = null, bareAot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string V() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": o.Runs = int.Parse(V(), CultureInfo.InvariantCulture); break;
                case "--rest": o.Rest = double.Parse(V(), CultureInfo.InvariantCulture); break;
                case "--busy": o.Busy = double.Parse(V(), CultureInfo.InvariantCulture); break;
                case "--out": o.Out = V(); break;
                case "--raw": o.Raw = V(); break;
                case "--game-dll": gameDll = V(); break;
                case "--game-aot": gameAot = V(); break;
                case "--bare-dll": bareDll = V(); break;
                case "--bare-aot": bareAot = V(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (bareDll != null) o.Targets.Add(new("bare dotnet", "dotnet", [Path.GetFullPath(bareDll)], false, "dotnet"));
        if (gameDll != null) o.Targets.Add(new("game dotnet", "dotnet", [Path.GetFullPath(gameDll)], true, "dotnet"));
        if (bareAot != null) o.Targets.Add(new("bare AOT", Path.GetFullPath(bareAot), [], false, "AOT"));
        if (gameAot != null) o.Targets.Add(new("game AOT", Path.GetFullPath(gameAot), [], true, "AOT"));
        if (!o.Targets.Any(t => t.Game)) throw new ArgumentException("--game-dll or --game-aot is needed");
        return o;
    }
}

/// <summary>Screen points of the controls the scripted input presses, read from the game's state report.</summary>
internal sealed record Layout(
    (int x, int y) New, (int x, int y) Yes, (int x, int y) Hint, (int x, int y) Card,
    (int x, int y) Level, (int x, int y)[] Cells, (int x, int y) MatchHint);

internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _p;
    public string Display { get; }

    private VirtualScreen(Process p, string display) { _p = p; Display = display; }

    public static VirtualScreen Start()
    {
        var p = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
        return new VirtualScreen(p, ":" + line.Trim());
    }

    public void Dispose()
    {
        if (!_p.HasExited) { _p.Kill(); _p.WaitForExit(5000); }
        _p.Dispose();
    }
}

internal sealed partial class Bench(Options o, string display)
{
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SysKill(int pid, int sig);

    private static readonly double ClockTicks = 100;   // USER_HZ on Linux
    private int _n;

    private static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    private sealed class BenchRun : IDisposable
    {
        public required Process Process;
        public required double StartMs;
        public required string PerfFile;
        public required string DataDir;
        public Perf? Perf;

        public void Dispose()
        {
            Process.Dispose();
            try { File.Delete(PerfFile); Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }

    private BenchRun Launch(BenchTarget t, params string[] args)
    {
        var tmp = Path.Combine(Path.GetTempPath(), $"windowbench-{Environment.ProcessId}-{_n++}");
        Directory.CreateDirectory(tmp);
        var psi = new ProcessStartInfo(t.File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in t.Prefix) psi.ArgumentList.Add(a);
        var perf = Path.Combine(tmp, "perf.txt");
        psi.ArgumentList.Add("--perf");
        psi.ArgumentList.Add(perf);
        if (t.Game) { psi.ArgumentList.Add("--data"); psi.ArgumentList.Add(Path.Combine(tmp, "data")); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        double start = UnixMs();
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new BenchRun { Process = p, StartMs = start, PerfFile = perf, DataDir = tmp };
    }

    private static void Stop(BenchRun r)
    {
        if (!r.Process.HasExited) SysKill(r.Process.Id, 15);
        if (!r.Process.WaitForExit(10000)) { r.Process.Kill(); r.Process.WaitForExit(5000); }
        r.Perf = File.Exists(r.PerfFile) ? Perf.Read(r.PerfFile) : throw new InvalidOperationException("no timings written");
    }

    private static long CpuTicks(Process p)
    {
        var stat = File.ReadAllText($"/proc/{p.Id}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    private static double PeakMb(Process p)
    {
        foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    /// <summary>Percent of one core used over the next <paramref name="seconds"/>.</summary>
    private static double Cpu(Process p, double seconds)
    {
        long a = CpuTicks(p);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long b = CpuTicks(p);
        return (b - a) / ClockTicks / seconds * 100;
    }

    private void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10000);
    }

    private string Window(string name)
    {
        for (int i = 0; i < 100; i++)
        {
            var psi = new ProcessStartInfo("xdotool", ["search", "--name", $"^{name}$"]) { UseShellExecute = false, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            p.WaitForExit();
            if (id != null) return id;
            Thread.Sleep(50);
        }
        throw new InvalidOperationException($"no window {name}");
    }

    /// <summary>Press, hold a little (a frame-sampled mouse must see it), release.</summary>
    private void Click(string window, (int x, int y) at, int holdMs = 80)
    {
        Xdo("mousemove", "--window", window, at.x.ToString(CultureInfo.InvariantCulture), at.y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(30);
        Xdo("mousedown", "1");
        Thread.Sleep(holdMs);
        Xdo("mouseup", "1");
    }

    public Layout Calibrate(BenchTarget game)
    {
        var state = Path.Combine(Path.GetTempPath(), $"windowbench-{Environment.ProcessId}-state.json");
        (int, int) Centre(JsonElement node)
        {
            var r = node.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            return ((int)(r[0] + r[2] / 2), (int)(r[1] + r[3] / 2));
        }
        JsonElement[] Nodes() => JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("nodes").EnumerateArray().ToArray();
        JsonElement Node(JsonElement[] nodes, string pathEnd) =>
            nodes.First(n => n.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal));

        using var fc = Launch(game, "--scene", "Scenes/FreeCellScene", "--seed", "1", "--state", state);
        Thread.Sleep(5000);
        var w = Window("Tavori");
        var nodes = Nodes();
        var card = nodes.Where(n => CardName().IsMatch(n.GetProperty("name").GetString()!))
            .OrderByDescending(n => n.GetProperty("rect")[1].GetDouble()).First();
        var (newB, hint, cardAt) = (Centre(Node(nodes, "NewButton")), Centre(Node(nodes, "HintButton")), Centre(card));
        Click(w, newB);
        Thread.Sleep(1200);
        var yes = Centre(Node(Nodes(), "YesNo/Panel/Yes"));
        Stop(fc);

        using var tv = Launch(game, "--scene", "Scenes/TavoriScene", "--seed", "1", "--state", state);
        Thread.Sleep(4000);
        nodes = Nodes();
        var level = Centre(Node(nodes, "SelLevel/Panel/Level0/Label"));
        var cells = Enumerable.Range(0, 9).Select(i => Centre(Node(nodes, $"Player1Area/Board/Buttons/Btn{i}"))).ToArray();
        var matchHint = Centre(Node(nodes, "BottomBar/HintBtn"));
        Stop(tv);
        File.Delete(state);
        var layout = new Layout(newB, yes, hint, cardAt, level, cells, matchHint);
        Console.WriteLine($"layout: {layout}");
        return layout;
    }

    [GeneratedRegex(@"^C\d_\d\d$")]
    private static partial Regex CardName();

    public Dictionary<string, double> Bare(BenchTarget t)
    {
        var r = new Dictionary<string, double>();
        using (var run = Launch(t))
        {
            Thread.Sleep(3000);
            var w = Window("BareWindow");
            r["rest %"] = Cpu(run.Process, o.Rest);
            for (int i = 0; i < 5; i++) { Click(w, (270, 480)); Thread.Sleep(400); }
            r["peak MB"] = PeakMb(run.Process);
            Stop(run);
            r["first frame ms"] = run.Perf!.First - run.StartMs;
            r["input ms"] = RunStats.Median(run.Perf.Inputs.Select(i => i.LatencyUs / 1000));
        }
        using (var run = Launch(t, "--busy"))
        {
            Thread.Sleep(2000);
            double from = UnixMs();
            // Redrawing at 60 fps: the floor for the FreeCell clock, which changes the picture every frame.
            r["clock CPU %"] = Cpu(run.Process, o.Rest);
            double to = UnixMs();
            r["peak MB"] = Math.Max(r["peak MB"], PeakMb(run.Process));
            Stop(run);
            Busy(r, run.Perf!.Frames.Where(f => f.AtMs >= from && f.AtMs <= to).ToList(), "busy");
        }
        return r;
    }

    public Dictionary<string, double> Game(BenchTarget t, Layout l)
    {
        var r = new Dictionary<string, double>();
        double peak = 0;
        using (var run = Launch(t))
        {
            Thread.Sleep(3000);
            // CPU in tenths of a second, to tell the title's rests from its text effects afterwards.
            var slices = new List<(double at, long ticks)>();
            double end = UnixMs() + o.Rest * 1000;
            while (UnixMs() < end) { slices.Add((UnixMs(), CpuTicks(run.Process))); Thread.Sleep(100); }
            slices.Add((UnixMs(), CpuTicks(run.Process)));
            peak = Math.Max(peak, PeakMb(run.Process));
            Stop(run);
            r["first frame ms"] = run.Perf!.First - run.StartMs;
            double span = (slices[^1].at - slices[0].at) / 1000;
            r["rest %"] = (slices[^1].ticks - slices[0].ticks) / ClockTicks / span * 100;
            var frames = run.Perf.Frames.Select(f => f.AtMs).ToArray();
            double quietS = 0, quietTicks = 0;
            for (int i = 1; i < slices.Count; i++)
            {
                var (a, b) = (slices[i - 1].at - 50, slices[i].at + 50);
                if (frames.Any(f => f >= a && f <= b)) continue;
                quietS += (slices[i].at - slices[i - 1].at) / 1000;
                quietTicks += slices[i].ticks - slices[i - 1].ticks;
            }
            r["title between effects %"] = quietS > 0 ? quietTicks / ClockTicks / quietS * 100 : double.NaN;
        }
        using (var run = Launch(t, "--scene", "Scenes/FreeCellScene", "--seed", "1"))
        {
            Thread.Sleep(5000);
            var w = Window("Tavori");
            r["FreeCell rest %"] = Cpu(run.Process, o.Rest);
            // A held button is drawn pressed: the press changes the picture at rest.
            for (int i = 0; i < 5; i++) { Click(w, l.Hint); Thread.Sleep(2500); }
            // The first move starts the clock; a tap that came too early to count is repeated.
            for (int tries = 0; tries < 3; tries++)
            {
                Click(w, l.Card);
                Thread.Sleep(1000);
                if (Cpu(run.Process, 0.5) > 5) break;
            }
            double from = UnixMs();
            r["clock CPU %"] = Cpu(run.Process, o.Rest);
            double to = UnixMs();
            peak = Math.Max(peak, PeakMb(run.Process));
            Stop(run);
            r["input ms"] = RunStats.Median(run.Perf!.Inputs.Take(5).Select(i => i.LatencyUs / 1000));
            var clock = run.Perf.Frames.Where(f => f.AtMs >= from && f.AtMs <= to).ToList();
            r["clock fps"] = clock.Count / ((to - from) / 1000);
            r["clock alloc B/frame"] = RunStats.Median(clock.Select(f => (double)f.Allocated));
            r["clock work p99 ms"] = RunStats.Percentile(clock.Select(f => f.WorkUs / 1000), 99);
        }
        var busy = new List<FrameSample>();
        using (var run = Launch(t, "--scene", "Scenes/FreeCellScene", "--seed", "1"))
        {
            Thread.Sleep(4000);
            var w = Window("Tavori");
            double from = UnixMs(), until = from + o.Busy * 500;
            while (UnixMs() < until)
            {
                Click(w, l.Hint); Thread.Sleep(1500);
                Click(w, l.Card); Thread.Sleep(1000);
                Click(w, l.New); Thread.Sleep(500);
                Click(w, l.Yes); Thread.Sleep(3500);
            }
            double to = UnixMs();
            peak = Math.Max(peak, PeakMb(run.Process));
            Stop(run);
            busy.AddRange(run.Perf!.Frames.Where(f => f.AtMs >= from && f.AtMs <= to));
        }
        using (var run = Launch(t, "--scene", "Scenes/TavoriScene", "--seed", "1"))
        {
            Thread.Sleep(4000);
            var w = Window("Tavori");
            double from = UnixMs(), until = from + o.Busy * 500;
            Click(w, l.Level);
            Thread.Sleep(2000);
            for (int i = 0; UnixMs() < until; i++)
            {
                Click(w, l.Cells[i % 9]);
                Thread.Sleep(900);
                if (i % 4 == 3) { Click(w, l.MatchHint); Thread.Sleep(900); }
            }
            double to = UnixMs();
            peak = Math.Max(peak, PeakMb(run.Process));
            Stop(run);
            busy.AddRange(run.Perf!.Frames.Where(f => f.AtMs >= from && f.AtMs <= to));
        }
        r["peak MB"] = peak;
        Busy(r, busy, "busy");
        return r;
    }

    /// <summary>
    /// Frame pacing while something moves: intervals between presented frames that follow each other within
    /// a quarter of a second (longer gaps are rests, where nothing is drawn by design).
    /// </summary>
    private static void Busy(Dictionary<string, double> r, List<FrameSample> frames, string name)
    {
        var intervals = new List<double>();
        for (int i = 1; i < frames.Count; i++)
        {
            double d = frames[i].AtMs - frames[i - 1].AtMs;
            if (d < 250) intervals.Add(d);
        }
        r[$"{name} frames"] = frames.Count;
        r[$"{name} interval p50 ms"] = RunStats.Percentile(intervals, 50);
        r[$"{name} interval p99 ms"] = RunStats.Percentile(intervals, 99);
        r[$"{name} interval max ms"] = intervals.Count == 0 ? double.NaN : intervals.Max();
        r[$"{name} late frames %"] = intervals.Count == 0 ? double.NaN : 100.0 * intervals.Count(d => d > 1000.0 / 60 * 1.5) / intervals.Count;
        var work = frames.Select(f => f.WorkUs / 1000).ToList();
        r[$"{name} work p50 ms"] = RunStats.Percentile(work, 50);
        r[$"{name} work p99 ms"] = RunStats.Percentile(work, 99);
        r[$"{name} work max ms"] = work.Count == 0 ? double.NaN : work.Max();
        r[$"{name} frames over 4 ms"] = work.Count(w => w > 4);
        r[$"{name} alloc-free frames %"] = frames.Count == 0 ? double.NaN : 100.0 * frames.Count(f => f.Allocated == 0) / frames.Count;
    }
}

internal readonly record struct FrameSample(double AtMs, double WorkUs, long Allocated);
internal readonly record struct Input(double AtMs, double LatencyUs);

internal sealed class Perf
{
    public double First = double.NaN;
    public List<FrameSample> Frames = new();
    public List<Input> Inputs = new();

    public static Perf Read(string file)
    {
        var p = new Perf();
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ');
            switch (f[0])
            {
                case "first": p.First = double.Parse(f[1], inv); break;
                case "frame": p.Frames.Add(new FrameSample(double.Parse(f[1], inv), double.Parse(f[2], inv), long.Parse(f[3], inv))); break;
                case "input": p.Inputs.Add(new Input(double.Parse(f[1], inv), double.Parse(f[2], inv))); break;
            }
        }
        return p;
    }
}

internal static class RunStats
{
    public static double Percentile(IEnumerable<double> values, double p)
    {
        var s = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (s.Length == 0) return double.NaN;
        double rank = p / 100 * (s.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return s[lo] + (s[hi] - s[lo]) * (rank - lo);
    }

    public static double Median(IEnumerable<double> values) => Percentile(values, 50);
}

internal static class BenchReport
{
    public static string Markdown(Options o, Dictionary<string, List<Dictionary<string, double>>> results)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine($"Window benchmark, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {o.Runs} runs, rest windows {o.Rest} s, busy {o.Busy} s.");
        sb.AppendLine("Each cell: min / median / max over the runs; \"x floor\" is the game's median over the bare window's median of the same build.");
        sb.AppendLine();
        var names = results.Keys.ToList();
        var metrics = results.Values.SelectMany(l => l.SelectMany(d => d.Keys)).Distinct().ToList();
        sb.AppendLine("| metric | " + string.Join(" | ", names) + " |");
        sb.AppendLine("|---|" + string.Concat(names.Select(_ => "---|")));
        foreach (var m in metrics)
        {
            sb.Append("| ").Append(m).Append(" |");
            foreach (var n in names)
            {
                var v = results[n].Where(d => d.ContainsKey(m)).Select(d => d[m]).ToList();
                if (v.Count == 0) { sb.Append(" – |"); continue; }
                string F(double d) => double.IsNaN(d) ? "–" : Math.Abs(d) >= 100 ? d.ToString("0", inv) : d.ToString("0.##", inv);
                sb.Append($" {F(v.Min())} / {F(RunStats.Median(v))} / {F(v.Max())}");
                var bare = names.FirstOrDefault(b => b.StartsWith("bare", StringComparison.Ordinal) && b.Split(' ')[1] == n.Split(' ')[1]);
                if (n.StartsWith("game", StringComparison.Ordinal) && bare != null)
                {
                    var floor = results[bare].Where(d => d.ContainsKey(m)).Select(d => d[m]).ToList();
                    double fm = floor.Count > 0 ? RunStats.Median(floor) : double.NaN, gm = RunStats.Median(v);
                    if (fm > 0 && !double.IsNaN(fm)) sb.Append($" ({(gm / fm).ToString("0.##", inv)} x floor)");
                }
                sb.Append(" |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
