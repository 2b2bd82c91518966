/*
 * Drives the settings page with simulated taps, drags and keys, and checks what follows in the
 * save record, the audio, the settings file, the labels and the game underneath. Tests that need
 * no special position start through Settled, which waits out the opening motions, because the page
 * refuses to open while one plays. Volumes are kept in the save record under Prefs, whereas mute,
 * speed and toggles go to the settings file found in game.Files. FreeCellTable and MatchRun supply
 * arranged games for the tests on how the page holds up play.
 */
using System.Numerics;
using Tavori.Engine;
using Tavori.Game.Tests.Shell;
using Tavori.Game.Tests.Solitaire;
using static Tavori.Game.SoundCtrl;

namespace Tavori.Game.Tests.Settings;

/// <summary>The settings page as a player uses it: by mouse and by keys, over every scene.</summary>
public class SettingsPageTests
{
    /// <summary>
    /// Looked up afresh at each use, and only valid once a game has been started; before that it
    /// throws.
    /// </summary>
    private static SettingsPage Page => SettingsPage.Instance ?? throw new InvalidOperationException("no page");

    /// <summary>
    /// Starts a game and runs it until input is accepted. Stored prefs and the registered callback
    /// go in through Start, because both must be there while the game sets itself up.
    /// </summary>
    private static TestGame Settled(string? scene = null, MemoryPrefStore? prefs = null, Action? registered = null)
    {
        var game = TestGame.Start(scene, prefs: prefs, registered: registered);
        ShellFixture.Settle(game);
        // On FreeCell the deal must also be over, that is mMoveN must have left 0. In other scenes
        // FindFirst gives null, which passes the pattern, so only the motions count.
        game.RunUntil(() => !AnimCtrl.IsPlaying && game.Host.FindFirst<FreeCell>() is not { mMoveN: 0 }, 2000);
        return game;
    }

    /// <summary>
    /// Gives the screen point at a fraction of the track's width, halfway up it. On a track 400
    /// wide that starts at X 100, 0.25 means X 300 less 100, so 200, before the camera converts it.
    /// </summary>
    private static Vector2 TrackPoint(TestGame game, Slider slider, float at)
    {
        var r = slider.Track!.WorldRect;
        return game.Host.Camera.WorldToScreen(new Vector2(r.X + at * r.W, r.Y + r.H / 2));
    }

    /// <summary>
    /// A null scene means the start scene, the title. The scenes share out the two key shortcuts,
    /// while the gear is tried in all three.
    /// </summary>
    public static TheoryData<string?, string> Openers => new()
    {
        { null, "gear" }, { null, "F2" }, { null, "Ctrl+," },
        { ScenePaths.FreeCell, "gear" }, { ScenePaths.FreeCell, "F2" },
        { ScenePaths.Tavori, "gear" }, { ScenePaths.Tavori, "Ctrl+," },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void The_gear_and_its_keys_open_the_page_in_every_scene_and_escape_closes_it(string? scene, string opener)
    {
        TestGame game;
        if (scene == ScenePaths.Tavori)
        {
            // The level panel covers the top bar at first, the gear with it.
            var m = Bingo.Match.MatchRun.Start();
            m.ChooseLevel(1);
            game = m.Game;
        }
        else game = Settled(scene);
        switch (opener)
        {
            case "gear": game.Tap("SettingsGear"); break;
            case "F2": game.Key(Key.F2); break;
            default: game.Key(Key.Comma, KeyMods.Ctrl); break;
        }
        Assert.True(SettingsPage.IsOpen);
        // Looking back only two frames ties the sound to this opening: keys must click just as the
        // gear does.
        Assert.Contains(SE_BUTTON, game.EffectsSince(game.Host.FrameCount - 2));
        // The keyboard starts on the first slider.
        game.Key(Key.Left);
        Assert.Same(Page.mSeSlider, game.Host.Focus.Current);
        // The first Left already counts: one step of 0.05 down from the full volume of 1.
        Assert.Equal(0.95f, GameCtrl.pSaveData.pVolumeSe);

        game.Key(Key.Escape);
        Assert.False(SettingsPage.IsOpen);
        // F2 works as a switch, opening the page and then closing it. Together with Escape above
        // and the close button below, three ways out are covered.
        game.Key(Key.F2);
        Assert.True(SettingsPage.IsOpen);
        game.Key(Key.F2);
        Assert.False(SettingsPage.IsOpen);
        game.Tap("SettingsGear");
        game.Tap(game.ScreenPointOf(Page.mCloseBtn.Node));
        Assert.False(SettingsPage.IsOpen);
    }

    [Fact]
    public void The_gear_is_refused_while_a_card_flies_as_every_button_is()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 12/0 7/1 | 1: 8/0");
        t.TapCard("7/1");
        // The flight must really be under way, or the refusals below would prove nothing.
        Assert.True(AnimCtrl.IsPlaying);
        t.Game.Tap("SettingsGear");
        Assert.False(SettingsPage.IsOpen);
        t.Game.Key(Key.F2);
        Assert.False(SettingsPage.IsOpen);
        t.Settle();
        // The same key works once the card has landed, so it was the flight that held it back.
        t.Game.Key(Key.F2);
        Assert.True(SettingsPage.IsOpen);
    }

