namespace Tavori.Game;

public partial class GameCtrl : global::Tavori.Engine.Component
{
    /// <summary>Drag state shared by every card tile: 0 none, 1 dragging, 2 dropped and being settled.</summary>
    public static int pDragFlg;
}
