using Tavori.Engine;

namespace Tavori.Game;

/// <summary>What every game scene controller offers to its tiles and panels.</summary>
public interface GameScene
{
    void OnButtonClick(int n);
    int OnClickNum(Num num, PointerEvent? ped);
    void OnDragNum(Num num, PointerEvent? ped, int type);
    void OnYesNoButtonDown(int n);
}
