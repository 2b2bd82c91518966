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

    public static void Write(string path, Host host, long drawn, Resources resources = default)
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
            w.WriteStartArray("nodes");
            foreach (var root in DrawOrder.Roots(host)) Nodes(w, host, root);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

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
