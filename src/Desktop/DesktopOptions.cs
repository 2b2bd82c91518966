using System.Globalization;

namespace Tavori.Desktop;

/// <summary>Command-line options, for tests and tools only; the game itself reads none of them.</summary>
public sealed class DesktopOptions
{
    public string? Scene { get; private set; }
    public string? DataFolder { get; private set; }
    public int? Seed { get; private set; }
    public string? Language { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Drawn frames before the screenshot is taken.</summary>
    public int Frames { get; private set; } = 1;
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Whether --size was given: it then wins over the size the window had last time.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>File rewritten with a JSON report of the picture each time it is drawn.</summary>
    public string? StatePath { get; private set; }
    /// <summary>File written at exit with frame timings for the window benchmark.</summary>
    public string? PerfPath { get; private set; }
    /// <summary>Every frame drawn in part is compared with the whole frame drawn afresh (tests of the partial redraw).</summary>
    public bool CheckRedraw { get; private set; }
    /// <summary>Game seconds stepped per real second (tests drive animations faster with it); 1 by default.</summary>
    public float TimeScale { get; private set; } = 1;

    /// <summary>
    /// The largest window side taken: 8192 × 8192 opens (in 11 s, 1.7 GB, under the software driver), 16384 × 16384
    /// hangs the driver and larger ones crash it.
    /// </summary>
    public const int MaxSide = 8192;

    /// <summary>Above this a single frame would step more than a few seconds of game time.</summary>
    public const float MaxTimeScale = 64;

    public const string Usage =
        "options: --scene PATH  --data DIR  --seed N  --lang xx  --size WxH  --screenshot FILE.png [--frames N]  --state FILE.json  --perf FILE  --time-scale N  --check-redraw";

    /// <summary>Parses the options; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
                // An empty path, scene or language names nothing.
                if (args[i + 1].Length == 0) throw new ArgumentException($"{name} needs a value, not an empty one");
                return args[++i];
            }
            switch (name)
            {
                case "--scene": o.Scene = Value(); break;
                case "--data": o.DataFolder = Value(); break;
                case "--seed": o.Seed = Int(name, Value()); break;
                case "--lang": o.Language = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--frames":
                    o.Frames = Int(name, Value());
                    if (o.Frames < 1) throw new ArgumentException("--frames must be at least 1");
                    break;
                case "--state": o.StatePath = Value(); break;
                case "--perf": o.PerfPath = Value(); break;
                case "--check-redraw": o.CheckRedraw = true; break;
                case "--time-scale":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !float.IsFinite(scale))
                        throw new ArgumentException($"--time-scale wants a number, not {v}");
                    if (scale <= 0 || scale > MaxTimeScale) throw new ArgumentException($"--time-scale wants a number above 0 and at most {MaxTimeScale}, not {v}");
                    o.TimeScale = scale;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException($"--size wants WxH, not {v}");
                    o.Width = Int(name, parts[0]);
                    o.Height = Int(name, parts[1]);
                    if (o.Width < 1 || o.Height < 1) throw new ArgumentException($"--size wants a positive WxH, not {v}");
                    if (o.Width > MaxSide || o.Height > MaxSide) throw new ArgumentException($"--size takes at most {MaxSide} pixels a side, not {v}");
                    o.SizeGiven = true;
                    break;
                }
                default: throw new ArgumentException($"unknown option {name}");
            }
        }
        return o;
    }

    private static int Int(string name, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n : throw new ArgumentException($"{name} wants a whole number, not {v}");
}
