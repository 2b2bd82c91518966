namespace Tavori.Engine;

/// <summary>Scenes registered by resource path ("Scenes/TitleScene"), each built in code under a fresh root set.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Host>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<string>> _pictures = new(StringComparer.Ordinal);

    public void Register(string path, Action<Host> build) => _builders[path] = build;

    /// <summary>
    /// Registers a scene with the pictures it can show (texture paths): a window decodes them ahead, while the
    /// scene before it fades out, so the switch draws without waiting for them.
    /// </summary>
    public void Register(string path, Action<Host> build, IReadOnlyList<string> pictures)
    {
        _builders[path] = build;
        _pictures[path] = pictures;
    }

    /// <summary>The pictures registered for a scene; none when it has no list.</summary>
    public IReadOnlyList<string> PicturesOf(string path) => _pictures.TryGetValue(path, out var p) ? p : [];

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>Forgets a scene; false when it was not registered.</summary>
    public bool Unregister(string path)
    {
        _pictures.Remove(path);
        return _builders.Remove(path);
    }

    public IEnumerable<string> Paths => _builders.Keys;

    internal Action<Host>? Get(string path) => _builders.TryGetValue(path, out var b) ? b : null;

    /// <summary>The scene's name: the last segment of its path.</summary>
    public static string NameOf(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
