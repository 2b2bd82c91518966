/*
 * Checks the list of sound names against the constants of SoundCtrl by reflection, then reads the
 * file of each listed name as raw bytes and tests its header and samples at fixed offsets.
 */
using System.Buffers.Binary;
using System.Reflection;

namespace Tavori.Game.Tests.Sound;

/// <summary>Every sound the game names is a file the window can load: RIFF WAV, 16-bit PCM, one channel.</summary>
public class SoundFileTests
{
    private static string FileOf(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name + ".wav");

    public static TheoryData<string> Names => new(SoundCtrl.ALL);

    [Fact]
    public void The_list_of_sounds_holds_every_named_sound_once()
    {
        var named = typeof(SoundCtrl).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(named.Order(), SoundCtrl.ALL.Order());
        // Two constants with the same value, both listed, would pass the comparison above; the
        // distinct count catches them.
        Assert.Equal(SoundCtrl.ALL.Length, SoundCtrl.ALL.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_named_sound_is_a_16_bit_mono_wave_file_with_sound_in_it(string name)
    {
        var b = File.ReadAllBytes(FileOf(name));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(b, 12, 4));
        // The RIFF header takes 12 bytes and the chunk's name and size 8 more, so the format
        // fields start at 20.
        var fmt = b.AsSpan(20);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(fmt));            // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]));       // one channel
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]));
        // Offset 36 is 20 + 16, so the format chunk must be 16 bytes long with the data chunk
        // straight after it.
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, size);
        int peak = 0;
        // Widening to int comes before Abs because the absolute value of -32768 does not fit in a
        // short and would throw.
        for (int i = 44; i + 1 < b.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i))));
        // Audible, and short of full scale (no clipping).
        Assert.InRange(peak, 32767 / 16, 32000);
    }
}
