using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// Layout canvas on a root node: scales the reference layout (layout units) to the camera's view,
/// matching the screen's width (<see cref="Match"/> 0) or height (1). The node's rectangle becomes
/// the visible area in layout units, so children anchored to its edges stay on the edges.
/// Canvases draw in <see cref="SortOrder"/> (then root order); higher draws above and takes the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout size a canvas has unless it is given another.</summary>
    public static readonly Vector2 DefaultReferenceSize = new(1080, 1920);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;
    public float Match { get; set; }
    public int SortOrder { get; set; }

    protected internal override void Awake() => Refresh();

    /// <summary>World units per layout unit for the current camera.</summary>
    public float ScaleFactor
    {
        get
        {
            var cam = Host.Camera;
            float worldH = 2 * cam.HalfHeight;
            float worldW = worldH * cam.ScreenSize.X / Math.Max(1, cam.ScreenSize.Y);
            float byWidth = worldW / ReferenceSize.X, byHeight = worldH / ReferenceSize.Y;
            // Log-space blend between the two, as a match between 0 and 1 asks.
            if (Match <= 0) return byWidth;
            if (Match >= 1) return byHeight;
            return MathF.Exp(MathF.Log(byWidth) * (1 - Match) + MathF.Log(byHeight) * Match);
        }
    }

    /// <summary>Re-fits the canvas node to the camera; the shell calls it after a screen fit, the host each frame.</summary>
    public void Refresh()
    {
        var cam = Host.Camera;
        float s = ScaleFactor;
        if (s <= 0 || float.IsNaN(s)) return;
        Node.LocalScale = new Vector3(s, s, 1);
        Node.Position = new Vector3(cam.Position, 0);
        float worldH = 2 * cam.HalfHeight;
        float worldW = worldH * cam.ScreenSize.X / Math.Max(1, cam.ScreenSize.Y);
        Node.Size = new Vector2(worldW / s, worldH / s);
    }

    public override float WakeIn => float.PositiveInfinity;
}
