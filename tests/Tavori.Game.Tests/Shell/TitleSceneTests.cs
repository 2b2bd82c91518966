/*
 * Drives the title menu through simulated taps and game time, and checks what the player sees: log
 * lines, active pages, texts and the wake time. The tests lean on one order of events: a tap first
 * plays a punch of about half a second, and only when it ends does a scene start, a page open or a
 * page close. They therefore probe just before and just after that moment. All but the effect
 * timing test begin with ShellFixture.StartSettled, so no opening animation swallows the first
 * tap.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class TitleSceneTests
{
    /// <summary>
    /// The scene component sits on the canvas node; tests use it to read Mode or to send a button
    /// number without a tap.
    /// </summary>
    private static TitleScene Title(TestGame game) => game.Node("GameCanvas").Require<TitleScene>();

    [Theory]
    [InlineData("StartTavori", ScenePaths.Tavori, "TAVORI", "tavori_start")]
    [InlineData("StartFreeCell", ScenePaths.FreeCell, "FREECELL", "freecell_start")]
    public void A_double_tap_on_a_start_button_starts_one_game(string button, string scene, string name, string evt)
    {
        var game = ShellFixture.StartSettled();
        // The stub stands in for the real game scene, and the returned list records its builds, so
        // one entry proves that the second tap built nothing more.
        var builds = ShellFixture.RegisterStub(game, scene);
        var node = game.Node(button);

        game.Tap(button);
        game.RunFrames(5);
        Assert.NotEqual(System.Numerics.Vector3.One, node.LocalScale);   // punching
        game.Tap(button);                                               // inside the 0.5 s punch
        game.RunFor(0.4f);
        Assert.Equal(1, ShellFixture.Count(game, "GoScene mSceneNext=" + name));
        Assert.Equal(1, ShellFixture.Count(game, "[Analytics] " + evt));
        ShellFixture.Settle(game);
        Assert.Single(builds);
        Assert.Equal(SceneRegistry.NameOf(scene), game.Host.ActiveSceneName);
    }

    [Fact]
    public void The_game_starts_only_when_the_punch_ends()
    {
        var game = ShellFixture.StartSettled();
        ShellFixture.RegisterBothGames(game);
        game.Tap("StartFreeCell");
        // Samples at about 0.4 s and 0.55 s bracket the end of the punch: no GoScene line before
        // it, one after it.
        game.RunFor(0.4f);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("GoScene"));
        game.RunFor(0.15f);
        Assert.Contains("GoScene mSceneNext=FREECELL", game.Log);
    }

    /// <summary>
    /// The last value is the Mode expected at the end. It belongs to the close button, since
    /// closing is itself a button press that overwrites the Mode set by opening.
    /// </summary>
    [Theory]
    [InlineData("HelpTavori", "HelpClose0", "Help0", 3)]
    [InlineData("HelpFreeCell", "HelpClose1", "Help1", 5)]
    [InlineData("QuitButton", "QuitBack", "Quit", 7)]
    public void A_page_opens_after_the_punch_and_hides_after_its_closing(string open, string close, string page, int closeMode)
    {
        var game = ShellFixture.StartSettled();
        var pageNode = game.Node(page);
        var panel = pageNode.Find("Panel")!;
        Assert.False(pageNode.ActiveSelf);

        game.Tap(open);
        game.RunFor(0.45f);
        Assert.False(pageNode.ActiveSelf);
        game.RunFor(0.1f);
        Assert.True(pageNode.ActiveSelf);
        Assert.True(panel.LocalScale.X < 0.5f);      // growing from 0
        game.RunFor(0.8f);
        Assert.False(AnimCtrl.IsPlaying);
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);

        // The open page covers the menu: a tap on a start button behind it does nothing.
        game.Tap(game.ScreenPointOf("StartTavori"));
        // Waits longer than a punch lasts, so a tap that had slipped through to the menu would
        // already have logged its GoScene line.
        game.RunFor(0.6f);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("GoScene"));

        game.Tap(close);
        game.RunFor(0.5f);
        Assert.True(pageNode.ActiveSelf);
        game.RunFor(0.1f);
        Assert.False(pageNode.ActiveSelf);
        Assert.Equal(closeMode, Title(game).Mode);
        // QuitBack closes the Quit page just as the help pages close; only the press numbered 99
        // may request the end of the program.
        Assert.False(game.Host.Services.QuitRequested);
    }

    [Fact]
    public void Quit_button_99_ends_the_program_after_the_closing()
    {
        var game = ShellFixture.StartSettled();
        var page = game.Node("Quit");
        game.Tap("QuitButton");
        ShellFixture.Settle(game);
        Assert.True(page.ActiveSelf);

        game.Tap("QuitYes");
        // The request must not come with the press: at 0.5 s the page is still up and nothing is
        // requested, and 0.1 s later both have changed.
        game.RunFor(0.5f);
        Assert.False(game.Host.Services.QuitRequested);
        Assert.True(page.ActiveSelf);
        game.RunFor(0.1f);
        Assert.True(game.Host.Services.QuitRequested);
        Assert.False(page.ActiveSelf);
        Assert.Equal(99, Title(game).Mode);
    }

    [Fact]
    public void Presses_during_an_animation_are_dropped()
    {
        var game = ShellFixture.StartSettled();
        var title = Title(game);
        title.OnButtonClick(2);
        // The punch of button 2 is still playing, so 6 is dropped whole: Mode stays 2 and, once
        // settled, Help0 is open while Quit is not.
        title.OnButtonClick(6);
        Assert.Equal(2, title.Mode);
        ShellFixture.Settle(game);
        Assert.True(game.Node("Help0").ActiveSelf);
        Assert.False(game.Node("Quit").ActiveSelf);

        title.OnButtonClick(42);   // any number is taken, and does nothing
        Assert.Equal(42, title.Mode);
        Assert.False(AnimCtrl.IsPlaying);
    }

    /// <summary>
    /// The row indexes HELP_MSG: Japanese reads row 1, and the other languages tried here, even
    /// those without texts of their own, fall back to the English row 0.
    /// </summary>
    [Theory]
    [InlineData("ja", 1)]
    [InlineData("en", 0)]
    [InlineData("zh", 0)]
    [InlineData("ko", 0)]
    [InlineData("fr", 0)]
    public void Help_texts_follow_the_system_language(string language, int row)
    {
        var game = ShellFixture.StartSettled(language: language);
        var title = Title(game);
        for (int i = 0; i < 8; i++)
        {
            // Eight texts are shared by two pages: indexes 0 to 3 lie on Help0 and 4 to 7 on
            // Help1, with the numbering running on across the pages.
            var page = i < 4 ? "Help0" : "Help1";
            Assert.Equal(TitleScene.HELP_MSG[row, i], game.Path($"GameCanvas/{page}/Panel/HelpText{i}").Require<Text>().Value);
        }
        Assert.StartsWith(row == 1 ? "3x3の9マス" : "Fill the 3x3", game.Text("HelpText0"));
        Assert.Equal(row == 1 ? "ゲームを終了しますか？" : "Quit the game?", game.Path("GameCanvas/Quit/Panel/Label").Require<Text>().Value);
    }

    [Fact]
    public void The_title_effect_replays_after_one_second_then_every_four()
    {
        // Starts unsettled, because settling would use up part of the first second. The samples
        // then fall at 0.95, 1.05, 4.95, 5.1 and 13.1 s, around replays due at 1, 5, 9 and 13 s.
        var game = TestGame.Start();
        var effect = game.Node("Title").Require<TextEffect>();
        game.RunFor(0.95f);
        Assert.Equal(0, effect.Replays);
        game.RunFor(0.1f);
        Assert.Equal(1, effect.Replays);
        game.RunFor(3.9f);
        Assert.Equal(1, effect.Replays);
        game.RunFor(0.15f);
        Assert.Equal(2, effect.Replays);
        game.RunFor(8f);
        Assert.Equal(4, effect.Replays);
    }

    [Fact]
    public void High_scores_are_read_afresh_on_every_return_to_the_title()
    {
        var game = ShellFixture.StartSettled();
        ShellFixture.RegisterBothGames(game);
        GameCtrl.GoScene(GameCtrl.Scenes.FREECELL);
        ShellFixture.Settle(game);
        // The scores change while the title is not on screen, so the labels can only show them if
        // the title reads the save data again when it is built.
        GameCtrl.pSaveData.pHiScoreF = 1234;
        GameCtrl.pSaveData.pHiScoreN = 56;
        GameCtrl.GoScene(GameCtrl.Scenes.TITLE);
        ShellFixture.Settle(game);
        Assert.Equal("Hi-Score 56", game.Text("HiScoreN"));
        Assert.Equal("Hi-Score 1234", game.Text("HiScoreF"));
    }

    [Fact]
    public void The_resting_title_lets_the_window_sleep_until_the_next_replay()
    {
        var game = ShellFixture.StartSettled();
        var effect = game.Node("Title").Require<TextEffect>();
        game.RunUntil(() => effect.Replays == 1 && !effect.IsPlaying, 600);
        // The analytics check answers from a worker; let its posted result land before asking.
        ShellFixture.JoinAnalytics();
        game.RunFrames(1);
        float wake = game.Host.SecondsUntilWake();
        // The replay at 1 s has just finished playing and the next is due at 5 s, which leaves
        // between 3 and 4 s to sleep. Running for that time must bring exactly the second replay.
        Assert.InRange(wake, 3f, 4f);
        game.RunFor(wake + 0.02f);
        Assert.Equal(2, effect.Replays);
    }
}
