using System.Text.Json;

namespace Tavori.Engine;

/// <summary>How a store found its file when it was made.</summary>
public enum PrefLoad
{
    /// <summary>No file yet: the store starts empty.</summary>
    NoFile,
    /// <summary>The file was read.</summary>
    Loaded,
    /// <summary>The file was read and unusable, or was a link or a special file: moved aside as it was; the store starts empty.</summary>
    KeptAside,
    /// <summary>The file could not be read (no permission, an I/O error, too large): left untouched and never saved over in this run.</summary>
    Unreadable,
}

/// <summary>
/// Preferences kept as one JSON object of strings in a file of the data folder. Every data file of the game
/// is one of these (prefs.json, and each new one beside it), so all of them are opened and saved alike:
/// <list type="bullet">
/// <item>the file is read only if it is a regular file, never through a link, and at most <see cref="MaxFileBytes"/>;</item>
/// <item>a file read and found unusable (or a link or a special file in its place) is moved aside as it was, never deleted;</item>
/// <item>a file that could not be read is left untouched, and this store then never saves over it;</item>
/// <item>a save takes the folder's lock, reads what is stored now (another copy of the game may have saved
///   since), keeps the keys it did not change as stored, merges the ones it did (see <see cref="SetMerge"/>),
///   writes a new temporary file under a fresh name, flushes it to disk and renames it over the old one.</item>
/// </list>
/// </summary>
public sealed class FilePrefStore : IPrefStore
{
    /// <summary>The largest file the store reads; a larger one counts as unreadable.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>How long a save waits for another process's hold on the folder, by default.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private Dictionary<string, string> _values = new(StringComparer.Ordinal);
    // Keys set or deleted here since the file was last read or written.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, string>> _merges = new(StringComparer.Ordinal);
    private readonly LogSink? _log;
    private readonly Func<string, Stream>? _createTemporary;
    private readonly Func<string, (FileRead, byte[]?, string?)> _read;

    public FilePrefStore(string path, LogSink? log = null) : this(path, log, null, null) { }

    /// <summary>For fault tests: how the file is read, and how the temporary file is created.</summary>
    internal FilePrefStore(string path, LogSink? log, Func<string, (FileRead, byte[]?, string?)>? read, Func<string, Stream>? createTemporary)
    {
        FilePath = path;
        _log = log;
        _read = read ?? (p => SafeFile.Read(p, MaxFileBytes));
        _createTemporary = createTemporary;
        Load();
    }

    public string FilePath { get; }
    /// <summary>How long a save waits for another process's hold on the folder before it fails (and is retried by the next).</summary>
    public TimeSpan LockTimeout { get; set; } = LockWait;
    public PrefLoad LoadResult { get; private set; }
    /// <summary>Where an unusable file was moved, if one was.</summary>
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
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        _changed.Add(key);
    }

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _changed.Add(key);
    }

    /// <summary>
    /// How a save combines this store's value of <paramref name="key"/> with the one stored by another
    /// process since this one last read or wrote the file: merge(mine, stored) gives the value written.
    /// Without a merge, a key changed here is written as it is here.
    /// </summary>
    public void SetMerge(string key, Func<string, string, string> merge) => _merges[key] = merge;

    private void Load()
    {
        var (result, bytes, why) = _read(FilePath);
        switch (result)
        {
            case FileRead.Missing:
                LoadResult = PrefLoad.NoFile;
                return;
            case FileRead.Unreadable:
                NotReadable(why);
                return;
            // A folder may hold anything and is left alone; a link or a pipe holds nothing of its own and is moved as it is.
            case FileRead.NotRegular when Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null:
                NotReadable(why);
                return;
            case FileRead.NotRegular:
                KeepAsideOrStop(why!, $"[Prefs] {FilePath} is {why}: kept aside as ");
                return;
        }
        if (TryParse(bytes!, _values))
        {
            LoadResult = PrefLoad.Loaded;
            return;
        }
        _values.Clear();
        KeepAsideOrStop("not a preference file", "[Prefs] unreadable preference file kept aside as ");
    }

    private void NotReadable(string? why)
    {
        LoadResult = PrefLoad.Unreadable;
        _log?.Error($"[Prefs] cannot read {FilePath} ({why}): running on defaults; the file is left as it is and not saved over in this run");
    }

    // A file that cannot be moved aside is not saved over either: its bytes would be lost.
    private void KeepAsideOrStop(string problem, string error)
    {
        KeptAsidePath = SafeFile.KeepAside(FilePath);
        if (KeptAsidePath is null)
        {
            NotReadable($"{problem}, and it cannot be moved aside");
            return;
        }
        LoadResult = PrefLoad.KeptAside;
        _log?.Error(error + KeptAsidePath);
    }

    /// <summary>Reads a JSON object of strings into <paramref name="into"/>; false for anything else (a byte-order mark is allowed).</summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.WithoutBom(bytes).ToArray());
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
        // A lone surrogate escape ("\ud800") is valid JSON that no string can hold.
        catch (InvalidOperationException) { return false; }
    }

    public bool Save()
    {
        // Said once when the store was made.
        if (LoadResult == PrefLoad.Unreadable) return false;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            using (SafeFile.LockFolder(dir, LockTimeout))
            {
                var merged = MergeWithStored();
                SafeFile.ReplaceAtomically(FilePath, Serialize(merged), _createTemporary);
                // Under the lock no other save is between its write and its rename: what is left was killed there.
                foreach (var left in SafeFile.LeftTemporaries(FilePath)) File.Delete(left);
                _values = merged;
                _changed.Clear();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"[Prefs] cannot save {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>What is stored now, with this store's changes on top.</summary>
    private Dictionary<string, string> MergeWithStored()
    {
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        var (result, bytes, why) = _read(FilePath);
        if (result == FileRead.Unreadable) throw new IOException($"the stored file cannot be read to merge with ({why}); it is left as it is");
        if (result == FileRead.NotRegular || (result == FileRead.Read && !TryParse(bytes!, stored)))
        {
            // Damaged or replaced since it was read: kept aside like a bad file at start.
            var aside = SafeFile.KeepAside(FilePath) ?? throw new IOException("the stored file is unusable and cannot be moved aside");
            _log?.Error($"[Prefs] unreadable preference file kept aside as {aside}");
            result = FileRead.Missing;
        }
        // Nothing stored (or nothing usable): everything this store holds is written.
        if (result == FileRead.Missing) return new Dictionary<string, string>(_values, StringComparer.Ordinal);
        var merged = new Dictionary<string, string>(stored, StringComparer.Ordinal);
        foreach (var key in _changed)
        {
            if (!_values.TryGetValue(key, out var mine)) { merged.Remove(key); continue; }
            merged[key] = _merges.TryGetValue(key, out var merge) && stored.TryGetValue(key, out var theirs) && theirs != mine
                ? merge(mine, theirs)
                : mine;
        }
        return merged;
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
