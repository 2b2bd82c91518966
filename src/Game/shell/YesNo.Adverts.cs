namespace Tavori.Game;

// A yes in the confirmation panel shows an interstitial before the panel closes.
public partial class YesNo
{
    static partial void ShowInterstitial()
    {
        if (GameCtrl.HasShell) GameCtrl.gc.AdInterShow();
    }
}
