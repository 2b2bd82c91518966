using System.Diagnostics;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// A virtual X server of its own on a free display number, large enough for every window size the tests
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
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start on any display number.");
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<XServer>;
