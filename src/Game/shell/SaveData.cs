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

    public static void Save(SaveData data)
    {
        var json = ToJson(data);
        var services = App.Services;
        services.Prefs.SetString(DATA_KEY, json);
        services.Prefs.Save();
        services.Log.Info("[Save]" + json);
    }

    /// <summary>
    /// The stored record, or null when there is none. A stored text that is not a JSON object counts as
    /// none: it is kept aside (a file in the data folder, else the log) with one error line.
    /// </summary>
    public static SaveData? Load()
    {
        var services = App.Services;
        var text = services.Prefs.GetString(DATA_KEY);
        if (text.Length == 0) return null;
        var data = FromJson(text);
        if (data is null)
        {
            KeepAside(services, text);
            return null;
        }
        services.Log.Info("[Load]" + text);
        return data;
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

    // A JSON number that always shows a fractional part or an exponent (1 is written 1.0).
    private static string Real(float v)
    {
        var s = v.ToString("R", CultureInfo.InvariantCulture);
        return s.IndexOfAny(['.', 'E', 'e']) < 0 ? s + ".0" : s;
    }

    /// <summary>Parses a stored text; null when it is not a JSON object. Missing or mistyped keys stay at zero values.</summary>
    public static SaveData? FromJson(string text)
    {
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
                var v = p.Value;
                switch (p.Name)
                {
                    case "pVersion": d.pVersion = Int(v); break;
                    case "pHiScoreN": d.pHiScoreN = Int(v); break;
                    case "pHiScoreF": d.pHiScoreF = Int(v); break;
                    case "pPlayer": d.pPlayer = Int(v); break;
                    case "pVolumeSe": d.pVolumeSe = Float(v); break;
                    case "pVolumeBgm": d.pVolumeBgm = Float(v); break;
                    case "pNicName": d.pNicName = v.ValueKind == JsonValueKind.String ? v.GetString() : null; break;
                }
            }
            return d;
        }
    }

    private static int Int(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    private static float Float(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : 0f;

    private static void KeepAside(Services services, string text)
    {
        var log = services.Log;
        if (services.DataFolder is { } folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
                string path;
                int n = 1;
                do path = System.IO.Path.Combine(folder, $"{DATA_KEY}.bad-{n++}.txt");
                while (File.Exists(path));
                File.WriteAllText(path, text);
                log.Error($"[Load] stored record is not a JSON object; defaults used, the text kept aside as {path}");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"[Load] stored record is not a JSON object; defaults used ({e.Message}); the text was: {text}");
                return;
            }
        }
        log.Error("[Load] stored record is not a JSON object; defaults used; the text was: " + text);
    }
}
