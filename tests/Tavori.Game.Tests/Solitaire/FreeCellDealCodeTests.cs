using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Tavori.Game.Tests.Solitaire;

/// <summary>
/// A random deal's code writes out its whole layout: every layout reads back from its code as itself, a
/// mistyped code is refused, and the codes of known layouts stay what they were.
/// </summary>
public class FreeCellDealCodeTests
{
    private static readonly int[] AllCodes =
        Enumerable.Range(0, 4).SelectMany(c => Enumerable.Range(1, 13).Select(n => c * 100 + n)).ToArray();

    /// <summary>The deal record of the 52 codes in this order, dealt round the eight columns.</summary>
    private static List<int>[] Round(IReadOnlyList<int> order)
    {
        var tree = Enumerable.Range(0, 8).Select(_ => new List<int>()).ToArray();
        for (int i = 0; i < order.Count; i++) tree[i % 8].Add(order[i]);
        return tree;
    }

    public sealed record Order(int[] Codes)
    {
        public override string ToString() => string.Join(" ", Codes);
    }

    public static class Orders
    {
        public static Arbitrary<Order> Order() => Gen.Shuffle(AllCodes).Select(c => new Order(c)).ToArbitrary();
    }

    [Property(MaxTest = 300, Arbitrary = [typeof(Orders)])]
    public void Every_layout_reads_back_from_its_code_as_itself(Order order)
    {
        var tree = Round(order.Codes);
        var deal = FreeCellDeal.Of(tree);
        string code = deal.Code;
        Assert.False(deal.IsClassic);
        Assert.Matches("^([0-9A-HJKMNP-TV-Z]{8}-){5}[0-9A-HJKMNP-TV-Z]{8}$", code);
        Assert.True(FreeCellDeal.TryParse(code, out var back));
        Assert.Equal(deal, back);
        Assert.Equal(tree, back.Cards());
        // As a player might type it: lower case, spaces for dashes, the panel's line breaks.
        Assert.True(FreeCellDeal.TryParse(code.ToLowerInvariant().Replace("-", " "), out var typed));
        Assert.Equal(tree, typed.Cards());
        Assert.True(FreeCellDeal.TryParse(DealEntry.InLines(code), out var shown));
        Assert.Equal(tree, shown.Cards());
    }

    public static TheoryData<string, string> Known => new()
    {
        // whose layout, its code (worked out apart from the game: Lehmer rank in base 32, then the check)
        { "unshuffled", "00000000-00000000-00000000-00000000-00000000-00000000" },
        { "reversed", "1FVS99MC-KMRS4WZT-TB305DPQ-5SC0N9W1-HRNCFZZZ-ZZZZZZ5T" },
        { "#1", "1DTRQAGA-P4G9YE6E-BKEDKEGD-T3EQJPNC-QR8KV880-2SWTDWH5" },
        { "#617", "1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q3" },
    };

