using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Tavori.Desktop.Tests.Window;

/// <summary>What the window reported in its state file the last time it drew.</summary>
public sealed record WindowState(string Scene, int Width, int Height, long Frame, long Drawn, string? LastTap,
    IReadOnlyDictionary<string, (float X, float Y, float W, float H, string? Text)> Nodes,
    IReadOnlyDictionary<string, int> Particles,
    IReadOnlySet<string> PlayingEffects)
{
    public (float X, float Y, float W, float H, string? Text) this[string name] => Nodes[name];

    public static WindowState Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        var nodes = new Dictionary<string, (float, float, float, float, string?)>();
        var particles = new Dictionary<string, int>();
        var effects = new HashSet<string>();
        foreach (var n in r.GetProperty("nodes").EnumerateArray())
        {
            var rect = n.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            nodes.TryAdd(n.GetProperty("name").GetString()!,
                (rect[0], rect[1], rect[2], rect[3], n.TryGetProperty("text", out var t) ? t.GetString() : null));
            if (n.TryGetProperty("particles", out var p)) particles.TryAdd(n.GetProperty("name").GetString()!, p.GetInt32());
            if (n.TryGetProperty("effectPlaying", out var e) && e.GetBoolean()) effects.Add(n.GetProperty("name").GetString()!);
        }
        var screen = r.GetProperty("screen").EnumerateArray().Select(e => (int)e.GetSingle()).ToArray();
        return new WindowState(r.GetProperty("scene").GetString()!, screen[0], screen[1],
            r.GetProperty("frame").GetInt64(), r.GetProperty("drawn").GetInt64(),
            r.GetProperty("lastTap").ValueKind == JsonValueKind.Null ? null : r.GetProperty("lastTap").GetString(), nodes, particles, effects);
    }
}

