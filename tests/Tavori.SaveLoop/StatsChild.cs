using System.Globalization;
using System.Numerics;
using Tavori.Engine;
using Tavori.Game;

/// <summary>The game headless on a data folder, as the window runs it: the record and the statistics in their files there.</summary>
internal static class StatsChild
{
    public static Host OnFolder(string folder)
    {
        var services = new Services { DataFolder = folder };
        services.Prefs = new FilePrefStore(Path.Combine(folder, "prefs.json"), services.Log);
        services.OpenStore = name => new FilePrefStore(Path.Combine(folder, name), services.Log);
        return new Host(services) { ScreenSize = new Vector2(1080, 1920) };
    }

    /// <summary>
    /// Deals, lays every card home but the four kings (one on each of four columns), taps the kings home as a
    /// player would, reports the clear the moment it happens and steps frames until the process is killed.
    /// </summary>
    public static void ClearAndPlayOn(string folder)
    {
        var host = OnFolder(folder);
        host.Services.Log.Capacity = 16;
        GameBoot.Start(host, ScenePaths.FreeCell);
        var fc = host.FindFirst<FreeCell>()!;
        host.RunUntil(() => fc.mMoveN > 0 && !AnimCtrl.IsPlaying, 1200);

        var homes = fc.mCardAreaTr[FreeCell.AREA_HOME];
        var columns = fc.mCardAreaTr[FreeCell.AREA_COLUMN];
        for (int c = 0; c < 4; c++)
        {
            for (int n = 1; n <= 13; n++)
            {
                var card = fc.mAllNums[c * 13 + n - 1];
                var slot = n < 13 ? homes.GetChild(c) : columns.GetChild(c);
                card.Node.SetParent(slot, false);
                card.Node.LocalPosition = Vector3.Zero;
                card.Area = n < 13 ? FreeCell.AREA_HOME : FreeCell.AREA_COLUMN;
            }
        }
        fc.MoveEnd();

        for (int c = 0; c < 4; c++)
        {
            var king = fc.mAllNums[c * 13 + 12];
            var w = king.Node.Position;
            var at = host.Camera.WorldToScreen(new Vector2(w.X, w.Y));
            host.Pointer.Feed(at, false);
            host.Pointer.Feed(at, true);
            host.Step(Tavori.Engine.Host.FixedStep);
            host.Pointer.Feed(at, false);
            host.Step(Tavori.Engine.Host.FixedStep);
            host.RunUntil(() => !AnimCtrl.IsPlaying || fc.mGameOver, 600);
            // Half a second of play between the kings, so the clock has a time to book.
            if (!fc.mGameOver) host.RunFor(0.5f);
        }
        host.RunUntil(() => fc.mGameOver, 600);
        Console.Out.WriteLine($"cleared {fc.mMoveCount} {fc.mPlayTime.ToString("R", CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        while (true)
        {
            host.Step(Tavori.Engine.Host.FixedStep);
            Thread.Sleep(1);
        }
    }
}
