/*
 * Maps each path to a provider delegate that runs only when the path is first loaded. Register has
 * to come before Load, and later loads return the same object. A cached Template is therefore
 * shared, while each Instantiate call runs its build delegate again.
 */
namespace Tavori.Engine;

/// <summary>A node builder: makes a fresh copy of a prefabricated subtree under a parent.</summary>
public sealed class Template(string name, Func<Node, Node> build)
{
    public string Name { get; } = name;

    public Node Instantiate(Node parent) => build(parent);
}

/// <summary>Resources by path ("Images/TavoriCard", "Prefabs/Num"), made on first load and cached.</summary>
public sealed class ResourceCache
{
    private readonly Dictionary<string, Func<object>> _providers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    public int LoadCount { get; private set; }

    public void Register(string path, Func<object> provider)
    {
        _providers[path] = provider;
        // Without this, a path registered again would keep giving the object its former provider
        // made.
        _cache.Remove(path);
    }

    public void RegisterSheet(string path, string texturePath, int columns, int rows) =>
        Register(path, () => new SpriteSheet(texturePath, columns, rows));

    public void RegisterTemplate(string path, Func<Node, Node> build) =>
        Register(path, () => new Template(path, build));

    public bool Contains(string path) => _providers.ContainsKey(path);

    public T Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue(path, out var hit)) return (T)hit;
        if (!_providers.TryGetValue(path, out var make))
            throw new KeyNotFoundException($"No resource at \"{path}\".");
        var made = make();
        // A provider that throws is neither counted nor cached, so the next load runs it again.
        LoadCount++;
        _cache[path] = made;
        // The cast comes after caching: a wrong T throws InvalidCastException, but the object
        // stays for later loads.
        return (T)made;
    }
}
