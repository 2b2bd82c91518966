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

    public static FontSystem Load(string fontsFolder, LogSink log)
    {
        var (latin, japanese) = Pick(fontsFolder);
        if (latin is null && (latin = SystemLatin.FirstOrDefault(File.Exists)) != null)
            log.Info($"[Desktop] no Latin font in {fontsFolder}; using {latin}");
        if (japanese is null && (japanese = SystemJapanese.FirstOrDefault(File.Exists)) != null)
            log.Info($"[Desktop] no Japanese font in {fontsFolder}; using {japanese}");

        var system = new FontSystem(new FontSystemSettings
        {
            // A 1024 atlas holds every label of a scene at window sizes; a full atlas opens another.
            TextureWidth = 1024,
            TextureHeight = 1024,
            FontResolutionFactor = 1,
        });
        int added = 0;
        foreach (var file in new[] { latin, japanese })
        {
            if (file is null) continue;
            try
            {
                system.AddFont(File.ReadAllBytes(file));
                added++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                log.Error($"[Desktop] cannot load font {file}: {e.Message}");
            }
        }
        if (added == 0) log.Error("[Desktop] no font could be loaded: text will not be drawn");
        else log.Info($"[Desktop] fonts: {latin ?? "-"} + {japanese ?? "-"}");
        Count = added;
        return system;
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
            foreach (var line in File.ReadLines(readme))
            {
                var named = files.FirstOrDefault(f => line.Contains(Path.GetFileName(f), StringComparison.OrdinalIgnoreCase));
                if (named is null) continue;
                if (japanese is null && line.Contains("japanese", StringComparison.OrdinalIgnoreCase)) japanese = named;
                else if (latin is null && line.Contains("latin", StringComparison.OrdinalIgnoreCase)) latin = named;
            }
        if (latin != null && japanese != null) return (latin, japanese);

        var cover = files.ToDictionary(f => f, f =>
        {
            var bytes = File.ReadAllBytes(f);
            return (latin: FontCoverage.Covers(bytes, 'A') && FontCoverage.Covers(bytes, '0'),
                kana: FontCoverage.Covers(bytes, 'あ') && FontCoverage.Covers(bytes, '漢'));
        });
        japanese ??= files.FirstOrDefault(f => f != latin && cover[f].kana);
        latin ??= files.FirstOrDefault(f => f != japanese && cover[f].latin && !cover[f].kana)
            ?? files.FirstOrDefault(f => f != japanese && cover[f].latin);
        return (latin, japanese);
    }
}