    [Fact]
    public void While_the_page_is_open_the_table_takes_no_tap_and_its_clock_stands_still()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 12/0 7/1 | 1: 8/0 | 2: 11/1");
        t.TapCard("7/1");
        t.Settle();
        t.Game.RunFor(1f);
        // A second has been played; the bound of 0.9 leaves room for a few frames.
        Assert.True(t.Fc.mPlayTime > 0.9f);

        t.Game.Tap("SettingsGear");
        // Read after the tap that opens the page, so the five seconds that follow are spent wholly
        // under it.
        float clock = t.Fc.mPlayTime;
        t.Game.RunFor(5f);
        Assert.Equal(clock, t.Fc.mPlayTime, 2);
        // The shade is over the table: the ten does not move.
        t.Game.Tap(t.GripOf(t.Card("11/1")));
        t.Game.RunFor(0.5f);
        // The one move counted is the 7/1 made before the page opened.
        Assert.Equal(1, t.Fc.mMoveCount);
        Assert.Equal(float.PositiveInfinity, t.Fc.WakeIn);

        t.Game.Key(Key.Escape);
        t.Game.RunFor(1f);
        Assert.True(t.Fc.mPlayTime > clock + 0.9f);
    }

    [Fact]
    public void While_the_page_is_open_the_match_waits_and_goes_on_when_it_closes()
    {
        var m = Bingo.Match.MatchRun.Start(deal: "5/0 7/1 3/2 9/0");
        m.ChooseLevel(2);
        m.TapCell(4);
        // The tile is on its way; the page comes up between two steps of the turn.
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        // Turn count and player 0's mode are both noted, since a turn could move on a step without
        // the count changing.
        int turns = m.Ctl.mTurnCnt;
        var mode = m.Ctl.mMode[0];
        // Opened by a direct call, so no frame passes between taking the notes and stopping the
        // match.
        Page.Open();
        m.Game.RunFor(10f);
        Assert.Equal(turns, m.Ctl.mTurnCnt);
        Assert.Equal(mode, m.Ctl.mMode[0]);
        Page.Close();
        m.Game.RunUntil(() => m.Ctl.mTurnCnt > turns, 600);
    }

    [Fact]
    public void The_record_s_volumes_are_applied_at_start()
    {
        var prefs = new MemoryPrefStore();
        // The record has to be in the store before the game starts, because loading happens during
        // the start.
        prefs.SetString(SaveData.DATA_KEY, "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":0.3,\"pVolumeBgm\":0.6,\"pNicName\":\"\"}");
        var game = Settled(prefs: prefs);
        // Single also demands that exactly one voice, the music, is sounding.
        Assert.Equal(0.6f, game.Audio.Voices.Values.Single().gain, 4);
        game.Tap("HelpTavori");
        var click = game.Audio.Calls.Last(c => c.Kind == RecordingAudioBackend.Kind.Effect);
        Assert.Equal((SE_BUTTON, 0.3f), (click.Name, click.Gain));
    }

    [Fact]
    public void Dragging_a_volume_sets_it_as_it_goes_and_saves_the_record_once_when_let_go()
    {
        var game = Settled();
        game.Tap("SettingsGear");
        var slider = Page.mBgmSlider;
        // Counted after the page is open, so the difference is the drag's own: six steps, one
        // save.
        int saves = game.Prefs.SaveCount;
        game.Drag(game.ScreenPointOf(slider.Knob!), TrackPoint(game, slider, 0.5f), steps: 6);

        var save = GameCtrl.pSaveData;
        // The pointer lands only near the middle, hence two decimals here; the checks below use
        // the value the record actually took.
        Assert.Equal(0.5f, save.pVolumeBgm, 2);
        Assert.Equal(1f, save.pVolumeSe);
        Assert.Equal(save.pVolumeBgm, game.Host.Audio.MusicVolume);
        Assert.Equal(save.pVolumeBgm, game.Audio.Voices.Values.Single().gain, 4);
        Assert.Equal(saves + 1, game.Prefs.SaveCount);
        var stored = game.Prefs.GetString(SaveData.DATA_KEY);
        Assert.Equal(SaveData.ToJson(save), stored);
        Assert.StartsWith("{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":0.5", stored);
        // The save is also the last thing logged, so nothing is written after it.
        Assert.Equal("[Save]" + stored, game.Log[^1]);
        Assert.Equal("50%", Page.mBgmValue.Value);
    }

    /// <summary>
    /// The outer cases click on the very ends of the track, which must still count as hits and give
    /// exactly the limits of the range.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.25f, "25%")]
    [InlineData(1f, "100%")]
    public void A_click_on_the_track_puts_the_volume_there(float at, string shown)
    {
        var game = Settled();
        game.Tap("SettingsGear");
        game.Tap(TrackPoint(game, Page.mSeSlider, at));
        Assert.Equal(at, GameCtrl.pSaveData.pVolumeSe, 2);
        Assert.Equal(at, game.Host.Audio.EffectVolume, 2);
        Assert.Equal(shown, Page.mSeValue.Value);
        Assert.Contains(SaveData.ToJson(GameCtrl.pSaveData), game.Prefs.GetString(SaveData.DATA_KEY));
    }

    [Fact]
    public void The_arrows_move_the_focused_volume_in_steps_of_five_and_each_step_is_saved()
    {
        var game = Settled();
        game.Key(Key.F2);
        game.Key(Key.Left);
        game.Key(Key.Left);
        // Compared exactly, and the stored text must have a comma right after 0.9, so repeated
        // steps may not leave a rounding remainder such as 0.90000004.
        Assert.Equal(0.9f, GameCtrl.pSaveData.pVolumeSe);
        Assert.Contains("\"pVolumeSe\":0.9,", game.Prefs.GetString(SaveData.DATA_KEY));
        game.Key(Key.Down);
        Assert.Same(Page.mBgmSlider, game.Host.Focus.Current);
        game.Key(Key.Right);                  // already at the top
        game.Key(Key.Left);
        Assert.Equal(0.95f, GameCtrl.pSaveData.pVolumeBgm);
        Assert.Equal(0.95f, game.Audio.Voices.Values.Single().gain, 4);
        // From 0.95 it takes 19 steps to reach 0; the other six must leave it there.
        for (int i = 0; i < 25; i++) game.Key(Key.Left);
        Assert.Equal(0f, GameCtrl.pSaveData.pVolumeBgm);
        Assert.Equal("0%", Page.mBgmValue.Value);
    }

    [Fact]
    public void M_mutes_everywhere_and_again_unmutes_and_a_muted_game_starts_no_effect()
    {
        var game = Settled(ScenePaths.FreeCell);
        game.Key(Key.M);
        Assert.True(game.Host.Audio.Muted);
        // Muting silences the music voice but does not end it, so Single still finds it.
        Assert.Equal(0f, game.Audio.Voices.Values.Single().gain);
        // Noted after M, so that only effects started while muted are looked for.
        long from = game.Host.FrameCount;
        game.Tap("HintButton");
        game.RunFor(0.5f);
        Assert.Empty(game.EffectsSince(from));
        Assert.Equal("on", game.Files[GameSettings.FILE_NAME].GetString(GameSettings.KEY_MUTE));

        // The hint's motion has to end first, since F2 is refused while anything plays.
        game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        game.Key(Key.F2);
        Assert.Equal("On", Page.mMuteText.Value);
        game.Key(Key.M);
        Assert.False(game.Host.Audio.Muted);
        Assert.Equal("Off", Page.mMuteText.Value);
        // The gain returns to the record's volume of 1, which muting left alone.
        Assert.Equal(1f, game.Audio.Voices.Values.Single().gain);
    }

    [Fact]
    public void The_speed_buttons_choose_the_animation_speed()
    {
        var game = Settled();
        game.Tap("SettingsGear");
        game.Tap(game.ScreenPointOf(Page.mSpeedBtn[1].Node));
        // The buttons stand in the order normal, double, instant, so index 1 is double.
        Assert.Equal(AnimCtrl.SPEED.DOUBLE, AnimCtrl.pSpeed);
        Assert.Equal(SettingsPage.CHOSEN, Page.mSpeedBtn[1].Node.Require<Image>().Color);
        Assert.Equal(SettingsPage.UNCHOSEN, Page.mSpeedBtn[0].Node.Require<Image>().Color);
        game.Tap(game.ScreenPointOf(Page.mSpeedBtn[2].Node));
        Assert.Equal(AnimCtrl.SPEED.INSTANT, AnimCtrl.pSpeed);
        Assert.Equal("instant", game.Files[GameSettings.FILE_NAME].GetString(GameSettings.KEY_SPEED));
        // Keys: the first arrow shows the ring, the next two walk to the first button, Enter presses it.
        game.Key(Key.Left);
        game.Key(Key.Left);
        game.Key(Key.Left);
        game.Key(Key.Enter);
        Assert.Equal(AnimCtrl.SPEED.NORMAL, AnimCtrl.pSpeed);
    }

    [Fact]
    public void Choosing_a_language_relabels_the_page_and_the_title_at_once_and_system_goes_back()
    {
        var game = Settled();
        // The same Text object is read after each change of language, so the label has to be
        // rewritten in place, under the open page.
        var quit = game.Node("QuitButton").Find("Label")!.Require<Text>();
        Assert.Equal("Quit", quit.Value);
        game.Tap("SettingsGear");
        game.Tap(game.ScreenPointOf(Page.mLangBtn[2].Node));
        Assert.Equal("ja", game.Host.Services.SystemLanguage);
        Assert.Equal("設定", game.Node("Settings").Find("Panel/Heading/Title")!.Require<Text>().Value);
        Assert.Equal("オフ", Page.mMuteText.Value);
        Assert.Equal("終了", quit.Value);
        Assert.StartsWith("3x3", game.Host.FindFirst<TitleScene>()!.mHelpText[0].Value);

        // Button 0 is the system's choice, which in this test host is English; button 2 above is
        // Japanese.
        game.Tap(game.ScreenPointOf(Page.mLangBtn[0].Node));
        Assert.Equal("en", game.Host.Services.SystemLanguage);
        Assert.Equal("Quit", quit.Value);
        Assert.Equal("Settings", game.Node("Settings").Find("Panel/Heading/Title")!.Require<Text>().Value);
    }

    [Fact]
    public void The_fullscreen_switch_asks_the_window_and_shows_what_it_answers()
    {
        // Plays the part of the window's state: the page only asks through SetFullscreen and reads
        // the result back through IsFullscreen.
        bool full = false;
        var asked = new List<bool>();
        var game = Settled();
        game.Host.Services.IsFullscreen = () => full;
        // As the window does: the request is taken up a frame later.
        game.Host.Services.SetFullscreen = on => { asked.Add(on); game.Host.Delay(0, () => full = on); };
        game.Tap("SettingsGear");
        game.Tap(game.ScreenPointOf(Page.mFullBtn.Node));
        Assert.Equal([true], asked);
        // The request takes effect a frame later and the label follows the answer, so it is read
        // only after two frames.
        game.RunFrames(2);
        Assert.Equal("On", Page.mFullText.Value);
        // F11 in the window changes it too: the switch follows.
        full = false;
        game.RunFrames(1);
        Assert.Equal("Off", Page.mFullText.Value);
        full = true;
        game.RunFrames(1);
        // By keys: focus the switch, Left turns it off, Left again does nothing more.
        game.Host.Focus.Set(Page.mFullBtn, showRing: true);
        game.Key(Key.Left);
        game.RunFrames(2);
        game.Key(Key.Left);
        game.RunFrames(2);
        // The second Left found the switch already off and sent no request, so the list still
        // holds just the two.
        Assert.Equal([true, false], asked);
        Assert.Equal("Off", Page.mFullText.Value);
    }

    [Fact]
    public void A_registered_toggle_gets_a_row_that_switches_it_and_tells_its_feature()
    {
        var heard = new List<(string, bool)>();
        var game = Settled(registered: () =>
        {
            // Added from the callback that runs during the start, so that the toggle exists when
            // the page lists its rows.
            GameSettings.AddToggle("probe", "Show the probe", "プローブを表示", false);
            GameSettings.ToggleChanged += (k, v) => heard.Add((k, v));
        });
        // The game registers toggles of its own; the probe's row is the one registered here.
        var (toggle, button, text, caption) = Assert.Single(Page.mToggleRows, r => r.Item1.Key == "probe");
        Assert.Equal("probe", toggle.Key);
        Assert.Equal("Show the probe", caption.Value);
        game.Tap("SettingsGear");
        Assert.Equal("Off", text.Value);
        game.Tap(game.ScreenPointOf(button.Node));
        Assert.True(GameSettings.IsOn("probe"));
        Assert.Equal("On", text.Value);
        // One tap gives one notice, carrying the key and the new value.
        Assert.Equal([("probe", true)], heard);
        // In the settings file the key gets the prefix "toggle.", so "probe" is stored as
        // "toggle.probe".
        Assert.Equal("on", game.Files[GameSettings.FILE_NAME].GetString("toggle.probe"));
        game.Tap(game.ScreenPointOf(Page.mLangBtn[2].Node));
        Assert.Equal("プローブを表示", caption.Value);
    }
}
