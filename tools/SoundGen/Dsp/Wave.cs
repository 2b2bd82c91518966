/*
 * Turns mono 16-bit samples into the bytes of a WAV file and back. Encode lays down a fixed
 * 44-byte header, holding one fmt chunk and the head of one data chunk, and then the samples.
 * Decode walks from chunk to chunk by their stored sizes, so other chunks ahead of the data are
 * skipped, and it returns at the first data chunk. Neither method keeps state between calls.
 */
using System.Buffers.Binary;

namespace SoundGen.Dsp;

/// <summary>RIFF WAV files of 16-bit signed PCM, one channel.</summary>
public static class Wave
{
    public static byte[] Encode(short[] samples, int rate)
    {
        int data = samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 44 + data - 8. One second
        // at 22050 Hz has 44100 data bytes, so 44136 is stored in an array of 44144.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);       // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);       // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), samples[i]);
        return b;
    }

    /// <summary>Reads a file this generator wrote (16-bit PCM, one channel); throws on anything else.</summary>
    public static (short[] samples, int rate) Decode(byte[] b)
    {
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int rate = 0, bits = 0, channels = 0, format = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            int body = at + 8;
            if (size < 0 || body + size > b.Length) throw new InvalidDataException("chunk runs past the end");
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The fmt chunk has to come before the data; otherwise these values are still 0
                // and the file is rejected.
                if (format != 1 || channels != 1 || bits != 16)
                    throw new InvalidDataException($"format {format}, {channels} channels, {bits} bits: not 16-bit PCM mono");
                var s = new short[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2 * i));
                return (s, rate);
            }
            // Chunks start at even offsets, so an odd size is followed by a pad byte it does not
            // count: a body at 20 with size 5 puts the next chunk at 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
