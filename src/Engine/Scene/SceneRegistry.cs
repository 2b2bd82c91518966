namespace Tavori.Engine;

/// <summary>Scenes registered by resource path ("Scenes/TitleScene"), each built in code under a fresh root set.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Host>> _builders = new(StringComparer.Ordinal);

    public void Register(string path, Action<Host> build) => _builders[path] = build;

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>Forgets a scene; false when it was not registered.</summary>
    public bool Unregister(string path) => _builders.Remove(path);

    public IEnumerable<string> Paths => _builders.Keys;

    internal Action<Host>? Get(string path) => _builders.TryGetValue(path, out var b) ? b : null;

    /// <summary>The scene's name: the last segment of its path.</summary>
    public static string NameOf(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
