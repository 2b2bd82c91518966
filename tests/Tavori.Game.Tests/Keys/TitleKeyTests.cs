using Tavori.Engine;
using Tavori.Game.Tests.Shell;

namespace Tavori.Game.Tests.Keys;

/// <summary>The title, its pages and the confirmation panel by keyboard.</summary>
public class TitleKeyTests
{
    private static TitleScene Title(TestGame game) => game.Node("GameCanvas").Require<TitleScene>();

    /// <summary>Presses the keys, each once everything has come to rest (as a player waits for a page to open).</summary>
    private static void Calm(TestGame game, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            game.Keys(k);
            game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        }
    }

    private static string Pages(TestGame game) =>
        string.Join(",", new[] { "Help0", "Help1", "Quit", "Keys" }.Where(p => game.Node(p).ActiveSelf).DefaultIfEmpty("-"));

    public static TheoryData<string, string, int, string> Walks => new()
    {
        // keys, pages shown afterwards, the last mode, what else happened
        { "Esc", "Quit", 6, "" },
        { "Esc Esc", "-", 7, "" },
        { "Esc N", "-", 7, "" },
        { "Esc Y", "-", 99, "quit" },
        { "Esc Enter", "-", 99, "quit" },          // the quit page's Enter says yes
        { "Esc Space", "-", 99, "quit" },
        { "Esc Tab Left Enter", "-", 7, "" },       // the ring on "Back", then Enter: back
        { "Tab Right Enter", "Help0", 2, "" },
        { "Tab Right Enter Esc", "-", 3, "" },
        { "Tab Right Enter Enter", "-", 3, "" },    // the help page's Enter is its close button
        { "Tab Down Right Enter", "Help1", 4, "" },
        { "Tab Down Right Enter Esc", "-", 5, "" },
        { "Tab Right Enter Tab Right Enter", "Help0,Keys", TitleScene.KEYS_OPEN_TAVORI, "" },
        { "Tab Right Enter Tab Right Enter Esc", "Help0", TitleScene.KEYS_CLOSE, "" },
        { "Tab Down Right Enter Tab Right Enter Esc Esc", "-", 5, "" },
        { "Tab Enter", "-", 0, "TAVORI" },
        { "Tab Down Enter", "-", 1, "FREECELL" },
        { "Tab Down Down Enter", "Quit", 6, "" },
        { "Enter Space T", "-", 0, "" },            // no ring: nothing is pressed
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_menu_and_its_pages_answer_the_keys(string keys, string pages, int mode, string then)
    {
        var game = ShellFixture.StartSettled();
        ShellFixture.RegisterBothGames(game);
        Calm(game, keys);
        Assert.Equal(pages, Pages(game));
        Assert.Equal(mode, Title(game).Mode);
        Assert.Equal(then == "quit", game.Host.Services.QuitRequested);
        if (then is "TAVORI" or "FREECELL") Assert.Contains("GoScene mSceneNext=" + then, game.Log);
        else Assert.DoesNotContain(game.Log, l => l.StartsWith("GoScene"));
    }

    [Fact]
    public void A_second_key_inside_the_punch_is_ignored_as_a_second_tap_is()
    {
        var game = ShellFixture.StartSettled();
        game.Keys("Esc");
        game.RunFor(0.2f);
        game.Keys("Esc");                           // still punching the quit button: dropped
        game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Assert.Equal("Quit", Pages(game));
        Assert.Equal(6, Title(game).Mode);
        game.Keys("Esc");
        game.RunFor(0.3f);
        game.Keys("Y");                             // the page is closing: dropped
        game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Assert.Equal("-", Pages(game));
        Assert.False(game.Host.Services.QuitRequested);
    }

    [Theory]
    [InlineData("en", "Tab Right Enter Tab Right Enter", "Keys: Tavori", "Esc", "1 - 9", "Places the tile in that cell, in reading order")]
    [InlineData("ja", "Tab Down Right Enter Tab Right Enter", "キー操作 ― FreeCell", "Esc", "ダブルクリック", "カードをホームセルへ（置けないときはタップと同じ）")]
    public void The_keys_page_lists_the_keys_of_its_game_in_the_systems_language(string language, string keys,
        string heading, string firstKey, string gameKey, string gameText)
    {
        var game = ShellFixture.StartSettled(language: language);
        Calm(game, keys);
        var title = Title(game);
        Assert.Equal(heading, title.mKeysTitle.Value);
        Assert.Equal(firstKey, title.mKeysKey[0].Value);
        int row = Array.FindIndex(title.mKeysKey, t => t.Value == gameKey);
        Assert.True(row >= TitleScene.KEYS_COMMON.Length, $"{gameKey} is not among the game's rows");
        Assert.Equal(gameText, title.mKeysText[row].Value);
        // Every row shown has both its key and its text; the help texts themselves are untouched.
        Assert.All(title.mKeysKey.Zip(title.mKeysText), p => Assert.Equal(p.First.Value.Length > 0, p.Second.Value.Length > 0));
        int lang = language == "ja" ? 1 : 0;
        Assert.Equal(Enumerable.Range(0, 8).Select(i => TitleScene.HELP_MSG[lang, i]), title.mHelpText.Select(t => t.Value));
    }

    private static readonly HashSet<string> KeyNames = ["Esc", "Enter", "Space", "Tab", "Y", "N", "F11", "D", "T", "H", "R", "U", "A", "F", "E", "Ctrl", "Z", "Bksp", "Shift", "S", "G", "W"];

    [Fact]
    public void Every_keys_row_has_an_English_and_a_Japanese_text()
    {
        foreach (var (key, keyJa, en, ja) in TitleScene.KEYS_COMMON.Concat(TitleScene.KEYS_GAME.SelectMany(g => g)))
        {
            Assert.False(string.IsNullOrWhiteSpace(key));
            Assert.False(string.IsNullOrWhiteSpace(keyJa));
            // A key column of key names alone reads the same in Japanese; one with English words is translated.
            bool namesOnly = key.Split([' ', '/', ',', '+', '-'], StringSplitOptions.RemoveEmptyEntries)
                .All(w => w.All(char.IsDigit) || KeyNames.Contains(w));
            Assert.True(namesOnly || keyJa != key, $"\"{key}\" is not translated");
            Assert.False(string.IsNullOrWhiteSpace(en));
            Assert.Contains(ja, c => c > 0x3000);
        }
        Assert.All(TitleScene.KEYS_GAME, g => Assert.True(TitleScene.KEYS_COMMON.Length + g.Length <= TitleLayout.KeysRows, "more rows than the page has"));
    }

    // ---- the confirmation panel ----

    private sealed class Asker : GameScene
    {
        public readonly List<int> Answers = new();
        public void OnButtonClick(int n) { }
        public int OnClickNum(Num num, PointerEvent? ped) => 0;
        public void OnDragNum(Num num, PointerEvent? ped, int type) { }
        public void OnYesNoButtonDown(int n) => Answers.Add(n);
    }

    // Over the title, with the shell's first network check done, so a yes brings an advert.
    private static (TestGame game, Asker scene, YesNo yn) Opened()
    {
        var game = ShellFixture.StartSettled();
        game.RunFor(1.2f);
        var scene = new Asker();
        var yn = YesNo.Create(game.Node("GameCanvas"), scene);
        yn.Panel(scene, true, "Quit Game?");
        return (game, scene, yn);
    }

    public static TheoryData<string, int> Answers => new()
    {
        { "Y", 1 }, { "Enter", 1 }, { "Space", 1 }, { "N", 0 }, { "Esc", 0 },
        { "Tab Enter", 1 },                 // the ring starts on YES
        { "Tab Right Enter", 0 },           // and moves to NO
        { "Tab Tab Space", 0 },
        { "Right Right Y", 1 },             // Y is yes wherever the ring is
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_confirmation_panel_answers_its_keys(string keys, int answer)
    {
        var (game, scene, yn) = Opened();
        game.Keys("Y N Esc Enter");         // while it opens: all dropped
        game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Assert.Empty(scene.Answers);
        Calm(game, keys);
        if (game.Host.Find("HouseAd") is { ActiveInHierarchy: true }) Calm(game, "Esc");
        game.RunUntil(() => scene.Answers.Count > 0 && !AnimCtrl.IsPlaying, 600);
        Assert.Equal([answer], scene.Answers);
        Assert.False(yn.Node.ActiveSelf);
    }

    [Fact]
    public void A_yes_brings_the_advert_and_Esc_closes_it()
    {
        var (game, scene, yn) = Opened();
        game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Calm(game, "Y");
        game.RunFrames(2);
        var ad = game.Host.Find("HouseAd")!;
        Assert.True(ad.ActiveInHierarchy);
        // The advert takes the focus: the ring comes up on its close button.
        Calm(game, "Tab");
        Assert.Equal(ad.Find("Panel/HouseAdClose")!.Path, game.Focused);
        Calm(game, "Esc");
        Assert.False(ad.ActiveInHierarchy);
        Assert.Equal([1], scene.Answers);
    }
}
