using System.Numerics;

namespace Tavori.Game;

/// <summary>
/// The name of a deal and the layout it stands for: a classic numbered deal (1 to 1,000,000, the numbering
/// every FreeCell program shares) or a random deal, named by a code that writes out its whole layout.
/// </summary>
/// <remarks>
/// A random deal's layout is its deal record read round the columns (column i mod 8, row i / 8): an order of
/// the 52 cards. The code is that order's rank among all 52! orders (the factorial number system; rank 0 is
/// the unshuffled list, colour by colour, 1 to 13), written in <see cref="RANK_LEN"/> base-32 digits, most
/// significant first, then <see cref="CHECK_LEN"/> digits of a check value, in groups of
/// <see cref="GROUP_LEN"/> joined by dashes.
/// </remarks>
public readonly record struct FreeCellDeal
{
    public const int CLASSIC_MIN = 1;
    public const int CLASSIC_MAX = 1_000_000;
    /// <summary>Digits of the rank: 46 × 5 = 230 bits hold every rank below 52! (about 2^225.6).</summary>
    public const int RANK_LEN = 46;
    public const int CHECK_LEN = 2;
    public const int CODE_LEN = RANK_LEN + CHECK_LEN;
    public const int GROUP_LEN = 8;
    // Crockford's alphabet: no I, L, O or U, so a code reads back without doubt.
    public const string CODE_DIGITS = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    // A prime above every digit and every weight, below 32²: a digit changed, or two digits swapped, always
    // changes the check value.
    private const int CHECK_MOD = 1021;

    /// <summary>52!: the number of orders of the pack.</summary>
    public static readonly BigInteger LAYOUTS = Factorial(FreeCell.CARD_NUM);

    /// <summary>Classic deal number, or 0 for a random deal.</summary>
    public int Number { get; }
    /// <summary>A random deal's layout as its rank, 0 to 52! − 1; 0 for a classic deal.</summary>
    public BigInteger Rank { get; }

    private FreeCellDeal(int number, BigInteger rank)
    {
        Number = number;
        Rank = rank;
    }

    public static FreeCellDeal Classic(int number) =>
        number is >= CLASSIC_MIN and <= CLASSIC_MAX ? new FreeCellDeal(number, BigInteger.Zero)
            : throw new ArgumentOutOfRangeException(nameof(number));

    /// <summary>The random deal of the given rank (0 to 52! − 1).</summary>
    public static FreeCellDeal Random(BigInteger rank) =>
        rank.Sign >= 0 && rank < LAYOUTS ? new FreeCellDeal(0, rank) : throw new ArgumentOutOfRangeException(nameof(rank));

    /// <summary>The random deal that names this deal record (8 columns of 7, 7, 7, 7, 6, 6, 6, 6 cards, each card once).</summary>
    public static FreeCellDeal Of(IReadOnlyList<IReadOnlyList<int>> tree)
    {
        Span<int> order = stackalloc int[FreeCell.CARD_NUM];
        ReadRound(tree, order);
        // Lehmer code: each card's digit is how many of the cards after it come before it in the pack.
        var rank = BigInteger.Zero;
        for (int i = 0; i < order.Length; i++)
        {
            int smaller = 0;
            for (int j = i + 1; j < order.Length; j++)
                if (order[j] < order[i]) smaller++;
            rank = rank * (order.Length - i) + smaller;
        }
        return new FreeCellDeal(0, rank);
    }

    public bool IsClassic => Number > 0;

    /// <summary>The random deal's code, six groups of eight ("0K3F9QXA-…"); empty for a classic deal.</summary>
    public string Code
    {
        get
        {
            if (IsClassic) return "";
            Span<int> digits = stackalloc int[CODE_LEN];
            var r = Rank;
            for (int i = RANK_LEN - 1; i >= 0; i--)
            {
                digits[i] = (int)(r & 31);
                r >>= 5;
            }
            int check = Check(digits[..RANK_LEN]);
            digits[RANK_LEN] = check / 32;
            digits[RANK_LEN + 1] = check % 32;
            return Grouped(digits);
        }
    }

    /// <summary>What the player reads and types: "617" for a classic deal, the code for a random one.</summary>
    public override string ToString() => IsClassic ? Number.ToString(System.Globalization.CultureInfo.InvariantCulture) : Code;

    /// <summary>
    /// A deal number ("617", "#617", spaces free) or a random deal's code (case, spaces, line breaks and dashes
    /// free; O reads as 0, I and L as 1). False for anything else: a code of the wrong length, a digit outside
    /// the alphabet, a check value that does not match, or a rank of no layout.
    /// </summary>
    public static bool TryParse(string? text, out FreeCellDeal deal)
    {
        deal = default;
        if (text is null) return false;
        string s = string.Concat(text.Where(ch => !char.IsWhiteSpace(ch))).ToUpperInvariant();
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
        Span<int> digits = stackalloc int[CODE_LEN];
        for (int i = 0; i < s.Length; i++)
        {
            char d = s[i] switch { 'O' => '0', 'I' or 'L' => '1', var c => c };
            digits[i] = CODE_DIGITS.IndexOf(d);
            if (digits[i] < 0) return false;
        }
        if (digits[RANK_LEN] * 32 + digits[RANK_LEN + 1] != Check(digits[..RANK_LEN])) return false;
        var rank = BigInteger.Zero;
        for (int i = 0; i < RANK_LEN; i++) rank = (rank << 5) | digits[i];
        if (rank >= LAYOUTS) return false;
        deal = new FreeCellDeal(0, rank);
        return true;
    }

    /// <summary>The deal record: for each of the 8 columns the card codes dealt to it, deepest first.</summary>
    public List<int>[] Cards() => IsClassic ? ClassicCards(Number) : RankedCards(Rank);

    /// <summary>The deal record of a rank: the factorial digits pick, one by one, a card of those left in pack order.</summary>
    private static List<int>[] RankedCards(BigInteger rank)
    {
        Span<int> digits = stackalloc int[FreeCell.CARD_NUM];
        for (int i = digits.Length - 1; i >= 0; i--)
        {
            rank = BigInteger.DivRem(rank, digits.Length - i, out var digit);
            digits[i] = (int)digit;
        }
        var left = Enumerable.Range(0, FreeCell.CARD_NUM).ToList();
        var tree = EmptyTree();
        for (int i = 0; i < digits.Length; i++)
        {
            int card = left[digits[i]];
            left.RemoveAt(digits[i]);
            tree[i % FreeCell.COLUMN_NUM].Add(FreeCell.CardCode(card / 13, card % 13 + 1));
        }
        return tree;
    }

    /// <summary>The cards of a deal record in dealing order, as pack indices (colour × 13 + number − 1).</summary>
    private static void ReadRound(IReadOnlyList<IReadOnlyList<int>> tree, Span<int> order)
    {
        if (tree.Count != FreeCell.COLUMN_NUM) throw new ArgumentException("a deal has 8 columns", nameof(tree));
        Span<bool> seen = stackalloc bool[FreeCell.CARD_NUM];
        for (int c = 0; c < FreeCell.COLUMN_NUM; c++)
        {
            int expected = (FreeCell.CARD_NUM - c + FreeCell.COLUMN_NUM - 1) / FreeCell.COLUMN_NUM;
            if (tree[c].Count != expected) throw new ArgumentException($"column {c} holds {tree[c].Count} cards, not {expected}", nameof(tree));
            for (int r = 0; r < tree[c].Count; r++)
            {
                int code = tree[c][r], col = code / 100, num = code % 100;
                int card = col * 13 + num - 1;
                if (code < 0 || col > 3 || num is < 1 or > 13 || seen[card])
                    throw new ArgumentException($"card code {code} is no card or is dealt twice", nameof(tree));
                seen[card] = true;
                order[r * FreeCell.COLUMN_NUM + c] = card;
            }
        }
    }

    /// <summary>The rank digits' check value, 0 to 1020: their sum weighted by position (1, 2, …).</summary>
    private static int Check(ReadOnlySpan<int> digits)
    {
        int sum = 0;
        for (int i = 0; i < digits.Length; i++) sum = (sum + digits[i] * (i + 1)) % CHECK_MOD;
        return sum;
    }

    private static string Grouped(ReadOnlySpan<int> digits)
    {
        var sb = new System.Text.StringBuilder(digits.Length + digits.Length / GROUP_LEN);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && i % GROUP_LEN == 0) sb.Append('-');
            sb.Append(CODE_DIGITS[digits[i]]);
        }
        return sb.ToString();
    }

    private static BigInteger Factorial(int n)
    {
        var f = BigInteger.One;
        for (int i = 2; i <= n; i++) f *= i;
        return f;
    }

    private static List<int>[] EmptyTree()
    {
        var tree = new List<int>[FreeCell.COLUMN_NUM];
        for (int i = 0; i < tree.Length; i++) tree[i] = new List<int>(7);
        return tree;
    }

    /// <summary>
    /// The classic numbering: a linear congruential generator seeded with the number picks, one by one, a card
    /// of the ordered pack (AC AD AH AS 2C … KS), whose last card then fills the gap; the cards taken are
    /// dealt row by row across the columns.
    /// </summary>
    public static List<int>[] ClassicCards(int number)
    {
        Span<int> pack = stackalloc int[FreeCell.CARD_NUM];
        for (int i = 0; i < pack.Length; i++) pack[i] = i;
        var tree = EmptyTree();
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
}
