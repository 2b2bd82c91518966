using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// Nine cells drawn over a board: each empty cell's rating on a badge (dim for cells dropped at the cut,
/// "×" where the tile could not go), the chosen cell framed, and, for a board that is not on the table,
/// the tiles themselves.
/// </summary>
public sealed class DecisionView
{
    public sealed class CellView
    {
        public Image? Tile;
        public Node Dim = null!;
        public Node Mark = null!;
        public Node Badge = null!;
        public Text BadgeText = null!;
        public Image BadgeImg = null!;
    }

    public CellView[] Cells { get; init; } = [];

    public static readonly Rgba Bright = Rgba.White;
    public static readonly Rgba Faint = new(0.75f, 0.75f, 0.85f, 1);
    public static readonly Rgba BadgeBack = new(0.08f, 0.05f, 0.22f, 0.88f);
    public static readonly Rgba ChosenBack = new(0.55f, 0.38f, 0.02f, 0.95f);
    /// <summary>Where the badge sits on a cell that holds a tile: low, clear of its face.</summary>
    public const float LowBadgeY = -58;

    /// <summary>Shows the marks; <paramref name="tiles"/> (the board after the step) only where the view draws tiles.</summary>
    public void Show(Explain.CellMark[] marks, Face?[]? tiles)
    {
        var res = App.Host.Resources;
        var sheet = res.Contains(Num.TavoriSheetPath) ? res.Load<SpriteSheet>(Num.TavoriSheetPath) : null;
        for (int i = 0; i < Cells.Length; i++)
        {
            var c = Cells[i];
            var m = marks[i];
            if (c.Tile != null)
            {
                var face = tiles?[i];
                c.Tile.Node.SetActive(face != null);
                if (face is { } f && sheet != null) c.Tile.Sprite = sheet[Num.FrameIndex(f.Number, f.Colour)];
            }
            bool empty = m.Kind != Explain.MARK.NONE;
            c.Dim.SetActive(empty && !m.Chosen);
            c.Mark.SetActive(m.Chosen);
            bool badge = empty || m.Chosen;
            c.Badge.SetActive(badge && m.Text.Length > 0);
            c.BadgeText.Value = m.Text;
            c.BadgeText.Color = m.Kind == Explain.MARK.KEPT ? Bright : Faint;
            c.BadgeImg.Color = m.Chosen ? ChosenBack : BadgeBack;
            var p = c.Badge.LocalPosition;
            c.Badge.LocalPosition = p with { Y = m.Chosen ? LowBadgeY : 0 };
        }
    }
}
