using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

/// <summary>
/// The record against what it cannot hold: fields it cannot read, values it must not write, random texts
/// and bytes where it is stored, and a record another copy of the game saved meanwhile.
/// </summary>
public class SaveDataFaultTests
{
    private const string Record =
        "{\"pVersion\":0,\"pHiScoreN\":4100,\"pHiScoreF\":250,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":1.0,\"pNicName\":\"Aki\"}";

    private static string With(string field, string value) =>
        System.Text.RegularExpressions.Regex.Replace(Record, $"\"{field}\":(\"[^\"]*\"|[^,}}]*)", $"\"{field}\":{value}");

    // Fields present but unreadable: the stored text must be kept aside before a save replaces it.
    [Theory]
    [InlineData("pHiScoreN", "\"4100\"")]          // a number written as a string
    [InlineData("pHiScoreN", "4100.5")]            // with a fraction
    [InlineData("pHiScoreN", "99999999999")]       // beyond the 32-bit range
    [InlineData("pHiScoreF", "-1e20")]
    [InlineData("pHiScoreF", "true")]
    [InlineData("pVersion", "[0]")]
    [InlineData("pPlayer", "null")]
    [InlineData("pVolumeSe", "\"0.5\"")]
    [InlineData("pNicName", "42")]
    [InlineData("pNicName", "\"\\ud800\"")]         // valid JSON that no string can hold
    public void A_field_that_cannot_be_read_is_kept_aside_with_one_error_before_a_save_replaces_it(string field, string value)
    {
        var folder = Directory.CreateTempSubdirectory("tavori-field-").FullName;
        try
        {
            var stored = With(field, value);
            var prefs = new MemoryPrefStore();
            prefs.SetString(SaveData.DATA_KEY, stored);
            var game = TestGame.Start(prefs: prefs, dataFolder: folder);
            game.RunFrames(2);
            // Loaded: the readable fields as stored, the unreadable one at its zero value; nothing kept yet.
            Assert.Equal(field == "pHiScoreN" ? 0 : 4100, GameCtrl.pSaveData.pHiScoreN);
            Assert.Equal(field == "pHiScoreF" ? 0 : 250, GameCtrl.pSaveData.pHiScoreF);
            Assert.Empty(game.Host.Services.Log.Errors);
            Assert.Empty(Directory.GetFiles(folder, "TavoriDat.bad-*"));

            GameCtrl.pSaveData.pHiScoreF += 1000;
            SaveData.Save(GameCtrl.pSaveData);
            GameCtrl.pSaveData.pHiScoreF += 1000;
            SaveData.Save(GameCtrl.pSaveData);

            var kept = Assert.Single(Directory.GetFiles(folder, "TavoriDat.bad-*"));
            Assert.Equal(stored, File.ReadAllText(kept));
            var error = Assert.Single(game.Host.Services.Log.Errors);
            Assert.Equal($"[Record] stored record field {field} could not be read and would be replaced by this save, the text kept aside as {kept}", error);
        }
        finally
        {
            ShellFixture.DeleteFolder(folder);
        }
    }

    // Odd but readable: loaded without an error and never kept aside.
    [Theory]
    [InlineData("pHiScoreN", "4100.0", 4100, 1f)]
    [InlineData("pHiScoreN", "41e2", 4100, 1f)]
    [InlineData("pHiScoreN", "-5", -5, 1f)]
    [InlineData("pVolumeSe", "1e39", 4100, 1f)]      // beyond a float: the top of the range
    [InlineData("pVolumeSe", "2.5", 4100, 1f)]
    [InlineData("pVolumeSe", "-0.25", 4100, 0f)]
    [InlineData("pVolumeSe", "-1e400", 4100, 0f)]
    [InlineData("pVolumeSe", "0.25", 4100, 0.25f)]
    public void A_readable_value_loads_within_its_range_and_writes_what_loads_back(string field, string value, int hiN, float volume)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetString(SaveData.DATA_KEY, With(field, value));
        var game = ShellFixture.StartSettled(prefs: prefs);
        Assert.Equal((hiN, volume), (GameCtrl.pSaveData.pHiScoreN, GameCtrl.pSaveData.pVolumeSe));
        Assert.Equal("Hi-Score " + Math.Max(0, hiN), game.Text("HiScoreN"));

