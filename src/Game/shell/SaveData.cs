using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The one persisted record: high scores and a few settings, stored as one JSON object under
/// <see cref="DATA_KEY"/>, its keys in field order, without white space.
/// </summary>
public sealed class SaveData
{
    public const string DATA_KEY = "TavoriDat";
    public const int VERSION = 0;

    public int pVersion;
    public int pHiScoreN;
    public int pHiScoreF;
    public int pPlayer;
    public float pVolumeSe;
    public float pVolumeBgm;
    public string? pNicName;

    public static void Init(SaveData data)
    {
        data.pVersion = VERSION;
        data.pHiScoreN = 0;
        data.pHiScoreF = 0;
        data.pPlayer = 0;
        data.pVolumeSe = 1.0f;
        data.pVolumeBgm = 1.0f;
        data.pNicName = "";
    }

    /// <summary>
    /// Stores the record and writes the store out. Another copy of the game may have saved since: each high
    /// score keeps the greater of the two, and <paramref name="data"/> takes the merged values. A stored text
    /// this copy could not fully read is kept aside before it is replaced.
    /// </summary>
    public static void Save(SaveData data)
    {
        var services = App.Services;
        var prefs = services.Prefs;
        if (mUnread is { } unread)
        {
            mUnread = null;
            KeepAside(services, unread.text, UnreadFields(unread.fields));
        }
        var json = ToJson(data);
        prefs.SetMerge(DATA_KEY, Merge);
        prefs.SetString(DATA_KEY, json);
        prefs.Save();
        var stored = prefs.GetString(DATA_KEY);
        if (stored != json && Read(stored, out _) is { } merged)
        {
            data.pHiScoreN = merged.pHiScoreN;
            data.pHiScoreF = merged.pHiScoreF;
            json = stored;
        }
        services.Log.Info("[Save]" + json);
    }

    /// <summary>
    /// The stored record, or null when there is none. A stored text that is not a JSON object counts as
    /// none: it is kept aside (a file in the data folder, else the log) with one error line. Fields that are
    /// there but cannot be read load at their zero values, and the text is kept aside at the next save.
    /// </summary>
    public static SaveData? Load()
    {
        var services = App.Services;
        var text = services.Prefs.GetString(DATA_KEY);
        if (text.Length == 0) return null;
        var data = Read(text, out var unread);
        if (data is null)
        {
            KeepAside(services, text, "[Load] stored record is not a JSON object; defaults used");
            return null;
        }
        if (unread.Count > 0) mUnread = (text, unread);
        services.Log.Info("[Load]" + text);
        return data;
    }

    /// <summary>A high score as the screens show it: one below zero counts as 0.</summary>
    public static int Shown(int score) => Math.Max(0, score);

    // A loaded text with fields that could not be read, kept aside before the first save replaces it.
    private static (string text, List<string> fields)? mUnread;
    // Texts kept aside in this run, so one text is kept once.
    private static readonly HashSet<string> mKept = new(StringComparer.Ordinal);

    private static string UnreadFields(List<string> fields) =>
        $"[Record] stored record field{(fields.Count > 1 ? "s" : "")} {string.Join(", ", fields)} could not be read and would be replaced by this save";

    internal static void ResetStatics()
    {
        mUnread = null;
        mKept.Clear();
    }

    /// <summary>
    /// This copy's record merged with the one stored by another copy since: this copy's fields, with each
    /// high score the greater of the two. A stored text that cannot be read whole is kept aside first.
    /// </summary>
    internal static string Merge(string mine, string stored)
    {
        var m = Read(mine, out _);
        // An empty text is no record at all.
        if (m is null || stored.Length == 0) return mine;
        var s = Read(stored, out var unread);
        if (s is null || unread.Count > 0)
            KeepAside(App.Services, stored, s is null ? "[Record] stored record is not a JSON object; replaced by this copy's" : UnreadFields(unread));
        if (s is null) return mine;
        m.pHiScoreN = Math.Max(m.pHiScoreN, s.pHiScoreN);
        m.pHiScoreF = Math.Max(m.pHiScoreF, s.pHiScoreF);
        return ToJson(m);
    }

