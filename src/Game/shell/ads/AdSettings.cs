using System.Text.Json;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// Deployment settings of the adverts: the interstitial advert unit and the test devices every
/// interstitial request names. Read from a JSON file (assets/Settings/adverts.json beside the program)
/// when <see cref="FilePath"/> is set; otherwise the empty in-memory defaults serve (headless runs).
/// </summary>
public sealed record AdSettings(string InterstitialUnit, IReadOnlyList<string> TestDevices)
{
    public static readonly AdSettings Defaults = new("", Array.Empty<string>());

    /// <summary>The settings file; set by the program before start-up, kept across resets.</summary>
    public static string? FilePath { get; set; }

    /// <summary>The settings file next to the program, if it is there.</summary>
    public static string BesideProgram =>
        System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "Settings", "adverts.json");

    /// <summary>The largest settings file read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Settings from <see cref="FilePath"/>, or the defaults (with an error line when the file is unusable).</summary>
    public static AdSettings Load(LogSink log)
    {
        if (string.IsNullOrEmpty(FilePath)) return Defaults;
        // A pipe or a device in the file's place is refused, not waited on; a link to a settings file is fine here.
        var (result, text, why) = SafeFile.ReadText(FilePath, MaxFileBytes, followLinks: true);
        return result switch
        {
            FileRead.Read => Parse(text!) ?? Fail(log, "not a settings object"),
            FileRead.Missing => Fail(log, "no such file"),
            _ => Fail(log, why ?? "not a regular file"),
        };
    }

    private static AdSettings Fail(LogSink log, string why)
    {
        log.Error($"[Ads] settings {FilePath} unusable ({why}); adverts run without them");
        return Defaults;
    }

    /// <summary>Parses {"interstitialUnit": "...", "testDevices": ["...", "..."]}; null when malformed.</summary>
    public static AdSettings? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("interstitialUnit", out var unit) || unit.ValueKind != JsonValueKind.String) return null;
            var devices = new List<string>();
            if (root.TryGetProperty("testDevices", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) return null;
                foreach (var d in list.EnumerateArray())
                {
                    if (d.ValueKind != JsonValueKind.String) return null;
                    devices.Add(d.GetString()!);
                }
            }
            return new AdSettings(unit.GetString()!, devices);
        }
        catch (JsonException)
        {
            return null;
        }
        // A lone surrogate escape ("\ud800") is valid JSON that no string can hold.
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
