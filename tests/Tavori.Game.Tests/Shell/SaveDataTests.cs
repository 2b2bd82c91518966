/*
 * Checks how the game's record passes between its stored JSON text and GameCtrl.pSaveData, across
 * a start of the game and an explicit save. Each test puts a text in a MemoryPrefStore, starts the
 * game on it, then compares the live record, the log lines and the text left in the store. Text
 * that is not a JSON object is replaced by the defaults and kept aside, in a data folder if there
 * is one and otherwise in the error line.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class SaveDataTests
{
    /// <summary>
    /// The exact text SaveData.ToJson gives for a record after SaveData.Init: scores at zero, both
    /// volumes full and an empty nickname. Key order and spacing count, because the tests compare
    /// whole strings.
    /// </summary>
    private const string Defaults =
        "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"\"}";

    private static MemoryPrefStore Stored(string text)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetString(SaveData.DATA_KEY, text);
        return prefs;
    }

    [Theory]
    [InlineData("{\"pHiScoreN\":12,\"pHiScoreF\":345}", 12, 345, 0f, null,
        "{\"pVersion\":0,\"pHiScoreN\":12,\"pHiScoreF\":345,\"pPlayer\":0,\"pVolumeSe\":0.0,\"pVolumeBgm\":0.0,\"pNicName\":\"\"}")]
    [InlineData("{\"pVersion\":7,\"pHiScoreN\":3,\"pHiScoreF\":4,\"pPlayer\":2,\"pVolumeSe\":0.25,\"pVolumeBgm\":1,\"pNicName\":\"Aki\",\"pExtra\":5}", 3, 4, 0.25f, "Aki",
        "{\"pVersion\":7,\"pHiScoreN\":3,\"pHiScoreF\":4,\"pPlayer\":2,\"pVolumeSe\":0.25,\"pVolumeBgm\":1.0,\"pNicName\":\"Aki\"}")]
    [InlineData("{}", 0, 0, 0f, null,
        "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":0.0,\"pVolumeBgm\":0.0,\"pNicName\":\"\"}")]
    [InlineData("{\"pHiScoreN\":\"12\",\"pNicName\":\"\\u3042\"}", 0, 0, 0f, "あ",   // a mistyped key stays at zero
        "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":0.0,\"pVolumeBgm\":0.0,\"pNicName\":\"\\u3042\"}")]
    public void A_stored_record_loads_as_written_and_saves_all_seven_keys(
        string stored, int hiN, int hiF, float volumeSe, string? nick, string savedNext)
    {
        var game = ShellFixture.StartSettled(prefs: Stored(stored));

        // Comparing the whole filtered list also proves that the record was loaded just once. A
        // readable record must not be written back by the start itself, even when keys are
        // missing.
        Assert.Equal(["[Load]" + stored], game.Log.Where(l => l.StartsWith("[Load]")));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("[Save]"));
        Assert.Equal(hiN, GameCtrl.pSaveData.pHiScoreN);
        Assert.Equal(hiF, GameCtrl.pSaveData.pHiScoreF);
        Assert.Equal(volumeSe, GameCtrl.pSaveData.pVolumeSe);
        Assert.Equal(nick, GameCtrl.pSaveData.pNicName);
        Assert.Equal("Hi-Score " + hiN, game.Text("HiScoreN"));
        Assert.Equal("Hi-Score " + hiF, game.Text("HiScoreF"));

        // Only this explicit save brings the text to the full seven-key form, and its log line
        // must be the last one.
        SaveData.Save(GameCtrl.pSaveData);
        Assert.Equal(savedNext, game.Prefs.GetString(SaveData.DATA_KEY));
        Assert.Equal("[Save]" + savedNext, game.Log[^1]);
    }

    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.3333333f, "0.3333333")]
    public void Volumes_are_written_with_a_fractional_part(float volume, string written)
    {
        var d = new SaveData();
        SaveData.Init(d);
        d.pVolumeBgm = volume;
        var json = SaveData.ToJson(d);
        // The commas on both sides pin the whole number, so a longer one such as 0.10000000149
        // would not pass for 0.1. Reading the text back must then give exactly the same float.
        Assert.Contains(",\"pVolumeBgm\":" + written + ",", json);
        Assert.Equal(volume, SaveData.FromJson(json)!.pVolumeBgm);
    }

    /// <summary>
    /// A new SaveData has silent volumes and a null nickname; the defaults exist only after
    /// SaveData.Init. Code that needs a usable fresh record must call both.
    /// </summary>
    [Fact]
    public void The_plain_record_differs_from_the_initialised_one()
    {
        var plain = new SaveData();
        Assert.Equal(0f, plain.pVolumeSe);
        Assert.Null(plain.pNicName);
        var init = new SaveData();
        SaveData.Init(init);
        Assert.Equal(Defaults, SaveData.ToJson(init));
    }

    [Fact]
    public void A_second_start_loads_what_the_first_wrote_and_writes_nothing()
    {
        var prefs = new MemoryPrefStore();
        ShellFixture.StartSettled(prefs: prefs);
        // The store was empty, so the first start wrote the defaults once. The count staying at 1
        // below shows that a start on a good record saves nothing.
        Assert.Equal(1, prefs.SaveCount);
        var game = ShellFixture.StartSettled(prefs: prefs);
        Assert.Equal(1, prefs.SaveCount);
        Assert.Equal(["[Load]" + Defaults], game.Log.Where(l => l.StartsWith("[Load]")));
    }

    /// <summary>
    /// The rows cover text that does not parse as well as valid JSON whose root is not an object:
    /// an array, a number, null and a string. All of them count as corrupt.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"pHiScoreN\":5")]     // cut short by a crash
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("\"TavoriDat\"")]
    public void A_corrupt_record_is_kept_aside_in_the_data_folder_and_replaced_by_defaults(string bad)
    {
        var folder = Directory.CreateTempSubdirectory("tavori-shell-").FullName;
        try
        {
            var prefs = Stored(bad);
            var game = TestGame.Start(prefs: prefs, dataFolder: folder);
            game.RunFrames(2);

            Assert.Equal(Defaults, prefs.GetString(SaveData.DATA_KEY));
            Assert.Equal(["[Save]" + Defaults], game.Log.Where(l => l.StartsWith("[Save]")));
            // The brace matters: the error about the bad text starts with "[Load]" too, so only
            // "[Load]{" marks a record that was really loaded.
            Assert.DoesNotContain(game.Log, l => l.StartsWith("[Load]{"));
            var error = Assert.Single(game.Host.Services.Log.Errors, e => e.StartsWith("[Load]"));
            var kept = Directory.GetFiles(folder, "TavoriDat.bad-*");
            Assert.Equal(bad, File.ReadAllText(Assert.Single(kept)));
            // The error must name the file that holds the old text, so that a player's record can
            // be found again.
            Assert.Contains(kept[0], error);
            Assert.Equal("Hi-Score 0", game.Text("HiScoreN"));
        }
        finally
        {
            // DeleteFolder first waits for the analytics start-up check, which touches the data
            // folder from a worker and could otherwise collide with the delete.
            ShellFixture.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// No dataFolder is passed here, so there is nowhere to put a file and the log is the only
    /// place where the replaced text survives.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_the_corrupt_text_is_kept_in_the_error_line()
    {
        var game = TestGame.Start(prefs: Stored("{oops"));
        var error = Assert.Single(game.Host.Services.Log.Errors);
        Assert.EndsWith("{oops", error);
        Assert.Equal(Defaults, game.Prefs.GetString(SaveData.DATA_KEY));
    }

    [Fact]
    public void Two_corrupt_starts_keep_both_texts()
    {
        var folder = Directory.CreateTempSubdirectory("tavori-shell-").FullName;
        try
        {
            // Each start has its own store but shares the folder, and the two follow each other
            // closely. The second kept file must therefore get a name of its own and not overwrite
            // the first.
            TestGame.Start(prefs: Stored("first bad"), dataFolder: folder);
            TestGame.Start(prefs: Stored("second bad"), dataFolder: folder);
            // The file system promises no order of names, so the texts are sorted before they are
            // compared.
            var texts = Directory.GetFiles(folder, "TavoriDat.bad-*").Select(File.ReadAllText).Order().ToList();
            Assert.Equal(["first bad", "second bad"], texts);
        }
        finally
        {
            ShellFixture.DeleteFolder(folder);
        }
    }
}
