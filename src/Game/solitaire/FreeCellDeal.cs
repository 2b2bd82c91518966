using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The name of a deal and the layout it stands for: a classic numbered deal (1 to 1,000,000, the numbering
/// every FreeCell program shares) or a random deal, named by the short code of the seed it was dealt from.
/// </summary>
public readonly record struct FreeCellDeal
{
    public const int CLASSIC_MIN = 1;
    public const int CLASSIC_MAX = 1_000_000;
    /// <summary>Bits of a random deal's seed; its code is <see cref="CODE_LEN"/> characters of five bits.</summary>
    public const int SEED_BITS = 40;
    public const int CODE_LEN = SEED_BITS / 5;
    // Crockford's alphabet: no I, L, O or U, so a code reads back without doubt.
    private const string CODE_DIGITS = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Classic deal number, or 0 for a random deal.</summary>
    public int Number { get; }
    /// <summary>A random deal's seed (below 2^<see cref="SEED_BITS"/>); 0 for a classic deal.</summary>
    public ulong Seed { get; }

    private FreeCellDeal(int number, ulong seed)
    {
        Number = number;
        Seed = seed;
    }

    public static FreeCellDeal Classic(int number) =>
        number is >= CLASSIC_MIN and <= CLASSIC_MAX ? new FreeCellDeal(number, 0)
            : throw new ArgumentOutOfRangeException(nameof(number));

    public static FreeCellDeal Random(ulong seed) => new(0, seed & ((1UL << SEED_BITS) - 1));

    /// <summary>A new random deal's seed drawn from the game's random source.</summary>
    public static FreeCellDeal NewRandom(IRandom random)
    {
        ulong hi = (ulong)random.Range(0, 1 << (SEED_BITS / 2));
        ulong lo = (ulong)random.Range(0, 1 << (SEED_BITS / 2));
        return Random((hi << (SEED_BITS / 2)) | lo);
    }

    public bool IsClassic => Number > 0;

    /// <summary>The random deal's code, "K3F9-QX2M"; empty for a classic deal.</summary>
    public string Code
    {
        get
        {
            if (IsClassic) return "";
            var c = new char[CODE_LEN + 1];
            ulong s = Seed;
            for (int i = CODE_LEN - 1; i >= 0; i--)
            {
                c[i < CODE_LEN / 2 ? i : i + 1] = CODE_DIGITS[(int)(s & 31)];
                s >>= 5;
            }
            c[CODE_LEN / 2] = '-';
            return new string(c);
        }
    }

    /// <summary>What the player reads and types: "617" for a classic deal, the code for a random one.</summary>
    public override string ToString() => IsClassic ? Number.ToString() : Code;

    /// <summary>
    /// A deal number ("617", "#617", spaces free) or a random deal's code ("K3F9-QX2M", case, spaces and dashes free;
    /// O reads as 0, I and L as 1). False for anything else.
    /// </summary>
    public static bool TryParse(string? text, out FreeCellDeal deal)
    {
        deal = default;
        if (text is null) return false;
        string s = string.Concat(text.Where(ch => ch != ' ')).ToUpperInvariant();
        bool hash = s.StartsWith('#');
        if (hash) s = s[1..];
        if (s.Length is > 0 and <= 7 && s.All(char.IsAsciiDigit))
        {
            int n = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            if (n is < CLASSIC_MIN or > CLASSIC_MAX) return false;
            deal = Classic(n);
            return true;
        }
        if (hash) return false;
        s = s.Replace("-", "");
        if (s.Length != CODE_LEN) return false;
        ulong seed = 0;
        foreach (char ch in s)
        {
            char d = ch switch { 'O' => '0', 'I' or 'L' => '1', _ => ch };
            int v = CODE_DIGITS.IndexOf(d);
            if (v < 0) return false;
            seed = (seed << 5) | (uint)v;
        }
        deal = Random(seed);
        return true;
    }

    /// <summary>The deal record: for each of the 8 columns the card codes dealt to it, deepest first.</summary>
    public List<int>[] Cards() => IsClassic ? ClassicCards(Number) : FreeCell.NewDeal(new DealRandom(Seed));

    /// <summary>
    /// The classic numbering: a linear congruential generator seeded with the number picks, one by one, a card
    /// of the ordered pack (AC AD AH AS 2C … KS), whose last card then fills the gap; the cards taken are
    /// dealt row by row across the columns.
    /// </summary>
    public static List<int>[] ClassicCards(int number)
    {
        Span<int> pack = stackalloc int[FreeCell.CARD_NUM];
        for (int i = 0; i < pack.Length; i++) pack[i] = i;
        var tree = new List<int>[FreeCell.COLUMN_NUM];
        for (int i = 0; i < tree.Length; i++) tree[i] = new List<int>(7);
        uint state = (uint)number;
        for (int left = pack.Length, k = 0; left > 0; left--, k++)
        {
            state = (state * 214013u + 2531011u) & 0x7fffffffu;
            int pick = (int)((state >> 16) & 0x7fff) % left;
            tree[k % FreeCell.COLUMN_NUM].Add(PackCode(pack[pick]));
            pack[pick] = pack[left - 1];
        }
        return tree;
    }

    /// <summary>Suits of the classic pack order (clubs, diamonds, hearts, spades) as this game's colours.</summary>
    public static readonly int[] CLASSIC_SUIT_COLOR = [2, 3, 1, 0];

    private static int PackCode(int i) => FreeCell.CardCode(CLASSIC_SUIT_COLOR[i % 4], i / 4 + 1);

    /// <summary>
    /// The random source a seed stands for (SplitMix64 for the seed, xoshiro256** for the numbers): fixed here,
    /// so a code handed out once deals the same table in every later build.
    /// </summary>
    internal sealed class DealRandom : IRandom
    {
        private ulong _s0, _s1, _s2, _s3;

        public DealRandom(ulong seed)
        {
            ulong x = seed;
            _s0 = SplitMix(ref x);
            _s1 = SplitMix(ref x);
            _s2 = SplitMix(ref x);
            _s3 = SplitMix(ref x);
        }

        private static ulong SplitMix(ref ulong x)
        {
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public ulong Next()
        {
            ulong result = ulong.RotateLeft(_s1 * 5, 7) * 9;
            ulong t = _s1 << 17;
            _s2 ^= _s0;
            _s3 ^= _s1;
            _s1 ^= _s2;
            _s0 ^= _s3;
            _s2 ^= t;
            _s3 = ulong.RotateLeft(_s3, 45);
            return result;
        }

        public int Range(int min, int max) => max <= min ? min : min + (int)((Next() >> 11) % (ulong)(max - min));
        public float Value() => (Next() >> 40) / (float)(1 << 24);
        public float Range(float min, float max) => min + (max - min) * Value();

        public Guid NewUuid()
        {
            Span<byte> b = stackalloc byte[16];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(b, Next());
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(b[8..], Next());
            b[7] = (byte)((b[7] & 0x0F) | 0x40); // version 4 (Guid byte order keeps the version in byte 7)
            b[8] = (byte)((b[8] & 0x3F) | 0x80); // RFC 4122 variant
            return new Guid(b);
        }
    }
}
