using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// Orthographic camera centred on the world origin. Screen pixels have their origin at the top-left,
/// y down; world units have y up.
/// </summary>
public sealed class Camera
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the visible height, in world units.</summary>
    public float HalfHeight { get; set; } = 960;
    public Vector2 Position { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2 * HalfHeight);

    public float HalfWidth => HalfHeight * (ScreenSize.X / Math.Max(1, ScreenSize.Y));

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            Position.X + (screen.X - ScreenSize.X / 2) / ppu,
            Position.Y - (screen.Y - ScreenSize.Y / 2) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            ScreenSize.X / 2 + (world.X - Position.X) * ppu,
            ScreenSize.Y / 2 - (world.Y - Position.Y) * ppu);
    }
}