        SaveData.Save(GameCtrl.pSaveData);
        var saved = prefs.GetString(SaveData.DATA_KEY);
        Assert.Equal(volume, SaveData.FromJson(saved)!.pVolumeSe);
        Assert.Empty(game.Host.Services.Log.Errors);
    }

    /// <summary>Floats with the awkward ones often, strings with valid text only (the game cannot hold a lone surrogate).</summary>
    public static class RecordValues
    {
        public static Arbitrary<float> Float() =>
            Gen.OneOf(ArbMap.Default.GeneratorFor<float>(),
                Gen.Elements(float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.Epsilon, -0f, 1f, 0f, 0.1f)).ToArbitrary();

        public static Arbitrary<string> String() =>
            Gen.OneOf(ArbMap.Default.GeneratorFor<string>().Where(s => s is null || !HasLoneSurrogate(s)),
                Gen.Elements(null!, "", "あきら", "\"quoted\\\"", "tab\tnew\nline", "\u0000", "😀", new string('x', 70000))).ToArbitrary();
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// Any record the game can hold: save then load gives the same record (volumes as their range allows,
    /// no nickname as an empty one), and the saved text is JSON of the stored form.
    /// </summary>
    [Property(MaxTest = 500, Arbitrary = [typeof(RecordValues)])]
    public void A_saved_record_loads_back_the_same_and_is_json_of_the_stored_form(
        int version, int hiN, int hiF, int player, float se, float bgm, string? nick)
    {
        var d = new SaveData { pVersion = version, pHiScoreN = hiN, pHiScoreF = hiF, pPlayer = player, pVolumeSe = se, pVolumeBgm = bgm, pNicName = nick };
        var text = SaveData.ToJson(d);

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(["pVersion", "pHiScoreN", "pHiScoreF", "pPlayer", "pVolumeSe", "pVolumeBgm", "pNicName"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.DoesNotContain(' ', text.Replace(SaveData.JsonString(nick ?? ""), ""));
        foreach (var v in new[] { "pVolumeSe", "pVolumeBgm" })
            Assert.Matches(@"^-?\d+(\.\d+|(\.\d+)?E[-+]?\d+)$", doc.RootElement.GetProperty(v).GetRawText());

        var back = SaveData.Read(text, out var unread)!;
        Assert.Empty(unread);
        static float Range(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
        Assert.Equal((version, hiN, hiF, player, Range(se), Range(bgm), nick ?? ""),
            (back.pVersion, back.pHiScoreN, back.pHiScoreF, back.pPlayer, back.pVolumeSe, back.pVolumeBgm, back.pNicName));
        Assert.Equal(text, SaveData.ToJson(back));
    }

    /// <summary>Any text where the record is stored: the game starts, on it or on defaults, and never throws.</summary>
    [Property(MaxTest = 300)]
    public void Any_stored_text_starts_the_game(string? text, byte[] bytes)
    {
        foreach (var stored in new[] { text ?? "", System.Text.Encoding.UTF8.GetString(bytes ?? []), "{\"pHiScoreN\":" + (text ?? "") + "}" })
        {
            var prefs = new MemoryPrefStore();
            prefs.SetString(SaveData.DATA_KEY, stored);
            var game = TestGame.Start(prefs: prefs);
            game.RunFrames(2);
            Assert.Equal("TitleScene", game.Host.ActiveSceneName);
            Assert.StartsWith("Hi-Score ", game.Text("HiScoreN"));
        }
    }

    [Theory]
    //         this copy's     stored by another    written (and held here after the save)
    [InlineData(5000, 100,     4100, 250,           5000, 250)]
    [InlineData(10, 900,       4100, 250,           4100, 900)]
    [InlineData(4100, 250,     4100, 250,           4100, 250)]
    [InlineData(-5, -7,        -9, -3,              -5, -3)]
    public void Each_high_score_keeps_the_greater_of_this_copys_and_the_stored_one(int myN, int myF, int theirN, int theirF, int n, int f)
    {
        var dir = Directory.CreateTempSubdirectory("tavori-merge-").FullName;
        try
        {
            var file = Path.Combine(dir, "prefs.json");
            var game = TestGame.Start(scene: null, store: log => new FilePrefStore(file, log));
            // Another copy saved its record after this one started.
            var other = new FilePrefStore(file);
            other.SetString(SaveData.DATA_KEY, With("pHiScoreN", theirN.ToString()).Replace("\"pHiScoreF\":250", $"\"pHiScoreF\":{theirF}"));
            Assert.True(other.Save());

            GameCtrl.pSaveData.pHiScoreN = myN;
            GameCtrl.pSaveData.pHiScoreF = myF;
            GameCtrl.pSaveData.pNicName = "mine";
            SaveData.Save(GameCtrl.pSaveData);

            var stored = SaveData.FromJson(new FilePrefStore(file).GetString(SaveData.DATA_KEY))!;
            Assert.Equal((n, f, "mine"), (stored.pHiScoreN, stored.pHiScoreF, stored.pNicName));
            Assert.Equal((n, f), (GameCtrl.pSaveData.pHiScoreN, GameCtrl.pSaveData.pHiScoreF));
            Assert.Equal("[Save]" + SaveData.ToJson(stored), game.Log[^1]);
            Assert.Empty(game.Host.Services.Log.Errors);
        }
        finally
        {
            ShellFixture.DeleteFolder(dir);
        }
    }
}
