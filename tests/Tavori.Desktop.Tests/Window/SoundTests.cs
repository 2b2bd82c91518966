using System.Buffers.Binary;
using System.Text.Json;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// The window with sound and without: OpenAL's own file writer stands for a sound card (what the game plays is
/// mixed into a WAV file), and a driver list naming no driver stands for a machine without one.
/// </summary>
public class SoundTests(XServer x, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<XServer>
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("tavori-sound-").FullName;

    // The record with the music at 0, so the mix holds the effects alone.
    private static void WriteRecordWithoutMusic(string folder) =>
        File.WriteAllText(Path.Combine(folder, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["TavoriDat"] = "{\"pVersion\":0,\"pHiScoreN\":0,\"pHiScoreF\":0,\"pPlayer\":0,\"pVolumeSe\":1.0,\"pVolumeBgm\":0.0,\"pNicName\":\"\"}",
        }));

    /// <summary>The loudest sample (either channel) of each 5 ms of a WAV file OpenAL's writer made.</summary>
    private static (float[] blocks, double blockSeconds) Blocks(string path)
    {
        var b = File.ReadAllBytes(path);
        int at = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (at + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 8));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 22));
                // An extensible format names its kind in the first two bytes of its sub-format.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 32));
            }
            if (id == "data") { at += 8; break; }
            at += 8 + (int)size;
        }
        int frameBytes = channels * bits / 8, perBlock = rate / 200;
        int frames = (b.Length - at) / frameBytes;
        var blocks = new float[frames / perBlock];
        for (int f = 0; f < blocks.Length * perBlock; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                var s = b.AsSpan(at + f * frameBytes + c * bits / 8);
                float v = format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f;
                blocks[f / perBlock] = Math.Max(blocks[f / perBlock], Math.Abs(v));
            }
        }
        return (blocks, 1 / 200.0);
    }

    [Fact]
    public void With_sound_at_double_speed_a_FreeCell_deal_plays_to_its_end_and_its_ticks_come_twice_as_fast()
    {
        var folder = NewFolder();
        WriteRecordWithoutMusic(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"speed\": \"2x\"}");
        var wav = Path.Combine(folder, "mix.wav");
        File.WriteAllText(Path.Combine(folder, "alsoft.conf"), $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        try
        {
            using (var run = DesktopRun.StartOn(x, folder, new Dictionary<string, string> { ["ALSOFT_CONF"] = Path.Combine(folder, "alsoft.conf") },
                       "--scene", "Scenes/FreeCellScene", "--seed", "3"))
            {
                // The deal has ended when every card lies inside the window and the window has come to rest.
                var window = run.WindowId();
                WindowState? settled = null;
                run.WaitForState(s =>
                {
                    var cards = s.Nodes.Where(n => n.Key.StartsWith('C') && n.Key.Contains('_')).ToList();
                    bool inside = cards.Count == 52 && cards.All(c => c.Value.Y >= 0 && c.Value.Y + c.Value.H <= s.Height);
                    if (!inside) { settled = null; return false; }
                    if (settled is null || settled.Drawn != s.Drawn) { settled = s; Thread.Sleep(300); return false; }
                    return true;
                }, seconds: 20);
                run.RequestClose(window);
                Assert.Equal(0, run.WaitForExit());
                Assert.DoesNotContain(run.Lines, l => l.Contains("no audio device"));
            }

            var (blocks, step) = Blocks(wav);
            var loud = Enumerable.Range(0, blocks.Length).Where(i => blocks[i] > 0.005f).ToList();
            Assert.NotEmpty(loud);
            // Landings are bursts with quiet between them.
            int bursts = loud.Where((i, k) => k == 0 || i - loud[k - 1] > 1).Count();
            double span = (loud[^1] - loud[0] + 1) * step;
            // At its own speed the 52 landings spread over 1.55 s (the first card lands after 1 s, the last
            // after 2.55 s); at double speed over half that, plus the last tick's own length.
            output.WriteLine($"{bursts} bursts over {span:0.00} s");
            Assert.InRange(span, 0.7, 0.95);
            // Seen: 9 to 12 bursts (ticks 15 ms apart merge where frames bunch); one drawn-out sound would be 1.
            Assert.True(bursts >= 6, $"{bursts} bursts of sound");
            Assert.True(blocks.Max() < 0.99f, "the mix stays below full scale");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_an_audio_device_the_game_starts_plays_says_so_once_and_ends_cleanly()
    {
        var folder = NewFolder();
        try
        {
            using var run = DesktopRun.StartOn(x, folder, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "none" },
                "--time-scale", "4");
            var window = run.WindowId();
            var title = run.WaitForState(s => s.Scene == "TitleScene" && s.Nodes.ContainsKey("StartFreeCell"));
            // Settings by keys: the page opens, M mutes, Escape closes; then into FreeCell and a hint.
            run.Xdotool("key", "--window", window.ToString(), "F2");
            run.WaitForState(s => s.Nodes.ContainsKey("Settings"));
            run.Xdotool("key", "--window", window.ToString(), "m");
            run.WaitForState(s => s.Nodes.Any(n => n.Value.Text == "On"));
            run.Xdotool("key", "--window", window.ToString(), "Escape");
            var closed = run.WaitForState(s => !s.Nodes.ContainsKey("Settings"));
            var start = closed["StartFreeCell"];
            run.Xdotool("mousemove", "--window", window.ToString(), ((int)(start.X + start.W / 2)).ToString(), ((int)(start.Y + start.H / 2)).ToString(),
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            var table = run.WaitForState(s => s.Scene == "FreeCellScene" && s.Nodes.ContainsKey("HintButton"), seconds: 20);
            var hint = table["HintButton"];
            run.Xdotool("mousemove", "--window", window.ToString(), ((int)(hint.X + hint.W / 2)).ToString(), ((int)(hint.Y + hint.H / 2)).ToString(),
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            run.WaitForState(s => s.LastTap?.EndsWith("HintButton") == true);
            run.RequestClose(window);
            Assert.Equal(0, run.WaitForExit());

            var log = File.ReadAllLines(Path.Combine(folder, "tavori.log"));
            Assert.Single(log, l => l.Contains("[Audio] no audio device, running silently"));
            Assert.DoesNotContain(log, l => l.Contains(" ERROR "));
            Assert.Contains("\"mute\": \"on\"", File.ReadAllText(Path.Combine(folder, "settings.json")));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
