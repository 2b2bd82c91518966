using System.Diagnostics;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// A virtual X server of its own, large enough for every window size the tests
/// use. Without Xvfb it falls back to an existing DISPLAY; with neither, it throws, so the window tests
/// fail instead of passing quietly.
/// </summary>
public sealed class XServer : IDisposable
{
    public const int ScreenWidth = 1600, ScreenHeight = 2400;

    private readonly Process? _xvfb;

    public string Display { get; }

    public XServer()
    {
        var xvfb = Tools.Find("Xvfb");
        if (xvfb is null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY")
                ?? throw new InvalidOperationException("No X display for the window tests: install xvfb (.ci/run does) or set DISPLAY.");
            return;
        }
        // Xvfb picks a free display number itself and writes it to standard output once it accepts
        // connections, so test runs started side by side never share or race for one.
        var p = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int n))
        {
            _xvfb = p;
            Display = $":{n}";
            return;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        throw new InvalidOperationException("Xvfb did not start.");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (_xvfb is null) return;
        // A terminated server removes its socket and lock file; a killed one leaves them behind.
        if (!_xvfb.HasExited && SendSignal(_xvfb.Id, 15) == 0) _xvfb.WaitForExit(5000);
        if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<XServer>;
