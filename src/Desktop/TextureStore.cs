using Microsoft.Xna.Framework.Graphics;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>PNG textures by path without extension, loaded from the assets folder on first use (premultiplied alpha).</summary>
internal sealed class TextureStore(GraphicsDevice device, string assetsFolder, LogSink log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        var file = Path.Combine(assetsFolder, path + ".png");
        try
        {
            t = Texture2D.FromFile(device, file, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Error($"[Desktop] cannot load texture {file}: {e.Message}");
            t = null;
        }
        _textures[path] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        _textures.Clear();
    }
}
