namespace Tavori.Engine;

/// <summary>Random numbers from an injectable source.</summary>
public interface IRandom
{
    /// <summary>Uniform integer in [min, max).</summary>
    int Range(int min, int max);
    /// <summary>Uniform real in [0, 1).</summary>
    float Value();
    /// <summary>Uniform real in [min, max].</summary>
    float Range(float min, float max);
    /// <summary>A random version-4 UUID.</summary>
    Guid NewUuid();
}

/// <summary>System.Random behind <see cref="IRandom"/>; seeded for reproducible runs.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random _rnd;

    public SeededRandom(int? seed = null) => _rnd = seed is { } s ? new Random(s) : new Random();

    public int Range(int min, int max) => max <= min ? min : _rnd.Next(min, max);
    public float Value() => (float)_rnd.NextDouble();
    public float Range(float min, float max) => min + (max - min) * (float)_rnd.NextDouble();

    public Guid NewUuid()
    {
        Span<byte> b = stackalloc byte[16];
        _rnd.NextBytes(b);
        b[7] = (byte)((b[7] & 0x0F) | 0x40); // version 4 (Guid byte order keeps the version in byte 7)
        b[8] = (byte)((b[8] & 0x3F) | 0x80); // RFC 4122 variant
        return new Guid(b);
    }
}
