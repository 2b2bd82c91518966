using FontStashSharp;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// The font chain: a Latin font first, a Japanese one as fallback for the glyphs it lacks. Files come from
/// the assets' Fonts folder (its README names which .ttf is Latin and which Japanese; otherwise their
/// character maps tell); when none is there, common system fonts stand in and the log says so.
/// Font collections (.ttc) are not used: they do not load.
/// </summary>
internal static class Fonts
{
    private static readonly string[] SystemLatin =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] SystemJapanese =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf",
    ];

    /// <summary>
    /// A glyph atlas page's size in pixels. Every label of a scene at a 540 × 960 window, in either language,
    /// fits on one such page (2 MB; the software rasteriser keeps each texture in the process's memory); a full
    /// page opens another, so a larger window takes more pages rather than larger ones.
    /// </summary>
    public const int AtlasWidth = 1024, AtlasHeight = 512;

    /// <summary>The largest font file read.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    public static FontSystem Load(string fontsFolder, LogSink log)
    {
        var (latin, japanese) = Pick(fontsFolder);
        var latinBytes = Usable(latin, log);
        var japaneseBytes = Usable(japanese, log);
        // A damaged font counts as a missing one: a system font stands in.
        if (latinBytes is null && (latin = SystemLatin.FirstOrDefault(f => Usable(f, null) != null)) != null)
        {
            latinBytes = Usable(latin, log);
            log.Info($"[Desktop] no Latin font in {fontsFolder}; using {latin}");
        }
        if (japaneseBytes is null && (japanese = SystemJapanese.FirstOrDefault(f => Usable(f, null) != null)) != null)
        {
            japaneseBytes = Usable(japanese, log);
            log.Info($"[Desktop] no Japanese font in {fontsFolder}; using {japanese}");
        }
        if (latinBytes is null) latin = null;
        if (japaneseBytes is null) japanese = null;

        var settings = new FontSystemSettings
        {
            TextureWidth = AtlasWidth,
            TextureHeight = AtlasHeight,
            FontResolutionFactor = 1,
        };
        // Under --perf the rasterizer's glyphs are counted in the frame trace (the same rasterizer, same settings).
        if (PerfLog.Current != null)
            settings.FontLoader = new TracedFontLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings
            {
                KernelWidth = settings.KernelWidth,
                KernelHeight = settings.KernelHeight,
                UseOldRasterizer = settings.StbTrueTypeUseOldRasterizer,
            });
        var system = new FontSystem(settings);
        int added = 0;
        _system = system;
        _log = log;
        _later = null;
        _covered.Clear();
        _firstBytes = null;
        foreach (var (file, bytes) in new[] { (latin, latinBytes), (japanese, japaneseBytes) })
        {
            if (bytes is null) continue;
            // Behind a Latin font, the Japanese one (3.5 MB, and as much again once read into the rasterizer)
            // waits until a text needs a character the Latin one lacks; checked now, read again then.
            if (added > 0 && file == japanese)
            {
                _later = file;
                added++;
                continue;
            }
            if (Add(system, file!, bytes, log))
            {
                added++;
                _firstBytes = bytes;
            }
        }
        if (added == 0) log.Error("[Desktop] no font could be loaded: text will not be drawn");
        else log.Info($"[Desktop] fonts: {latin ?? "-"} + {japanese ?? "-"}");
        Count = added;
        return system;
    }

    private static bool Add(FontSystem system, string file, byte[] bytes, LogSink log)
    {
        try
        {
            system.AddFont(bytes);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            log.Error($"[Desktop] cannot load font {file}: {e.Message}");
            return false;
        }
    }

    private static FontSystem? _system;
    private static LogSink? _log;
    private static string? _later;
    // The first font's file, for its character map; and the characters looked up in it.
    private static byte[]? _firstBytes;
    private static readonly Dictionary<char, bool> _covered = new();

    /// <summary>The second font is still to be added to the chain when a text first needs it.</summary>
    public static bool SecondWaiting => _later != null;

    /// <summary>
    /// Adds the waiting second font before a text with a character the first font lacks is laid out (a glyph
    /// looked up before would be kept as missing).
    /// </summary>
    public static void EnsureFor(ReadOnlySpan<char> text)
    {
        if (_later is null) return;
        foreach (char c in text)
        {
            if (c < 0x80 || c == '\n') continue;
            if (!_covered.TryGetValue(c, out bool covered))
                _covered[c] = covered = _firstBytes != null && FontCoverage.Covers(_firstBytes, c);
            if (covered) continue;
            var file = _later;
            _later = null;
            _covered.Clear();
            _firstBytes = null;
            bool added = Usable(file, _log) is { } bytes && _system != null && _log != null && Add(_system, file, bytes, _log);
            if (!added) Count--;
            return;
        }
    }

    /// <summary>The font file's bytes if it is a regular file holding a sound TrueType font, else null (said in the log when given one).</summary>
    private static byte[]? Usable(string? file, LogSink? log)
    {
        if (file is null) return null;
        var (result, bytes, why) = SafeFile.Read(file, MaxFileBytes, followLinks: true);
        if (result == FileRead.Missing) return null;
        var problem = bytes is null ? why : FontCheck.Problem(bytes);
        if (problem is null) return bytes;
        log?.Error($"[Desktop] cannot use font {file}: {problem}");
        return null;
    }

    /// <summary>Fonts loaded into the chain.</summary>
    public static int Count { get; private set; }

    /// <summary>
    /// The Latin and Japanese .ttf in the folder: as its README names them, else by what they cover —
    /// the Japanese font has kana and kanji, the Latin one Latin letters without kana.
    /// </summary>
    internal static (string? latin, string? japanese) Pick(string folder)
    {
        if (!Directory.Exists(folder)) return (null, null);
        var files = Directory.GetFiles(folder, "*.ttf", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0) return (null, null);
        string? latin = null, japanese = null;

        foreach (var readme in Directory.GetFiles(folder, "README*", SearchOption.TopDirectoryOnly))
            foreach (var line in (SafeFile.ReadText(readme, 1 << 20, followLinks: true).text ?? "").Split('\n'))
            {
                var named = files.FirstOrDefault(f => line.Contains(Path.GetFileName(f), StringComparison.OrdinalIgnoreCase));
                if (named is null) continue;
                if (japanese is null && line.Contains("japanese", StringComparison.OrdinalIgnoreCase)) japanese = named;
                else if (latin is null && line.Contains("latin", StringComparison.OrdinalIgnoreCase)) latin = named;
            }
        if (latin != null && japanese != null) return (latin, japanese);

        var cover = files.ToDictionary(f => f, f =>
        {
            var bytes = SafeFile.Read(f, MaxFileBytes, followLinks: true).bytes ?? [];
            return (latin: FontCoverage.Covers(bytes, 'A') && FontCoverage.Covers(bytes, '0'),
                kana: FontCoverage.Covers(bytes, 'あ') && FontCoverage.Covers(bytes, '漢'));
        });
        japanese ??= files.FirstOrDefault(f => f != latin && cover[f].kana);
        latin ??= files.FirstOrDefault(f => f != japanese && cover[f].latin && !cover[f].kana)
            ?? files.FirstOrDefault(f => f != japanese && cover[f].latin);
        return (latin, japanese);
    }
}
