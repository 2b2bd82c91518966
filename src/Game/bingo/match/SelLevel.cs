using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The level panel: open from the scene's creation until a level is chosen.</summary>
public sealed class SelLevel : Component
{
    /// <summary>The panel body that scales when it opens and closes (set in the layout).</summary>
    public Node mPanelTr = null!;

    public void SelLevelPanel()
    {
        Node.SetActive(true);
        mPanelTr.LocalScale = Vector3.Zero;
        AnimCtrl.Play(AnimCtrl.ACT.SELLV_OPEN, new object[] { this, mPanelTr });
    }

    public void SelLevelClose() => AnimCtrl.Play(AnimCtrl.ACT.SELLV_CLOSE, new object[] { this, mPanelTr });

    public void SelLevelAnimComplete(bool open)
    {
        if (!open) Node.SetActive(false);
    }
}
