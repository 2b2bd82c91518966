using Tavori.Engine;

namespace Tavori.Game;

/// <summary>Registers the game's scenes and resources with a host, and names the scene to start in.</summary>
public static class GameBoot
{
    public const string StartScene = ScenePaths.Title;

    public static void Register(Host host)
    {
        ResetStatics();
        App.Bind(host);
        GameAssets.Register(host);
        // Toggles of the settings page: GameSettings.AddToggle(key, English label, Japanese label, default).
        GameSettings.AddToggle(FreeCell.WINNABLE_TOGGLE, "FreeCell: always show if the game can still be won",
            "フリーセル：勝てるかどうかを常に表示", false);
        GameSettings.Load(host.Services);
        // The FreeCell solver's thread starts now, while nothing is played, and readies its code there.
        SolverWorker.WarmUp();
    }

    /// <summary>Registers, then loads the start scene (or another by path).</summary>
    public static void Start(Host host, string? scene = null)
    {
        Register(host);
        Load(host, scene);
    }

    /// <summary>Loads the start scene (or another by path) of a host already registered.</summary>
    public static void Load(Host host, string? scene = null)
    {
        if (!host.LoadScene(scene ?? StartScene))
            host.Services.Log.Error($"unknown scene {scene}");
    }

    /// <summary>Clears class-wide game state so a new host starts from nothing (tests run many in one process).</summary>
    public static void ResetStatics()
    {
        Num.ResetStatics(); AnimCtrl.mSequences = null; AnimCtrl.pSpeed = AnimCtrl.SPEED.NORMAL; GameCtrl.pDragFlg = 0;
        SaveData.ResetStatics(); GameSettings.ResetStatics(); SettingsPage.ResetStatics();
        GameCtrl.ResetStatics(); AnalyticsLib.ResetStatics();
        Numbers.ResetStatics();
        SlotReel.ResetStatics(); Item.ResetStatics();
        Stats.ResetStatics();
    }

    /// <summary>The window is closing: a game in play is booked in the statistics as left unfinished.</summary>
    public static void Closing() => Stats.Closing();
}
