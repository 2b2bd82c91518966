/*
 * Starts games over a chosen settings store and compares what GameSettings reports with what the
 * running game uses: the animation speed, the audio mute and the language service. TestGame.Start
 * takes a files delegate that turns a file name into a store, so a test can pass an empty memory
 * store, one prefilled by Stored, or a FilePrefStore in a temporary folder. GameSettings and
 * AnimCtrl are static, so the assertions read the state left by the game started last.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Settings;

/// <summary>settings.json: what it keeps, how it comes back, and what a damaged one gives.</summary>
public class SettingsStoreTests
{
    private static MemoryPrefStore Stored(params (string key, string value)[] values)
    {
        var store = new MemoryPrefStore();
        foreach (var (k, v) in values) store.SetString(k, v);
        return store;
    }

    [Fact]
    public void At_the_defaults_nothing_is_written_and_the_game_plays_as_it_always_did()
    {
        var game = TestGame.Start();
        game.RunFor(1f);
        var file = (MemoryPrefStore)game.Files[GameSettings.FILE_NAME];
        Assert.Equal(0, file.SaveCount);
        Assert.Equal(AnimCtrl.SPEED.NORMAL, AnimCtrl.pSpeed);
        Assert.False(game.Host.Audio.Muted);
        Assert.Equal("en", game.Host.Services.SystemLanguage);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("[Settings]"));
        Assert.Equal(1, game.Prefs.SaveCount);   // the record's first save, as ever
    }

    [Fact]
    public void Settings_made_on_the_page_come_back_in_the_next_run()
    {
        var file = new MemoryPrefStore();
        // The toggle is registered with false as its default, so the true set below is a real
        // change that has to be stored.
        var first = TestGame.Start(files: (_, _) => file, registered: () => GameSettings.AddToggle("probe", "Probe", "プローブ", false));
        GameSettings.SetSpeed(AnimCtrl.SPEED.DOUBLE);
        GameSettings.SetMute(true);
        GameSettings.SetLanguage(GameSettings.LANG_JA);
        GameSettings.SetToggle("probe", true);
        Assert.Equal("2x", file.GetString(GameSettings.KEY_SPEED));
        Assert.Equal("on", file.GetString(GameSettings.KEY_MUTE));
        Assert.Equal("ja", file.GetString(GameSettings.KEY_LANGUAGE));
        Assert.Equal("on", file.GetString(GameSettings.TOGGLE_PREFIX + "probe"));
        // Nothing of it in the record.
        Assert.DoesNotContain("speed", first.Prefs.GetString(SaveData.DATA_KEY));

        // The same store instance stands for the file on disk, and the toggle is registered again
        // because this run builds its settings anew.
        var second = TestGame.Start(files: (_, _) => file, registered: () => GameSettings.AddToggle("probe", "Probe", "プローブ", false));
        Assert.Equal(AnimCtrl.SPEED.DOUBLE, AnimCtrl.pSpeed);
        Assert.True(second.Host.Audio.Muted);
        Assert.Equal("ja", second.Host.Services.SystemLanguage);
        // The chosen language overrides what the services report, while GameSettings still knows
        // the system's own.
        Assert.Equal("en", GameSettings.SystemLanguage);
        Assert.True(GameSettings.IsOn("probe"));
    }

    /// <summary>
    /// Matching is exact: "2X" fails where "2x" is accepted, and a toggle takes "on", not "1".
    /// Every case checks all four settings.
    /// </summary>
    [Theory]
    [InlineData("speed", "fast")]
    [InlineData("speed", "2X")]
    [InlineData("mute", "yes")]
    [InlineData("language", "fr")]
    [InlineData("toggle.probe", "1")]
    public void A_value_not_known_reads_as_its_default_and_says_so_once(string key, string value)
    {
        var game = TestGame.Start(files: (_, _) => Stored((key, value)), registered: () => GameSettings.AddToggle("probe", "Probe", "プローブ", false));
        Assert.Equal(AnimCtrl.SPEED.NORMAL, GameSettings.pSpeed);
        Assert.False(GameSettings.pMute);
        Assert.Equal(GameSettings.LANG_SYSTEM, GameSettings.pLanguage);
        Assert.False(GameSettings.IsOn("probe"));
        Assert.Single(game.Log, l => l.StartsWith($"[Settings] {key} \"{value}\""));
    }

    [Theory]
    [InlineData("{\"speed\": \"2x\"")]            // cut short
    [InlineData("[\"speed\", \"2x\"]")]           // not an object
    [InlineData("{\"speed\": 2}")]                // not strings
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_settings_file_is_kept_aside_and_the_game_runs_on_the_defaults(string text)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavori-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, GameSettings.FILE_NAME);
            File.WriteAllText(path, text);
            // The delegate gives real files for whatever name the game asks, all inside the test's
            // folder.
            var game = TestGame.Start(ScenePaths.FreeCell, files: (name, log) => new FilePrefStore(Path.Combine(folder, name), log));
            game.RunFor(3f);

            Assert.Equal(AnimCtrl.SPEED.NORMAL, AnimCtrl.pSpeed);
            Assert.False(game.Host.Audio.Muted);
            // The damaged file is moved, not copied: its old path is gone and its text is
            // unchanged under the .bad-1 name.
            Assert.False(File.Exists(path));
            Assert.Equal(text, File.ReadAllText(Path.Combine(folder, GameSettings.FILE_NAME + ".bad-1")));
            Assert.Single(game.Log, l => l.Contains("kept aside"));

            // The next change writes a good file again.
            GameSettings.SetSpeed(AnimCtrl.SPEED.INSTANT);
            // No save is called here, so the setter itself must have written the file.
            Assert.Contains("\"speed\": \"instant\"", File.ReadAllText(path));
        }
        finally
        {
            Shell.ShellFixture.DeleteFolder(folder);
        }
    }
}