    private static List<int>[] LayoutOf(string which) => which switch
    {
        "unshuffled" => Round(AllCodes),
        "reversed" => Round(AllCodes.Reverse().ToArray()),
        _ => FreeCellDeal.Classic(int.Parse(which[1..])).Cards(),
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Known_layouts_keep_their_codes_and_their_codes_deal_them(string which, string code)
    {
        var layout = LayoutOf(which);
        Assert.Equal(code, FreeCellDeal.Of(layout).Code);
        Assert.True(FreeCellDeal.TryParse(code, out var deal));
        Assert.Equal(layout, deal.Cards());
    }

    [Fact]
    public void The_ranks_run_from_the_unshuffled_layout_to_the_reversed_one()
    {
        Assert.Equal(BigInteger.Zero, FreeCellDeal.Of(LayoutOf("unshuffled")).Rank);
        Assert.Equal(FreeCellDeal.LAYOUTS - 1, FreeCellDeal.Of(LayoutOf("reversed")).Rank);
        // Swapping the last two cards dealt is the next layout after the unshuffled one.
        var next = AllCodes.ToArray();
        (next[50], next[51]) = (next[51], next[50]);
        Assert.Equal(BigInteger.One, FreeCellDeal.Of(Round(next)).Rank);
        Assert.Equal(Round(next), FreeCellDeal.Random(BigInteger.One).Cards());
    }

    /// <summary>Codes to mistype: the known ones and a few layouts more.</summary>
    public static IEnumerable<object[]> Codes()
    {
        foreach (var row in Known) yield return [row[1]];
        var rnd = new Random(16);
        for (int i = 0; i < 3; i++) yield return [FreeCellDeal.Of(Round(AllCodes.OrderBy(_ => rnd.Next()).ToArray())).Code];
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Any_one_character_mistyped_or_two_neighbours_swapped_is_refused(string code)
    {
        var digits = code.Replace("-", "").ToCharArray();
        Assert.Equal(FreeCellDeal.CODE_LEN, digits.Length);
        var accepted = new List<string>();
        for (int i = 0; i < digits.Length; i++)
        {
            foreach (char d in FreeCellDeal.CODE_DIGITS)
            {
                if (d == digits[i]) continue;
                var typo = (char[])digits.Clone();
                typo[i] = d;
                if (FreeCellDeal.TryParse(new string(typo), out _)) accepted.Add(new string(typo));
            }
            if (i + 1 < digits.Length && digits[i] != digits[i + 1])
            {
                var swap = (char[])digits.Clone();
                (swap[i], swap[i + 1]) = (swap[i + 1], swap[i]);
                if (FreeCellDeal.TryParse(new string(swap), out _)) accepted.Add(new string(swap));
            }
        }
        Assert.Empty(accepted);
        Assert.True(FreeCellDeal.TryParse(code, out _));
    }

    [Theory]
    [InlineData("1a4er7en 6smtkpst wpyjfxwx 2xc9kmph 7k6whsb0 m4yqq3q3")]
    [InlineData("1A4ER7EN6SMTKPSTWPYJFXWX2XC9KMPH7K6WHSBOM4YQQ3Q3")]    // O for 0
    [InlineData("lA4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q3")]  // l for 1
    [InlineData("IA4ER7EN-6SMTKPST\nWPYJFXWX-2XC9KMPH\n7K6WHSB0-M4YQQ3Q3")] // I for 1, the panel's lines
    [InlineData(" 1A4-ER7EN6S-MTKPSTWPYJ-FXWX2XC9KM-PH7K6WHSB0M4YQQ3Q3 ")]  // dashes anywhere
    public void Look_alike_letters_case_spaces_and_dashes_read_as_the_code(string typed)
    {
        Assert.True(FreeCellDeal.TryParse(typed, out var deal));
        Assert.Equal(FreeCellDeal.Classic(617).Cards(), deal.Cards());
    }

    [Theory]
    [InlineData("1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q")]    // a character short
    [InlineData("1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q30")]  // one too many
    [InlineData("1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3QU")]   // U is not a code digit
    [InlineData("1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q!")]
    [InlineData("#1A4ER7EN-6SMTKPST-WPYJFXWX-2XC9KMPH-7K6WHSB0-M4YQQ3Q3")]
    [InlineData("1FVS99MC-KMRS4WZT-TB305DPQ-5SC0N9W1-HRNCG000-000000QN")]   // 52! itself, its check right: no layout
    [InlineData("ZZZZZZZZ-ZZZZZZZZ-ZZZZZZZZ-ZZZZZZZZ-ZZZZZZZZ-ZZZZZZZZ")]
    [InlineData("K3F9-QX2M")]                                               // a short code of an older build
    public void Texts_of_no_layout_are_refused(string text) => Assert.False(FreeCellDeal.TryParse(text, out _));

    [Fact]
    public void The_first_rank_past_the_last_layout_is_refused_even_with_a_matching_check()
    {
        // 52! − 1 ends in Z…Z5T; the rank after it carries into the higher digits.
        Assert.True(FreeCellDeal.TryParse("1FVS99MC-KMRS4WZT-TB305DPQ-5SC0N9W1-HRNCFZZZ-ZZZZZZ5T", out var last));
        Assert.Equal(FreeCellDeal.LAYOUTS - 1, last.Rank);
        Assert.Throws<ArgumentOutOfRangeException>(() => FreeCellDeal.Random(FreeCellDeal.LAYOUTS));
        Assert.Throws<ArgumentOutOfRangeException>(() => FreeCellDeal.Random(BigInteger.MinusOne));
    }

    public static TheoryData<string, List<int>[]> NoDealRecords()
    {
        static List<int>[] Changed(Action<List<int>[]> change)
        {
            var tree = Round(AllCodes);
            change(tree);
            return tree;
        }
        return new()
        {
            // what is wrong, the record
            { "seven columns", Round(AllCodes)[..7] },
            { "a card twice", Changed(t => t[7][^1] = t[0][0]) },
            { "no such colour", Changed(t => t[7][^1] = 413) },
            { "number 0", Changed(t => t[7][^1] = 100) },
            { "number 14", Changed(t => t[7][^1] = 14) },
            { "a negative code", Changed(t => t[7][^1] = -1) },
            { "a card of column 0 on column 4", Changed(t => { t[4].Add(t[0][^1]); t[0].RemoveAt(t[0].Count - 1); }) },
        };
    }

    [Theory]
    [MemberData(nameof(NoDealRecords))]
    public void A_record_that_is_no_deal_has_no_code(string what, List<int>[] tree)
    {
        var e = Record.Exception(() => FreeCellDeal.Of(tree));
        Assert.True(e is ArgumentException, $"{what}: {e?.GetType().Name ?? "named as a deal"}");
    }
}
