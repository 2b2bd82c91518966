using System.Numerics;
using System.Text.Json;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// A small JSON picture of what is drawn, for window tests: scene, screen size, frames, the last tapped
/// node, the keys dispatched so far, the last one and whether something took it, the focused control (while the
/// focus ring shows), the control under the pointer, the cursor, the textures, glyph atlases and render targets
/// alive, and every shown node with an image, text or particles (name, path, screen rectangle, text, live
/// particles, whether its text effect plays). Written to a temporary file and renamed, so a reader never sees
/// half of it.
/// </summary>
internal static class StateReport
{
    /// <summary>What the window holds on the graphics device: pictures, glyph atlases, render targets.</summary>
    public readonly record struct Resources(int Textures, int Atlases, int RenderTargets);

    /// <summary>
    /// Where the memory goes, for measuring: the textures alive (size and format), the glyph atlases, the
    /// render targets' pixels, the decode buffer kept between pictures, and the managed heap.
    /// </summary>
    public sealed record MemoryDetail(
        IEnumerable<(string path, int width, int height, Microsoft.Xna.Framework.Graphics.SurfaceFormat format)> Textures,
        IEnumerable<(int width, int height)> Atlases, long RenderTargetBytes, long DecodeBufferBytes);

    public static void Write(string path, Host host, long drawn, Resources resources = default, MemoryDetail? memory = null)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", host.ActiveSceneName);
            w.WriteStartArray("screen");
            w.WriteNumberValue(host.ScreenSize.X);
            w.WriteNumberValue(host.ScreenSize.Y);
            w.WriteEndArray();
            w.WriteNumber("frame", host.FrameCount);
            w.WriteNumber("drawn", drawn);
            var tap = host.Pointer.LastTapTarget;
            if (tap is null) w.WriteNull("lastTap"); else w.WriteString("lastTap", tap.Path);
            w.WriteNumber("keys", host.Keyboard.Count);
            if (host.Keyboard.Last is { } key)
            {
                w.WriteString("lastKey", key.press.ToString());
                w.WriteBoolean("keyTaken", key.taken);
            }
            else w.WriteNull("lastKey");
            var focus = host.Focus.RingShown ? host.Focus.Current : null;
            if (focus is null) w.WriteNull("focus"); else w.WriteString("focus", focus.Node.Path);
            var hover = host.Pointer.Hovered;
            if (hover is null) w.WriteNull("hover"); else w.WriteString("hover", hover.Node.Path);
            w.WriteString("cursor", host.Pointer.Cursor.ToString());
            w.WriteStartObject("resources");
            w.WriteNumber("textures", resources.Textures);
            w.WriteNumber("atlases", resources.Atlases);
            w.WriteNumber("renderTargets", resources.RenderTargets);
            w.WriteEndObject();
            if (memory != null) Memory(w, memory);
            w.WriteStartArray("nodes");
            foreach (var root in DrawOrder.Roots(host)) Nodes(w, host, root);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

    private static void Memory(Utf8JsonWriter w, MemoryDetail m)
    {
        w.WriteStartObject("memory");
        long textureBytes = 0;
        w.WriteStartArray("textures");
        foreach (var (path, width, height, format) in m.Textures)
        {
            long bytes = (long)width * height * BytesPerPixel(format);
            textureBytes += bytes;
            w.WriteStartObject();
            w.WriteString("path", path);
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteString("format", format.ToString());
            w.WriteNumber("bytes", bytes);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("textureBytes", textureBytes);
        long atlasBytes = 0;
        w.WriteStartArray("atlases");
        foreach (var (width, height) in m.Atlases)
        {
            atlasBytes += (long)width * height * 4;
            w.WriteStartArray();
            w.WriteNumberValue(width);
            w.WriteNumberValue(height);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteNumber("atlasBytes", atlasBytes);
        w.WriteNumber("renderTargetBytes", m.RenderTargetBytes);
        w.WriteNumber("decodeBufferBytes", m.DecodeBufferBytes);
        var gc = GC.GetGCMemoryInfo();
        w.WriteStartObject("gc");
        w.WriteNumber("heapBytes", gc.HeapSizeBytes);
        w.WriteNumber("committedBytes", gc.TotalCommittedBytes);
        w.WriteNumber("fragmentedBytes", gc.FragmentedBytes);
        w.WriteNumber("promotedBytes", gc.PromotedBytes);
        w.WriteNumber("totalMemory", GC.GetTotalMemory(false));
        w.WriteNumber("collections0", GC.CollectionCount(0));
        w.WriteNumber("collections2", GC.CollectionCount(2));
        // The collector's own settings as it runs with them (name: value).
        w.WriteStartObject("settings");
        foreach (var (name, value) in GC.GetConfigurationVariables().OrderBy(kv => kv.Key, StringComparer.Ordinal))
            w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndObject();
        w.WriteStartArray("generations");
        foreach (var g in gc.GenerationInfo)
        {
            w.WriteStartArray();
            w.WriteNumberValue(g.SizeAfterBytes);
            w.WriteNumberValue(g.FragmentationAfterBytes);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static int BytesPerPixel(Microsoft.Xna.Framework.Graphics.SurfaceFormat format) => format switch
    {
        Microsoft.Xna.Framework.Graphics.SurfaceFormat.Alpha8 => 1,
        Microsoft.Xna.Framework.Graphics.SurfaceFormat.Bgr565 or Microsoft.Xna.Framework.Graphics.SurfaceFormat.Bgra4444
            or Microsoft.Xna.Framework.Graphics.SurfaceFormat.Bgra5551 => 2,
        _ => 4,
    };

    private static void Nodes(Utf8JsonWriter w, Host host, Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var text = node.Get<Text>();
        var particles = node.Get<ParticleSystem>();
        if (node.Get<Image>() != null || text != null || particles != null)
        {
            var r = node.WorldRect;
            var a = host.Camera.WorldToScreen(new Vector2(Math.Min(r.X, r.X + r.W), Math.Max(r.Y, r.Y + r.H)));
            float ppu = host.Camera.PixelsPerUnit;
            w.WriteStartObject();
            w.WriteString("name", node.Name);
            w.WriteString("path", node.Path);
            w.WriteStartArray("rect");
            w.WriteNumberValue(a.X);
            w.WriteNumberValue(a.Y);
            w.WriteNumberValue(Math.Abs(r.W) * ppu);
            w.WriteNumberValue(Math.Abs(r.H) * ppu);
            w.WriteEndArray();
            if (text != null) w.WriteString("text", text.Value);
            if (particles != null) w.WriteNumber("particles", particles.Count);
            if (node.Get<TextEffect>() is { } effect) w.WriteBoolean("effectPlaying", effect.IsPlaying);
            w.WriteEndObject();
        }
        for (int i = 0; i < node.ChildCount; i++) Nodes(w, host, node.GetChild(i));
    }
}
