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

        var system = new FontSystem(new FontSystemSettings
        {
            // A 1024 atlas holds every label of a scene at window sizes; a full atlas opens another.
            TextureWidth = 1024,
            TextureHeight = 1024,
            FontResolutionFactor = 1,
        });
        int added = 0;
        foreach (var (file, bytes) in new[] { (latin, latinBytes), (japanese, japaneseBytes) })
        {
            if (bytes is null) continue;
            try
            {
                system.AddFont(bytes);
                added++;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                log.Error($"[Desktop] cannot load font {file}: {e.Message}");
            }
        }
        if (added == 0) log.Error("[Desktop] no font could be loaded: text will not be drawn");
        else log.Info($"[Desktop] fonts: {latin ?? "-"} + {japanese ?? "-"}");
        Count = added;
        return system;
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
