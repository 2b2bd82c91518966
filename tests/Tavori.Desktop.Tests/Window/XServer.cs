using System.Diagnostics;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// The X display a window test runs on: a virtual X server of its own (Xvfb) with a screen of the size
/// asked for, or, without Xvfb, the existing <c>DISPLAY</c> as it is (its size read from the server).
/// With neither it throws, so the window tests fail instead of passing quietly.
/// Tests read <see cref="Width"/> and <see cref="Height"/> rather than assume a size.
/// </summary>
/// <remarks>
/// Each test class that takes it as a class fixture gets a server of its own, so classes run side by
/// side; a test that needs another screen size starts one with <see cref="Sized"/>. On a borrowed
/// display the windows of all tests would share one screen and pointer: <see cref="DesktopRun"/> then
/// lets one window at a time on it.
/// </remarks>
public class XServer : IDisposable
{
    /// <summary>The screen of a test that asks for no size: room for the 540 x 960 window and some.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 1024;

    private readonly Process? _xvfb;

    public string Display { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>False on a borrowed display, which other tests' windows share.</summary>
    public bool Own => _xvfb != null;

    public XServer() : this(DefaultWidth, DefaultHeight) { }

    /// <summary>A server of its own with a screen of this size (or the borrowed display as it is).</summary>
    public static XServer Sized(int width, int height) => new(width, height);

    protected XServer(int width, int height)
    {
        var xvfb = Tools.Find("Xvfb");
        if (xvfb is null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d
                : throw new InvalidOperationException("No X display for the window tests: install xvfb (./test.sh does) or set DISPLAY.");
            (Width, Height) = X11.ScreenSize(Display);
            return;
        }
        // Xvfb picks a free display number itself and writes it to standard output once it accepts
        // connections, so servers started side by side never share or race for one.
        var p = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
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
            (Width, Height) = (width, height);
            return;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        throw new InvalidOperationException("Xvfb did not start.");
    }

    /// <summary>
    /// A window size of the same shape as <paramref name="width"/> x <paramref name="height"/> that fits this
    /// screen: the size itself when it fits, else scaled down by the returned factor.
    /// </summary>
    public (int Width, int Height, float Scale) Fit(int width, int height)
    {
        float k = Math.Min(1f, Math.Min(Width / (float)width, Height / (float)height));
        return ((int)MathF.Floor(width * k), (int)MathF.Floor(height * k), k);
    }

    /// <summary>
    /// The options that keep the game's default 540 x 960 window whole on this screen: none when it fits,
    /// else a <c>--size</c> of the same shape that does (a borrowed display may be small).
    /// </summary>
    public string[] WholeWindow()
    {
        var (w, h, k) = Fit(540, 960);
        return k >= 1 ? [] : ["--size", $"{w}x{h}"];
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_xvfb is null) return;
        // A terminated server removes its socket and lock file; a killed one leaves them behind.
        if (!_xvfb.HasExited && SendSignal(_xvfb.Id, 15) == 0) _xvfb.WaitForExit(5000);
        if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb.Dispose();
    }
}

/// <summary>Tests in this collection share one server and run one after another.</summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<XServer>;

/// <summary>A server with a portrait screen of 1600 x 2400, for windows larger than the default screen.</summary>
public sealed class TallScreen() : XServer(1600, 2400);
