using System.Text;
using System.Text.Json;

namespace Tavori.Engine;

/// <summary>
/// Preferences kept as one JSON object of strings in a file. Saving writes a temporary file beside it,
/// flushes it to disk and renames it over the old one, so an interrupted save leaves the previous file
/// whole. A file that cannot be read as such an object is moved aside (never deleted) and the store
/// starts empty.
/// </summary>
public sealed class FilePrefStore : IPrefStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly LogSink? _log;

    public FilePrefStore(string path, LogSink? log = null)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved, if one was.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>User data folder: $XDG_DATA_HOME/<paramref name="app"/>, else ~/.local/share/<paramref name="app"/>.</summary>
    public static string DefaultFolder(string app)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, app);
    }

    public string GetString(string key) => _values.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) { _log?.Error($"[Prefs] cannot read {FilePath}: {e.Message}"); return; }
        if (TryParse(bytes, _values)) return;
        _values.Clear();
        KeptAsidePath = KeepAside(FilePath);
        _log?.Error($"[Prefs] unreadable preference file kept aside as {KeptAsidePath ?? "(could not move)"}");
    }

    internal static bool TryParse(byte[] bytes, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return false;
                into[p.Name] = p.Value.GetString() ?? "";
            }
            return true;
        }
        catch (JsonException) { return false; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Moves a file to a fresh "name.bad-N" beside it; returns the new path or null.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            for (int n = 1; n < 10000; n++)
            {
                var aside = $"{path}.bad-{n}";
                if (File.Exists(aside)) continue;
                File.Move(path, aside);
                return aside;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    public bool Save()
    {
        var tmp = FilePath + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var json = Serialize(_values);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"[Prefs] cannot save {FilePath}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    internal static byte[] Serialize(Dictionary<string, string> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
