/*
 * Checks that a first start writes one default save record, stores the same text in the
 * preferences and shows it on the title.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class TitleStartTests
{
    [Fact]
    public void First_start_writes_one_default_record_and_shows_zero_scores()
    {
        var game = TestGame.Start();
        game.RunFrames(2);

        var saves = game.Log.Where(l => l.StartsWith("[Save]")).ToList();
        Assert.Equal(["[Save]{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"\"}"], saves);
        // The log line is the stored text behind a "[Save]" prefix, so cutting the prefix off must
        // give exactly what the preferences hold.
        Assert.Equal(saves[0]["[Save]".Length..], game.Prefs.GetString("TavoriDat"));
        Assert.Equal("Hi-Score 0", game.Text("HiScoreN"));
        Assert.Equal("Hi-Score 0", game.Text("HiScoreF"));
        Assert.Equal("Version " + game.Host.Services.Version, game.Text("Version"));
        Assert.Same(game.Host.Find("GameCtrl")!.Get<GameCtrl>(), GameCtrl.gc);
    }
}
