using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// A control the pointer and the keyboard can press: a <see cref="Button"/>, a card. It takes the focus ring
/// and the hover look while <see cref="CanPress"/> holds and a tap at <see cref="FocusPoint"/> would reach it
/// (nothing covers it); Enter or Space on the focused control calls <see cref="Press"/>, which goes the way
/// of a tap, through the same handler and the same checks.
/// </summary>
public interface IPressable
{
    Node Node { get; }

    /// <summary>Offered to the player now: shown, enabled, and whatever the control itself asks.</summary>
    bool CanPress { get; }

    /// <summary>Presses the control as a tap on it would.</summary>
    void Press();

    /// <summary>World rectangle (left, bottom, width, height) that the focus ring and the hover outline go round.</summary>
    (float X, float Y, float W, float H) FocusRect => Node.WorldRect;

    /// <summary>World point of the control that is not covered by another part of it; arrows measure from it.</summary>
    Vector2 FocusPoint
    {
        get
        {
            var r = Node.WorldRect;
            return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        }
    }

    /// <summary>Under the pointer it shows an outline (cards, cells) instead of brightening (buttons).</summary>
    bool HoverOutline => false;
}