/// <summary>
/// The built desktop executable running on a test display, with its own data folder (a new one, or one
/// given) and state file. On a borrowed display (<see cref="XServer.Own"/> false) one run at a time holds
/// the screen, from its start until it is disposed.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    private static readonly SemaphoreSlim SharedScreen = new(1, 1);
    private static readonly AsyncLocal<int> HeldHere = new();

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly XServer _x;
    private readonly bool _ownsFolder;
    private bool _holdsScreen, _released;

    public string DataFolder { get; }
    public string StatePath { get; }

    private DesktopRun(XServer x, string? dataFolder, string[] args, IReadOnlyDictionary<string, string>? environment = null,
        string[]? command = null, string[]? unset = null)
    {
        _x = x;
        if (!x.Own)
        {
            // A test that already holds the screen (two runs one inside the other) does not wait for itself.
            if (HeldHere.Value == 0)
            {
                if (!SharedScreen.Wait(TimeSpan.FromMinutes(5))) throw new TimeoutException($"the shared display {x.Display} stayed busy");
                _holdsScreen = true;
            }
            HeldHere.Value++;
        }
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("tavori-window-").FullName;
        StatePath = _ownsFolder ? Path.Combine(DataFolder, "state.json") : Path.Combine(Path.GetTempPath(), $"tavori-state-{Guid.NewGuid():N}.json");
        // The pointer waits in the screen's far corner, so no control of the new window starts under it (hovered).
        try { Tools.Run(x.Display, "xdotool", "mousemove", (x.Width - 1).ToString(), (x.Height - 1).ToString()); }
        catch { Release(); throw; }
        command ??= [Executable()];
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1).Concat(args)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(DataFolder);
        psi.ArgumentList.Add("--state");
        psi.ArgumentList.Add(StatePath);
        psi.Environment["DISPLAY"] = x.Display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        // Mesa's software renderer starts a thread per core for every window; with the test classes' windows
        // side by side, one each draws the same pictures with far less load on a shared machine.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null && environment?.ContainsKey("LP_NUM_THREADS") != true)
            psi.Environment["LP_NUM_THREADS"] = "1";
        foreach (var name in unset ?? []) psi.Environment.Remove(name);
        try
        {
            _process = Process.Start(psi)!;
        }
        catch
        {
            Release();
            throw;
        }
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the window on a new, empty data folder (deleted when the run is disposed).</summary>
    public static DesktopRun Start(XServer x, params string[] args) => new(x, null, args);

    /// <summary>Starts the window on the given data folder, which stays when the run is disposed.</summary>
    public static DesktopRun StartOn(XServer x, string dataFolder, params string[] args) => new(x, dataFolder, args);

    /// <summary>Starts the window on the given data folder with environment variables of its own (the audio library's, say).</summary>
    public static DesktopRun StartOn(XServer x, string dataFolder, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(x, dataFolder, args, environment);

    /// <summary>Starts the window on a new data folder without the given environment variables, even where the tests have them.</summary>
    public static DesktopRun StartWithout(XServer x, string[] variables, params string[] args) => new(x, null, args, unset: variables);

    /// <summary>
    /// Starts a command that runs the window (another build of it, or the build under a wrapper such as
    /// setpriv) on the given data folder, which stays when the run is disposed.
    /// </summary>
    public static DesktopRun StartCommand(XServer x, string[] command, string dataFolder, params string[] args) =>
        new(x, dataFolder, args, command: command);

    /// <summary>Every line the program wrote to its standard output and error so far.</summary>
    public IReadOnlyList<string> Lines { get { lock (_output) return _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList(); } }

    public Process Process => _process;

    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>The Desktop build of the same configuration as these tests, found from the solution folder.</summary>
    public static string Executable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tavori.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("cannot find Tavori.slnx above " + AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var exe = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Tavori.Desktop");
        if (!File.Exists(exe)) throw new FileNotFoundException($"build src/Desktop ({config}) first", exe);
        return exe;
    }

    public int WaitForExit(int seconds = 20)
    {
        if (!_process.WaitForExit(seconds * 1000))
            throw new TimeoutException($"the window did not exit within {seconds} s; output:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public WindowState? TryState()
    {
        try { return File.Exists(StatePath) ? WindowState.Parse(File.ReadAllText(StatePath)) : null; }
        catch (IOException) { return null; }
        catch (JsonException) { return null; }
    }

    /// <summary>Polls the state file until the condition holds.</summary>
    public WindowState WaitForState(Func<WindowState, bool> condition, int seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        WindowState? last = null;
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the window exited ({_process.ExitCode}); output:\n{Output}");
            if ((last = TryState()) is { } s && condition(s)) return s;
            Thread.Sleep(25);
        }
        throw new TimeoutException($"state not reached; last: {last}; output:\n{Output}");
    }

    /// <summary>The X window of this process.</summary>
    public ulong WindowId(int seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            try
            {
                var ids = Tools.Text(_x.Display, "xdotool", "search", "--onlyvisible", "--pid", _process.Id.ToString());
                if (ids.Length > 0) return ulong.Parse(ids.Split('\n')[0]);
            }
            catch (InvalidOperationException) { }   // xdotool exits 1 while nothing matches
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no window for process {_process.Id}; output:\n{Output}");
    }

    public void Xdotool(params string[] args) => Tools.Run(_x.Display, "xdotool", args);

    /// <summary>What the X server shows of the window now.</summary>
    public WindowPicture Capture(ulong window) => X11.Capture(_x.Display, window);

    /// <summary>Where the window's inside is on the screen, and its size, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry(ulong window) => X11.Geometry(_x.Display, window);

    /// <summary>Asks the window to close as a window manager does.</summary>
    public void RequestClose(ulong window) => X11.RequestClose(_x.Display, window);

    public TimeSpan CpuTime { get { _process.Refresh(); return _process.TotalProcessorTime; } }

    private void Release()
    {
        if (_x.Own || _released) return;
        _released = true;
        HeldHere.Value--;
        if (_holdsScreen) SharedScreen.Release();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
        Release();
        if (_ownsFolder) { try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } }
        else { try { File.Delete(StatePath); File.Delete(StatePath + ".tmp"); } catch (IOException) { } }
    }
}
