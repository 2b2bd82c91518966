using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>The match screen's labels keep clear of each other while their letters jump.</summary>
public class LabelRoomTests
{
    private static bool Touch((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    // A whole round, every frame: each label whose letters move (the turn messages, the results, the lucky
    // spin, the round label) and the discard notice against every other label shown, by the bands their lines
    // cover. With the scripted deal, player 1 puts 13 on cell 0 and from then on has no place for most tiles.
    [Theory]
    [InlineData(540, 960, 3, "")]
    [InlineData(720, 1280, 3, "")]
    [InlineData(540, 960, 8, "")]
    [InlineData(540, 960, 5, "13/0 7/0 5/0")]
    [InlineData(720, 1280, 5, "13/0 7/0 5/0")]
    public void No_moving_label_touches_another_in_a_whole_round(int width, int height, int seed, string deal)
    {
        var m = MatchRun.Start(seed: seed, width: width, height: height, deal: deal);
        m.ChooseLevel(2);
        if (deal.Length > 0) m.TapCell(0);
        var canvas = m.Game.Path("GameCanvas");
        var labels = canvas.GetAllInChildren<Text>();
        var touching = new HashSet<string>();
        var moved = new HashSet<string>();
        int frames = 0;
        m.Game.RunUntil(() =>
        {
            frames++;
            var shown = labels.Where(t => t.Value.Length > 0 && t.Enabled && t.Node.ActiveInHierarchy).ToList();
            foreach (var a in shown)
            {
                if (a.Node.Get<TextEffect>() is not { IsPlaying: true } && a.Node.Name != "DiscardNotice") continue;
                moved.Add($"{a.Node.Name} \"{a.Value}\"");
                var band = a.WorldBand();
                foreach (var b in shown)
                    if (b != a && Touch(band, b.WorldBand())) touching.Add($"{a.Node.Path} \"{a.Value}\" with {b.Node.Path} \"{b.Value}\"");
            }
            if (m.DialogOpen) return true;
            if (m.AdShown) m.CloseAd();
            else if (m.PlayerTurn) m.PlayAdvised();
            return false;
        }, 60000);

        if (deal.Length > 0) Assert.Contains(moved, s => s.StartsWith("DiscardNotice"));
        Assert.Contains("Msg2 \"PLAYER 2\nTURN\"", moved);
        Assert.Contains("Msg1 \"PLAYER 1\nTURN\"", moved);
        Assert.Contains(moved, s => s.Contains("YOU WIN!"));
        Assert.True(touching.Count == 0, string.Join("\n", touching));
    }
}
