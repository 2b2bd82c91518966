namespace Tavori.Engine;

/// <summary>String preferences. An absent key reads as the empty text.</summary>
public interface IPrefStore
{
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes the store out; false (and an error in the log) when it could not be written.</summary>
    bool Save();
    /// <summary>
    /// How a save combines this process's value of <paramref name="key"/> with one another process stored
    /// meanwhile: merge(mine, stored) gives the value written. A store no other process writes ignores it.
    /// </summary>
    void SetMerge(string key, Func<string, string, string> merge) { }
}

public sealed class MemoryPrefStore : IPrefStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    /// <summary>When set, Save fails (for fault tests).</summary>
    public bool FailSaves { get; set; }

    public string GetString(string key) => _values.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);

    public bool Save()
    {
        if (FailSaves) return false;
        SaveCount++;
        return true;
    }
}
