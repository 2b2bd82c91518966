/*
 * Measures programs from outside while scripted clicks drive them, and turns the numbers into a
 * Markdown table. The top-level code parses the options, starts a virtual screen, lets
 * Bench.Calibrate find the controls once, then measures every target in every run. The methods of
 * Bench share one pattern: Launch, wait, Click, read /proc while the process lives, Stop, and only
 * then read Perf, because the timings file is read in Stop. Unix milliseconds are the common clock
 * that ties the bench's time windows to the frames the programs log. Each measurement is a
 * dictionary of metric names, which BenchReport merges into rows.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

// The window benchmark: the game and a bare MonoGame window, each as the framework-dependent build and the
// Native AOT build (and an earlier build of the game beside them), with the desktop's own FreeCell games for
// reference, started under one Xvfb, one process at a time, measured from outside through /proc, X and
// xdotool and from inside through the programs' --perf timings. See bench/README.md.
var o = Options.Parse(args);
// Disposal runs in reverse order, so the bench ends its session bus before the screen goes away.
using var x = VirtualScreen.Start();
Console.WriteLine($"Xvfb on {x.Display}; {o.Runs} runs; rest {o.Rest} s; busy {o.Busy} s");
using var bench = new Bench(o, x.Display, x.Pid);
// One layout serves every game target, so all game builds must place their controls at the same
// points. Options.Parse has made sure that a game target exists.
var layout = bench.Calibrate(o.Targets.First(t => t.Kind == TargetKind.Game));
var results = new Dictionary<string, List<Dictionary<string, double>>>();
foreach (var t in o.Targets) results[t.Name] = new();
// Targets alternate within a run, so a slow drift of the machine touches all of them rather than
// the last one alone.
for (int run = 1; run <= o.Runs; run++)
    foreach (var t in o.Targets)
    {
        var r = t.Kind switch
        {
            TargetKind.Game => bench.Game(t, layout),
            TargetKind.Desktop => bench.Desktop(t),
            _ => bench.Bare(t),
        };
        results[t.Name].Add(r);
        Console.WriteLine($"run {run} {t.Name}: " + string.Join(", ", r.Select(kv => $"{kv.Key}={kv.Value.ToString("0.###", CultureInfo.InvariantCulture)}")));
        // Written after every measurement, so an interrupted benchmark leaves what it measured.
        if (o.Out != null) File.WriteAllText(o.Out, BenchReport.Markdown(o, results));
        if (o.Raw != null) File.WriteAllText(o.Raw, JsonSerializer.Serialize(results, Json));
    }
var report = BenchReport.Markdown(o, results);
Console.WriteLine(report);
// With --runs 0 the loop writes nothing, and these two writes still leave a report with an empty
// table.
if (o.Out != null) File.WriteAllText(o.Out, report);
if (o.Raw != null) File.WriteAllText(o.Raw, JsonSerializer.Serialize(results, Json));
return 0;

internal static partial class Program
{
    /// <summary>
    /// Metrics may be NaN, which the serializer refuses with an exception unless named literals are
    /// allowed.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };
}

/// <summary>
/// The kind picks the measuring method in the main loop and, in Launch, the arguments and
/// environment a program gets.
/// </summary>
internal enum TargetKind { Bare, Game, Desktop }

/// <summary>
/// A program measured: its column name, the file started and the arguments before the bench's own, what kind
/// of program it is, and its build ("dotnet", "AOT"; the desktop games' is "desktop").
/// </summary>
internal sealed record BenchTarget(string Name, string File, string[] Prefix, TargetKind Kind, string Build)
{
    public bool Game => Kind == TargetKind.Game;
}

internal sealed class Options
{
    public int Runs = 7;
    /// <summary>
    /// Both are in seconds. Busy is split evenly between the two games: 60 gives 30 s of FreeCell
    /// and 30 s of the match.
    /// </summary>
    public double Rest = 10, Busy = 60;
    public string? Out, Raw;
    public List<BenchTarget> Targets = new();

    public static Options Parse(string[] args)
    {
        var o = new Options();
        string? gameDll = null, gameAot = null, bareDll = null, bareAot = null, beforeDll = null, beforeAot = null;
        bool desktop = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Steps the loop's own index past the value, so the value is not parsed as an option.
            // When none is left the index stays put and the message names the option itself.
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
                case "--before-dll": beforeDll = V(); break;
                case "--before-aot": beforeAot = V(); break;
                case "--desktop": desktop = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // The names are also data: BenchReport finds a game's floor by the prefix "bare" and an
        // equal second word, so "game AOT" is set against "bare AOT". Keep both words when
        // renaming. The order of these lines is the order of measurement and of the columns.
        if (bareDll != null) o.Targets.Add(new("bare dotnet", "dotnet", [Path.GetFullPath(bareDll)], TargetKind.Bare, "dotnet"));
        if (beforeDll != null) o.Targets.Add(new("before dotnet", "dotnet", [Path.GetFullPath(beforeDll)], TargetKind.Game, "dotnet"));
        if (gameDll != null) o.Targets.Add(new("game dotnet", "dotnet", [Path.GetFullPath(gameDll)], TargetKind.Game, "dotnet"));
        if (bareAot != null) o.Targets.Add(new("bare AOT", Path.GetFullPath(bareAot), [], TargetKind.Bare, "AOT"));
        if (beforeAot != null) o.Targets.Add(new("before AOT", Path.GetFullPath(beforeAot), [], TargetKind.Game, "AOT"));
        if (gameAot != null) o.Targets.Add(new("game AOT", Path.GetFullPath(gameAot), [], TargetKind.Game, "AOT"));
        if (desktop)
        {
            // The desktop's FreeCell games, each in a home of its own per launch (no settings carried over).
            if (File.Exists("/usr/games/sol")) o.Targets.Add(new("sol FreeCell", "/usr/games/sol", ["--variation", "freecell"], TargetKind.Desktop, "desktop"));
            if (File.Exists("/usr/games/kpat")) o.Targets.Add(new("kpat FreeCell", "/usr/games/kpat", ["--gametype", "freecell"], TargetKind.Desktop, "desktop"));
        }
        // Calibrate reads the control positions from a running game, so not even the bare window
        // can be measured without one.
        if (!o.Targets.Any(t => t.Game)) throw new ArgumentException("--game-dll or --game-aot is needed");
        return o;
    }
}

/// <summary>Screen points of the controls the scripted input presses, read from the game's state report.</summary>
internal sealed record Layout(
    (int x, int y) New, (int x, int y) Yes, (int x, int y) Hint, (int x, int y) Card,
    (int x, int y) Level, (int x, int y)[] Cells, (int x, int y) MatchHint,
    (int x, int y) StartFreeCell, (int x, int y) StartTavori, (int x, int y) Quit, (int x, int y) AdClose);

internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _p;
    public string Display { get; }
    public int Pid => _p.Id;

    private VirtualScreen(Process p, string display) { _p = p; Display = display; }

    public static VirtualScreen Start()
    {
        // With -displayfd Xvfb picks a free display number itself and prints it to the given
        // descriptor, here standard output, once it is ready for clients.
        var p = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        // Standard error is read and dropped; an unread pipe would fill up and block the server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Blocks until the number arrives, which also serves as the wait for readiness. A server
        // that exits early closes the pipe and gives null. A line "99" becomes the display ":99".
        var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
        return new VirtualScreen(p, ":" + line.Trim());
    }

    public void Dispose()
    {
        if (!_p.HasExited) { _p.Kill(); _p.WaitForExit(5000); }
        _p.Dispose();
    }
}

internal sealed partial class Bench(Options o, string display, int xServerPid) : IDisposable
{
    // A session bus for the desktop games that want one (KPatience), started once.
    private Process? _bus;
    /// <summary>
    /// Null until the first desktop game is launched; a bench without such games starts no bus.
    /// </summary>
    private string? _busAddress;

    public void Dispose()
    {
        // The pattern covers both a bus that was never started and one that has already ended.
        if (_bus is { HasExited: false }) { _bus.Kill(); _bus.WaitForExit(5000); }
        _bus?.Dispose();
    }

    private string BusAddress()
    {
        if (_busAddress != null) return _busAddress;
        // With --nofork the daemon stays this process's child, so Dispose can kill it. The first
        // line it prints is its address.
        _bus = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1")
        {
            UseShellExecute = false, RedirectStandardOutput = true,
        })!;
        return _busAddress = _bus.StandardOutput.ReadLine() ?? throw new InvalidOperationException("no session bus");
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which gives a program no chance to write its timings.
    /// Stop needs a gentler signal and takes it from libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SysKill(int pid, int sig);

    /// <summary>
    /// Kept as a double so that dividing whole ticks by it keeps the fraction.
    /// </summary>
    private static readonly double ClockTicks = 100;   // USER_HZ on Linux
    /// <summary>
    /// Counts launches, so each gets a temporary directory of its own and starts without the files
    /// of the one before.
    /// </summary>
    private int _n;

    /// <summary>
    /// Wall-clock time, because these values are compared with timestamps written by other
    /// processes.
    /// </summary>
    private static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// One started program with its temporary files. Perf stays null until Stop has read the
    /// timings. Dispose releases the handle and deletes the directory but does not end the process,
    /// so Stop has to come first.
    /// </summary>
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
            // The files are only leftovers, so an I/O error while deleting them must not end the
            // benchmark.
            try { File.Delete(PerfFile); Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Argument order matters: the prefix comes first, since for a "dotnet" target it holds the
    /// assembly to run, then the bench's own options, then the caller's.
    /// </summary>
    private BenchRun Launch(BenchTarget t, params string[] args)
    {
        var tmp = Path.Combine(Path.GetTempPath(), $"windowbench-{Environment.ProcessId}-{_n++}");
        Directory.CreateDirectory(tmp);
        var psi = new ProcessStartInfo(t.File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in t.Prefix) psi.ArgumentList.Add(a);
        var perf = Path.Combine(tmp, "perf.txt");
        if (t.Kind == TargetKind.Desktop)
        {
            var home = Path.Combine(tmp, "home");
            Directory.CreateDirectory(home);
            // The same directory serves as XDG_RUNTIME_DIR, which by its specification must be
            // accessible to its owner alone.
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(home, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            psi.Environment["HOME"] = home;
            psi.Environment["XDG_RUNTIME_DIR"] = home;
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = BusAddress();
        }
        else
        {
            psi.ArgumentList.Add("--perf");
            psi.ArgumentList.Add(perf);
        }
        if (t.Game) { psi.ArgumentList.Add("--data"); psi.ArgumentList.Add(Path.Combine(tmp, "data")); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Taken just before the start, so "first frame ms" includes the creation of the process
        // and the loading of its runtime.
        double start = UnixMs();
        var p = Process.Start(psi)!;
        // Both redirected streams are drained. Otherwise a talkative program would fill the pipe
        // and stall in the middle of a measurement.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new BenchRun { Process = p, StartMs = start, PerfFile = perf, DataDir = tmp };
    }

    private static void Stop(BenchRun r, bool timings = true)
    {
        // Signal 15 is SIGTERM, on which the program is expected to exit in order and write its
        // timings. After ten seconds it is killed, and if no file was written the exception below
        // ends the benchmark rather than record a run without data.
        if (!r.Process.HasExited) SysKill(r.Process.Id, 15);
        if (!r.Process.WaitForExit(10000)) { r.Process.Kill(); r.Process.WaitForExit(5000); }
        if (!timings) return;
        r.Perf = File.Exists(r.PerfFile) ? Perf.Read(r.PerfFile) : throw new InvalidOperationException("no timings written");
    }

    /// <summary>CPU ticks of each thread, by thread id, with its group (the main thread as "main").</summary>
    private static Dictionary<string, (string group, long ticks)> ThreadTicks(Process p)
    {
        var ticks = new Dictionary<string, (string, long)>();
        // A thread can end between the listing and the read; its file is then gone and it is left
        // out.
        foreach (var task in Directory.EnumerateDirectories($"/proc/{p.Id}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(task, "stat")); }
            catch (IOException) { continue; }
            // The thread name stands in parentheses and may itself hold spaces or brackets, so
            // splitting starts after the last one. f[0] is then the state, the third field of the
            // stat format, which makes f[11] and f[12] fields 14 and 15: user and system time in
            // ticks.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var id = Path.GetFileName(task);
            // On Linux the main thread's id equals the process id.
            string group = id == p.Id.ToString(CultureInfo.InvariantCulture) ? "main"
                : ThreadGroup(stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')]);
            ticks[id] = (group, long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture));
        }
        return ticks;
    }

    /// <summary>Ticks a group of threads used between two readings (a thread started meanwhile from zero; one ended is not seen).</summary>
    private static long GroupTicks(Dictionary<string, (string group, long ticks)> before, Dictionary<string, (string group, long ticks)> after, string group) =>
        after.Where(t => t.Value.group == group).Sum(t => t.Value.ticks - (before.TryGetValue(t.Key, out var b) ? b.ticks : 0));

    /// <summary>Mesa's rasteriser threads as one group ("llvmpipe-0" …), every other thread as "other".</summary>
    private static string ThreadGroup(string comm) => comm.StartsWith("llvmpipe", StringComparison.Ordinal) ? "llvmpipe" : "other";

    /// <summary>
    /// Reads the whole process by its id, for the X server, of which Bench knows no more than that.
    /// The kernel's total also includes threads that have ended, which ThreadTicks cannot see.
    /// </summary>
    private static long ProcessTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The same user plus system total for a launched program. It must still be running, since its
    /// /proc entry goes away with it.
    /// </summary>
    private static long CpuTicks(Process p)
    {
        var stat = File.ReadAllText($"/proc/{p.Id}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// VmHWM is the highest resident size so far, given in kB: "VmHWM: 204800 kB" gives 200. It
    /// covers the process's whole life, so it is read last, yet before Stop. NaN means the line was
    /// missing.
    /// </summary>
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
        // Blocks for the whole window. 250 ticks over 10 s are 2.5 s of processor time, so 25 %; a
        // program busy on several threads can pass 100.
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
        // Waiting for each xdotool to finish keeps moves, presses and releases in the order they
        // were sent.
        p.WaitForExit(10000);
    }

    private string Window(string name)
    {
        // A window may appear late, so up to 100 searches are made with 50 ms between them. The
        // anchored pattern demands the exact title, and the first id found wins.
        for (int i = 0; i < 100; i++)
        {
            var psi = new ProcessStartInfo("xdotool", ["search", "--name", $"^{name}$"]) { UseShellExecute = false, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            // The output is read to its end before waiting for the exit; the other way round a
            // full pipe could block both sides.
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
        // With --window the coordinates count from the window's corner, as the points in Layout
        // do, so the window's place on the screen does not matter.
        Xdo("mousemove", "--window", window, at.x.ToString(CultureInfo.InvariantCulture), at.y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(30);
        Xdo("mousedown", "1");
        Thread.Sleep(holdMs);
        Xdo("mouseup", "1");
    }

    /// <summary>
    /// Starts the game three times, for the FreeCell table, the match and the title, and reads
    /// control positions from the JSON file that --state names. Each instance is stopped before the
    /// next one starts, because they share that file and the window title.
    /// </summary>
    public Layout Calibrate(BenchTarget game)
    {
        var state = Path.Combine(Path.GetTempPath(), $"windowbench-{Environment.ProcessId}-state.json");
        (int, int) Centre(JsonElement node)
        {
            // The rectangle is x, y, width, height: [10, 20, 100, 40] has its centre at (60, 40).
            var r = node.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            return ((int)(r[0] + r[2] / 2), (int)(r[1] + r[3] / 2));
        }
        // Reads the file anew on each call, so a call made after a click sees the controls that
        // click brought up.
        JsonElement[] Nodes() => JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("nodes").EnumerateArray().ToArray();
        JsonElement Node(JsonElement[] nodes, string pathEnd) =>
            nodes.First(n => n.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal));

        // Seed 1 must match the seed of the FreeCell launches in Game, or the card found here
        // would not be at that point there.
        using var fc = Launch(game, "--scene", "Scenes/FreeCellScene", "--seed", "1", "--state", state);
        Thread.Sleep(5000);
        var w = Window("Tavori");
        var nodes = Nodes();
        // Takes the card with the largest y, the lowest on the screen, so no other card of the
        // table lies further down.
        var card = nodes.Where(n => CardName().IsMatch(n.GetProperty("name").GetString()!))
            .OrderByDescending(n => n.GetProperty("rect")[1].GetDouble()).First();
        var (newB, hint, cardAt) = (Centre(Node(nodes, "NewButton")), Centre(Node(nodes, "HintButton")), Centre(card));
        var quit = Centre(Node(nodes, "QuitButton"));
        // The Yes button is read while its panel is open, so New is clicked first. Session reuses
        // the same point to confirm Quit.
        Click(w, newB);
        Thread.Sleep(1200);
        var yes = Centre(Node(Nodes(), "YesNo/Panel/Yes"));
        Stop(fc);

        using var tv = Launch(game, "--scene", "Scenes/TavoriScene", "--seed", "1", "--state", state);
        Thread.Sleep(4000);
        nodes = Nodes();
        // The strength choice and the nine board cells are read from one report, taken before any
        // click.
        var level = Centre(Node(nodes, "SelLevel/Panel/Level0/Label"));
        var cells = Enumerable.Range(0, 9).Select(i => Centre(Node(nodes, $"Player1Area/Board/Buttons/Btn{i}"))).ToArray();
        var matchHint = Centre(Node(nodes, "BottomBar/HintBtn"));
        Stop(tv);

        using var title = Launch(game, "--state", state);
        Thread.Sleep(4000);
        nodes = Nodes();
        var (startFreeCell, startTavori) = (Centre(Node(nodes, "StartFreeCell")), Centre(Node(nodes, "StartTavori")));
        var screen = JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Stop(title);
        File.Delete(state);
        // The house advert's close button, 520 layout units below the middle of the 1920-unit-high canvas; on
        // the title with no advert shown the same point is empty (between the second game's card and Quit).
        var adClose = ((int)(screen[0] / 2), (int)(screen[1] / 2 + screen[1] * 520 / 1920));
        var layout = new Layout(newB, yes, hint, cardAt, level, cells, matchHint, startFreeCell, startTavori, quit, adClose);
        Console.WriteLine($"layout: {layout}");
        return layout;
    }

    /// <summary>
    /// Matches whole names such as "C3_07": one digit, an underscore, two digits.
    /// </summary>
    [GeneratedRegex(@"^C\d_\d\d$")]
    private static partial Regex CardName();

    /// <summary>
    /// Measures the floor in two launches, one at rest with a few clicks and one redrawing all the
    /// time. Its metric names repeat those of Game on purpose: BenchReport can only set a value
    /// against the floor when both have the same key.
    /// </summary>
    public Dictionary<string, double> Bare(BenchTarget t)
    {
        var r = new Dictionary<string, double>();
        using (var run = Launch(t))
        {
            Thread.Sleep(3000);
            var w = Window("BareWindow");
            r["rest %"] = Cpu(run.Process, o.Rest);
            // The pauses let each click be answered by a redraw of its own before the next one
            // comes.
            for (int i = 0; i < 5; i++) { Click(w, (270, 480)); Thread.Sleep(400); }
            r["peak MB"] = PeakMb(run.Process);
            Stop(run);
            // Both are Unix milliseconds. The value is NaN if the log held no "first" line.
            r["first frame ms"] = run.Perf!.First - run.StartMs;
            r["input ms"] = RunStats.Median(run.Perf.Inputs.Select(i => i.LatencyUs / 1000));
        }
        using (var run = Launch(t, "--busy"))
        {
            Thread.Sleep(2000);
            // Frames outside this window, from starting up and shutting down, are filtered out of
            // the pacing numbers below.
            double from = UnixMs();
            // Redrawing at 60 fps: the floor for the FreeCell clock, which changes the picture every frame.
            r["clock CPU %"] = Cpu(run.Process, o.Rest);
            double to = UnixMs();
            // Each launch is a new process with its own high-water mark, so the larger of the two
            // is kept.
            r["peak MB"] = Math.Max(r["peak MB"], PeakMb(run.Process));
            Stop(run);
            Busy(r, run.Perf!.Frames.Where(f => f.AtMs >= from && f.AtMs <= to).ToList(), "busy");
        }
        return r;
    }

    /// <summary>
    /// Uses four launches: the title at rest, FreeCell at rest and with its clock, then play in
    /// each of the two games. Session adds a fifth. "peak MB" is the highest of the first four,
    /// while the session's peak has its own key.
    /// </summary>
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
            // A closing sample after the loop completes the last interval.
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
                // A slice counts as quiet when no frame was presented in it or within 50 ms on
                // either side. The margin keeps out work done just before a presentation or just
                // after it.
                var (a, b) = (slices[i - 1].at - 50, slices[i].at + 50);
                if (frames.Any(f => f >= a && f <= b)) continue;
                quietS += (slices[i].at - slices[i - 1].at) / 1000;
                quietTicks += slices[i].ticks - slices[i - 1].ticks;
            }
            r["title between effects %"] = quietS > 0 ? quietTicks / ClockTicks / quietS * 100 : double.NaN;
            // Whole cycles of the text effect: from the first effect's start to the last one's (a frame after a
            // rest of half a second or more starts an effect).
            var starts = frames.Where((f, i) => i > 0 && f - frames[i - 1] > 500 && f >= slices[0].at && f <= slices[^1].at).ToList();
            // One start marks no whole cycle. The key is then left out, and the report passes over
            // runs without it.
            if (starts.Count >= 2)
            {
                // Takes the samples nearest to the first and last start. 40 ticks between starts 8
                // s apart are 0.4 s of work, so 5 %.
                var a = slices.MinBy(s => Math.Abs(s.at - starts[0]));
                var b = slices.MinBy(s => Math.Abs(s.at - starts[^1]));
                r["title cycle %"] = b.at > a.at ? (b.ticks - a.ticks) / ClockTicks / ((b.at - a.at) / 1000) * 100 : double.NaN;
            }
            // The first logged frame is reported by itself, since Session leaves it out of its
            // counts of slow frames.
            var first = run.Perf.Frames[0];
            r["first frame work ms"] = first.WorkUs / 1000;
            r["first frame alloc MB"] = first.Allocated / 1048576.0;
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
                // A running clock redraws constantly, so more than 5 % over half a second is taken
                // as proof that the move counted. Otherwise the tap is repeated, three times at
                // most.
                Click(w, l.Card);
                Thread.Sleep(1000);
                if (Cpu(run.Process, 0.5) > 5) break;
            }
            double from = UnixMs();
            // The thread and X server readings enclose the same window as Cpu, so the shares can
            // be set beside the total. They are divided by the measured span, which also contains
            // the time the readings took.
            var threadsBefore = ThreadTicks(run.Process);
            long xBefore = ProcessTicks(xServerPid);
            r["clock CPU %"] = Cpu(run.Process, o.Rest);
            var threadsAfter = ThreadTicks(run.Process);
            long xAfter = ProcessTicks(xServerPid);
            double to = UnixMs();
            double span = (to - from) / 1000;
            foreach (var group in new[] { "main", "llvmpipe", "other" })
                r[$"clock CPU {group} %"] = GroupTicks(threadsBefore, threadsAfter, group) / ClockTicks / span * 100;
            r["clock Xvfb %"] = (xAfter - xBefore) / ClockTicks / span * 100;
            peak = Math.Max(peak, PeakMb(run.Process));
            Stop(run);
            // The five hint clicks come before the card taps, so the first five inputs are the
            // presses made at rest.
            r["input ms"] = RunStats.Median(run.Perf!.Inputs.Take(5).Select(i => i.LatencyUs / 1000));
            var clock = run.Perf.Frames.Where(f => f.AtMs >= from && f.AtMs <= to).ToList();
            r["clock fps"] = clock.Count / ((to - from) / 1000);
            r["clock alloc B/frame"] = RunStats.Median(clock.Select(f => (double)f.Allocated));
            r["clock work p99 ms"] = RunStats.Percentile(clock.Select(f => f.WorkUs / 1000), 99);
        }
        // Collects frames from two separate launches. The gap between them lasts seconds, so Busy
        // drops it as a rest and does not count it as a late frame.
        var busy = new List<FrameSample>();
        using (var run = Launch(t, "--scene", "Scenes/FreeCellScene", "--seed", "1"))
        {
            Thread.Sleep(4000);
            var w = Window("Tavori");
            // Half of the busy seconds, in milliseconds. The limit is tested once a round, so the
            // last round may run past it; the end time is read afterwards and takes that round in.
            double from = UnixMs(), until = from + o.Busy * 500;
            while (UnixMs() < until)
            {
                // One round asks for a hint, plays the card, asks for a new deal and confirms it.
                // The last pause leaves time for the cards to be dealt.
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
            // A strength has to be chosen before the board takes taps, so this comes ahead of the
            // loop.
            Click(w, l.Level);
            Thread.Sleep(2000);
            for (int i = 0; UnixMs() < until; i++)
            {
                // Goes round the nine cells without knowing which are legal; a hint follows every
                // fourth tap, at i = 3, 7, 11.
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
        Session(t, l, r);
        return r;
    }

    /// <summary>
    /// One session as a player has it: the title, a switch to FreeCell and a move, back to the title (closing
    /// the house advert if it shows), a switch to the match and a few taps. Its peak memory, the largest frame
    /// of the switch to FreeCell (work and allocation), and the frames after the first whose work is over 8 ms.
    /// </summary>
    private void Session(BenchTarget t, Layout l, Dictionary<string, double> r)
    {
        using var run = Launch(t);
        Thread.Sleep(3000);
        var w = Window("Tavori");
        // Taken before the click, so the frames that load the new scene fall inside the window
        // that ends 2.5 s after it.
        double switchFrom = UnixMs();
        Click(w, l.StartFreeCell);
        Thread.Sleep(2500);
        double switchTo = UnixMs();
        Thread.Sleep(3500);
        Click(w, l.Card);
        Thread.Sleep(2000);
        Click(w, l.Quit);
        Thread.Sleep(1000);
        Click(w, l.Yes);
        Thread.Sleep(3500);
        Click(w, l.AdClose);
        Thread.Sleep(1500);
        Click(w, l.StartTavori);
        Thread.Sleep(4500);
        Click(w, l.Level);
        Thread.Sleep(2000);
        for (int i = 0; i < 4; i++) { Click(w, l.Cells[i]); Thread.Sleep(900); }
        // Read before Stop, while /proc still has the process.
        r["session peak MB"] = PeakMb(run.Process);
        Stop(run);
        var frames = run.Perf!.Frames;
        var sw = frames.Where(f => f.AtMs >= switchFrom && f.AtMs <= switchTo).ToList();
        if (sw.Count > 0)
        {
            // Work and allocation are maximised separately, so the two numbers may come from
            // different frames. With no frame in the window both keys are left out.
            var largest = sw.MaxBy(f => f.WorkUs);
            r["switch frame work max ms"] = largest.WorkUs / 1000;
            r["switch frame alloc max MB"] = sw.Max(f => f.Allocated) / 1048576.0;
        }
        var after = frames.Skip(1).ToList();
        // The limit is in microseconds: 8,000 is 8 ms. The first frame is skipped here but does
        // count in the share of allocation-free frames below.
        r["session frames over 8 ms"] = after.Count(f => f.WorkUs > 8000);
        r["session work max ms"] = after.Count == 0 ? double.NaN : after.Max(f => f.WorkUs) / 1000;
        r["session alloc-free frames %"] = frames.Count == 0 ? double.NaN : 100.0 * frames.Count(f => f.Allocated == 0) / frames.Count;
    }

    /// <summary>
    /// A desktop FreeCell game: its first picture (the table's green seen on the screen, polled through X), its
    /// rest on a fresh deal, the CPU after one move (a card dragged from the first column to the first free cell,
    /// which starts the clock of the game that has one), and its peak memory.
    /// </summary>
    public Dictionary<string, double> Desktop(BenchTarget t)
    {
        var r = new Dictionary<string, double>();
        // The two games lay out their windows differently, so the name's prefix selects the set of
        // points.
        bool kpat = t.Name.StartsWith("kpat", StringComparison.Ordinal);
        // Points on the 1280 x 1024 screen for each game's window at its first size: felt below the columns,
        // the first column's top card, the first free cell.
        var (felt, card, cell) = kpat ? ((450, 680), (97, 560), (97, 140)) : ((400, 545), (50, 440), (50, 140));
        using var run = Launch(t);
        // Polling starts straight after the launch, as these programs log no first frame of their
        // own. If no green shows within 20 s the result is NaN, which the report prints as a dash.
        double painted = XScreen.WaitFor(display, felt, IsFelt, 20000);
        r["first frame ms"] = painted - run.StartMs;
        Thread.Sleep(3000);
        r["rest %"] = Cpu(run.Process, o.Rest);
        // No --window here: the points are screen coordinates. The button stays down through a
        // stop halfway and goes up over the free cell, so the game sees a movement and not a jump.
        Xdo("mousemove", card.Item1.ToString(CultureInfo.InvariantCulture), card.Item2.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
        Thread.Sleep(100);
        Xdo("mousemove", card.Item1.ToString(CultureInfo.InvariantCulture), "300");
        Thread.Sleep(100);
        Xdo("mousemove", cell.Item1.ToString(CultureInfo.InvariantCulture), cell.Item2.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdo("mouseup", "1");
        Thread.Sleep(1500);
        r["clock CPU %"] = Cpu(run.Process, o.Rest);
        r["peak MB"] = PeakMb(run.Process);
        // Desktop games were not given --perf, so asking for timings would throw.
        Stop(run, timings: false);
        return r;
    }

    private static bool IsFelt(int rgb)
    {
        // Splits 0xRRGGBB. 0x2E8B57 gives 46, 139 and 87, where green leads both others by more
        // than 30, so it passes; white or grey has no such lead and fails.
        int red = (rgb >> 16) & 255, green = (rgb >> 8) & 255, blue = rgb & 255;
        return green > red + 30 && green > blue + 30;
    }

    /// <summary>
    /// Frame pacing while something moves: intervals between presented frames that follow each other within
    /// a quarter of a second (longer gaps are rests, where nothing is drawn by design).
    /// </summary>
    private static void Busy(Dictionary<string, double> r, List<FrameSample> frames, string name)
    {
        // The frames must be in time order, since each interval is the difference from the frame
        // before.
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
        // Late means longer than one and a half frames at 60 Hz, which is 25 ms: an interval of
        // 16.7 ms is on time and one of 33.3 ms is late.
        r[$"{name} late frames %"] = intervals.Count == 0 ? double.NaN : 100.0 * intervals.Count(d => d > 1000.0 / 60 * 1.5) / intervals.Count;
        var work = frames.Select(f => f.WorkUs / 1000).ToList();
        r[$"{name} work p50 ms"] = RunStats.Percentile(work, 50);
        r[$"{name} work p99 ms"] = RunStats.Percentile(work, 99);
        r[$"{name} work max ms"] = work.Count == 0 ? double.NaN : work.Max();
        // A plain count, so it grows with the length of the busy phase, unlike the percentages
        // around it.
        r[$"{name} frames over 4 ms"] = work.Count(w => w > 4);
        r[$"{name} alloc-free frames %"] = frames.Count == 0 ? double.NaN : 100.0 * frames.Count(f => f.Allocated == 0) / frames.Count;
    }
}

/// <summary>Pixels of the X screen read through Xlib.</summary>
internal static class XScreen
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Unix ms when the pixel at <paramref name="at"/> first passes the test, polled every 2 ms; NaN after the timeout.</summary>
    public static double WaitFor(string display, (int x, int y) at, Func<int, bool> test, int timeoutMs)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            // The root window spans the whole screen, so the point is in screen coordinates and no
            // window has to be found first.
            var root = XDefaultRootWindow(d);
            var clock = Stopwatch.StartNew();
            while (clock.ElapsedMilliseconds < timeoutMs)
            {
                // ZPixmap; a 24-bit screen has 32 bits a pixel, the image's data pointer 16 bytes in.
                var image = XGetImage(d, root, at.x, at.y, 1, 1, nuint.MaxValue, 2);
                // Without an image there is nothing to read or free, and the next poll tries
                // again.
                if (image != IntPtr.Zero)
                {
                    var data = Marshal.ReadIntPtr(image, 16);
                    int pixel = Marshal.ReadInt32(data);
                    // The pixels and the image structure are separate allocations. Both are freed
                    // on each poll, or polling every 2 ms would pile up memory.
                    XFree(data);
                    XFree(image);
                    // The mask drops the unused top byte, so the test sees 0xRRGGBB alone.
                    if (test(pixel & 0xFFFFFF)) return (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
                }
                Thread.Sleep(2);
            }
            return double.NaN;
        }
        finally { XCloseDisplay(d); }
    }
}

/// <summary>
/// AtMs is Unix milliseconds, WorkUs microseconds and Allocated bytes; the metrics convert them to
/// ms and MB.
/// </summary>
internal readonly record struct FrameSample(double AtMs, double WorkUs, long Allocated);
internal readonly record struct Input(double AtMs, double LatencyUs);

internal sealed class Perf
{
    /// <summary>
    /// Stays NaN when the file has no such line, and the NaN carries through to the metric instead
    /// of passing for zero.
    /// </summary>
    public double First = double.NaN;
    public List<FrameSample> Frames = new();
    public List<Input> Inputs = new();

    public static Perf Read(string file)
    {
        var p = new Perf();
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(file))
        {
            // Fields are split at single spaces and the first one names the record. "frame 1000.5
            // 2300 0" is a frame at 1000.5 ms with 2.3 ms of work and no allocation. Lines with
            // other names are passed over.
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
        // NaN values are dropped first, so one failed reading does not spoil a median. If nothing
        // is left the result is NaN.
        var s = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (s.Length == 0) return double.NaN;
        // Interpolates between neighbours. For 1, 2, 3, 4 at 50 the rank is 1.5, halfway between
        // the second and the third value, so 2.5. A whole rank has lo equal to hi and gives that
        // value exactly.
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
        sb.AppendLine("Each cell: min / median / max over the runs; \"x floor\" is the game's median (before: the earlier build's) over the bare window's median of the same build.");
        sb.AppendLine();
        var names = results.Keys.ToList();
        // Takes the names from all runs of all targets, in order of first appearance, so a metric
        // that one kind of program has still gets its row.
        var metrics = results.Values.SelectMany(l => l.SelectMany(d => d.Keys)).Distinct().ToList();
        sb.AppendLine("| metric | " + string.Join(" | ", names) + " |");
        sb.AppendLine("|---|" + string.Concat(names.Select(_ => "---|")));
        foreach (var m in metrics)
        {
            sb.Append("| ").Append(m).Append(" |");
            foreach (var n in names)
            {
                // Runs that lack the metric are left out; a target that never had it gets a dash.
                var v = results[n].Where(d => d.ContainsKey(m)).Select(d => d[m]).ToList();
                if (v.Count == 0) { sb.Append(" – |"); continue; }
                // From 100 upwards decimals are dropped: 123.4 prints as 123, 5.678 as 5.68.
                string F(double d) => double.IsNaN(d) ? "–" : Math.Abs(d) >= 100 ? d.ToString("0", inv) : d.ToString("0.##", inv);
                sb.Append($" {F(v.Min())} / {F(RunStats.Median(v))} / {F(v.Max())}");
                // Compares second words, so each target name needs at least two. The desktop games
                // find no partner and get no ratio.
                var bare = names.FirstOrDefault(b => b.StartsWith("bare", StringComparison.Ordinal) && b.Split(' ')[1] == n.Split(' ')[1]);
                if ((n.StartsWith("game", StringComparison.Ordinal) || n.StartsWith("before", StringComparison.Ordinal)) && bare != null)
                {
                    var floor = results[bare].Where(d => d.ContainsKey(m)).Select(d => d[m]).ToList();
                    double fm = floor.Count > 0 ? RunStats.Median(floor) : double.NaN, gm = RunStats.Median(v);
                    // A floor of zero or NaN gives no usable ratio, so none is printed. A game
                    // median of 12 over a floor of 8 prints as 1.5 x floor.
                    if (fm > 0 && !double.IsNaN(fm)) sb.Append($" ({(gm / fm).ToString("0.##", inv)} x floor)");
                }
                sb.Append(" |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