    public static string ToJson(SaveData d)
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"pVersion\":").Append(d.pVersion.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"pHiScoreN\":").Append(d.pHiScoreN.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"pHiScoreF\":").Append(d.pHiScoreF.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"pPlayer\":").Append(d.pPlayer.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"pVolumeSe\":").Append(Real(d.pVolumeSe));
        sb.Append(",\"pVolumeBgm\":").Append(Real(d.pVolumeBgm));
        sb.Append(",\"pNicName\":").Append(JsonString(d.pNicName ?? ""));
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>A JSON string literal, quotes and escapes included.</summary>
    internal static string JsonString(string value)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) w.WriteStringValue(value);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // A JSON number that always shows a fractional part or an exponent (1 is written 1.0); a volume is
    // written within 0..1, so nothing is written that a load would not give back.
    private static string Real(float v)
    {
        var s = Volume(v).ToString("R", CultureInfo.InvariantCulture);
        return s.IndexOfAny(['.', 'E', 'e']) < 0 ? s + ".0" : s;
    }

    /// <summary>Parses a stored text; null when it is not a JSON object. Missing or unreadable keys stay at zero values.</summary>
    public static SaveData? FromJson(string text) => Read(text, out _);

    /// <summary>
    /// Parses a stored text; null when it is not a JSON object. <paramref name="unread"/> names the fields
    /// that are there but cannot be read: an integer that is a string, has a fraction or lies beyond the
    /// 32-bit range; a volume that is not a number; a nickname that is not a string or holds no valid text.
    /// Volumes load within 0..1.
    /// </summary>
    public static SaveData? Read(string text, out List<string> unread)
    {
        unread = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var d = new SaveData();
            foreach (var p in root.EnumerateObject())
            {
                string name;
                // A lone surrogate in a key is valid JSON that no string can hold: no key of the record.
                try { name = p.Name; }
                catch (InvalidOperationException) { continue; }
                var v = p.Value;
                bool ok = true;
                switch (name)
                {
                    case "pVersion": ok = Int(v, out d.pVersion); break;
                    case "pHiScoreN": ok = Int(v, out d.pHiScoreN); break;
                    case "pHiScoreF": ok = Int(v, out d.pHiScoreF); break;
                    case "pPlayer": ok = Int(v, out d.pPlayer); break;
                    case "pVolumeSe": ok = Float(v, out d.pVolumeSe); break;
                    case "pVolumeBgm": ok = Float(v, out d.pVolumeBgm); break;
                    case "pNicName": ok = Str(v, out d.pNicName); break;
                }
                if (!ok) unread.Add(name);
            }
            return d;
        }
    }

    // A whole number within the 32-bit range, however written (12, 12.0, 1.2e1); anything else is unreadable.
    private static bool Int(JsonElement v, out int value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out value)) return true;
        if (v.TryGetDecimal(out var m) && m == decimal.Truncate(m) && m >= int.MinValue && m <= int.MaxValue)
        {
            value = (int)m;
            return true;
        }
        return false;
    }

    // Any number: beyond what a float holds it is at the nearer end of 0..1.
    private static bool Float(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        value = v.TryGetDouble(out var d) ? Volume((float)d) : v.GetRawText().StartsWith('-') ? 0 : 1;
        return true;
    }

    private static float Volume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private static bool Str(JsonElement v, out string? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return false;
        try { value = v.GetString(); return true; }
        catch (InvalidOperationException) { return false; }   // a lone surrogate escape
    }

    /// <summary>Keeps a stored text aside as TavoriDat.bad-N.txt in the data folder (else in the log line), once per text.</summary>
    private static void KeepAside(Services services, string text, string why)
    {
        if (!mKept.Add(text)) return;
        var log = services.Log;
        if (services.DataFolder is { } folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
                for (int n = 1; ; n++)
                {
                    var path = System.IO.Path.Combine(folder, $"{DATA_KEY}.bad-{n}.txt");
                    if (SafeFile.Exists(path)) continue;
                    using (var file = SafeFile.CreateNew(path)) file.Write(Encoding.UTF8.GetBytes(text));
                    log.Error($"{why}, the text kept aside as {path}");
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"{why} ({e.Message}); the text was: {text}");
                return;
            }
        }
        log.Error($"{why}; the text was: {text}");
    }
}
