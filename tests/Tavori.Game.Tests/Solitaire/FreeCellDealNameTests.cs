/*
 * Checks numbered deals against known layouts, the texts that parse to a deal number, and the
 * names shown for deals. The helpers translate between three forms of a card: text such as "JD",
 * the integer colour * 100 + number, and the Num tiles lying on the table. Most tests call
 * FreeCellDeal directly; the last two start a game and compare its labels and cards with the deal
 * it holds. After a deal or a tap they call Settle before reading the table, because cards take
 * several frames to arrive.
 */
using FsCheck.Xunit;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellDealNameTests
{
    private const string Suits = "SHCD";   // this game's colours 0 to 3

    /// <summary>"JD" as a card code of this game.</summary>
    private static int Code(string card)
    {
        // The position in the string is the number less one, so ten has to be the single character
        // T. "JD" finds J at 10 and D at 3, which makes number 11 of colour 3.
        int n = "A23456789TJQK".IndexOf(card[0]) + 1;
        return FreeCell.CardCode(Suits.IndexOf(card[1]), n);
    }

    /// <summary>The table's rows, top to bottom, each left to right.</summary>
    private static string[] Rows(List<int>[] tree)
    {
        // Columns differ in length, so the longest sets the row count and shorter ones drop out of
        // the lower rows. Code 311 becomes "JD": 311 % 100 - 1 is 10, the J, and 311 / 100 is 3,
        // the D.
        int depth = tree.Max(c => c.Count);
        return Enumerable.Range(0, depth).Select(r => string.Join(" ", tree.Where(c => c.Count > r)
            .Select(c => "A23456789TJQK"[c[r] % 100 - 1].ToString() + Suits[c[r] / 100]))).ToArray();
    }

    [Fact]
    public void Classic_deal_1_is_dealt_as_every_program_deals_it()
    {
        // 52 cards in rows of eight give six full rows and a last one of four.
        string[] expected =
        [
            "JD 2D 9H JC 5D 7H 7C 5H", "KD KC 9S 5S AD QC KH 3H", "2S KS 9D QD JS AS AH 3C",
            "4C 5C TS QH 4H AC 4D 7S", "3S TD 4S TH 8H 2C JH 7D", "6D 8S 8D QS 6C 3D 8C TC", "6S 9C 2H 6H",
        ];
        Assert.Equal(expected, Rows(FreeCellDeal.Classic(1).Cards()));
    }

    [Theory]
    [InlineData(617, "7D AD 5C 3S 5S 8C 2D AH")]
    [InlineData(1, "JD 2D 9H JC 5D 7H 7C 5H")]
    public void Classic_deals_begin_with_their_known_first_row(int number, string row) =>
        Assert.Equal(row, Rows(FreeCellDeal.Classic(number).Cards())[0]);

    [Fact]
    public void The_classic_suits_keep_the_colour_groups_of_the_rules()
    {
        // Clubs and spades are one group, diamonds and hearts the other.
        Assert.False(FreeCell.IsOtherGroup(Code("AC") / 100, Code("AS") / 100));
        // Dividing a card code by 100 leaves its colour. With S, H, C, D as 0 to 3, colours 0 and
        // 2 form one group, 1 and 3 the other.
        Assert.False(FreeCell.IsOtherGroup(Code("AD") / 100, Code("AH") / 100));
        Assert.True(FreeCell.IsOtherGroup(Code("AC") / 100, Code("AH") / 100));
        Assert.True(FreeCell.IsOtherGroup(Code("AS") / 100, Code("AD") / 100));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(617)]
    [InlineData(11982)]
    [InlineData(1_000_000)]
    public void Every_classic_deal_puts_each_card_once_round_the_columns(int number)
    {
        // 1 and 1,000,000 are the lowest and highest numbers that parse, so both ends of the range
        // are dealt here.
        var tree = FreeCellDeal.Classic(number).Cards();
        Assert.Equal([7, 7, 7, 7, 6, 6, 6, 6], tree.Select(l => l.Count));
        // The expected codes are generated in ascending order, so sorting the dealt ones is enough
        // to expose a missing or doubled card.
        Assert.Equal(Enumerable.Range(0, 4).SelectMany(c => Enumerable.Range(1, 13).Select(n => c * 100 + n)),
            tree.SelectMany(l => l).Order());
    }

    [Theory]
    [InlineData("617", 617)]
    [InlineData("#617", 617)]
    [InlineData(" 1 ", 1)]
    [InlineData("1000000", 1_000_000)]
    [InlineData("1 000 000", 1_000_000)]
    [InlineData("0000617", 617)]
    public void Deal_numbers_are_read_back(string text, int number)
    {
        // A leading #, blanks around or between the digits, and leading zeros do not change the
        // number read.
        Assert.True(FreeCellDeal.TryParse(text, out var deal));
        Assert.Equal(FreeCellDeal.Classic(number), deal);
    }

    /// <summary>
    /// 0 and 1000001 lie just outside the range, and 99999999999 does not fit an int, so it must be
    /// refused without an overflow escaping. The long code parses when it stands alone; the # in
    /// front of it is what makes it no deal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("1000001")]
    [InlineData("99999999999")]
    [InlineData("-5")]
    [InlineData("6l7")]             // a number with a letter in it is neither a number nor a code
    [InlineData("#00000000-00000000-00000000-00000000-00000000-00000000")]
    public void Other_texts_are_no_deal(string? text) => Assert.False(FreeCellDeal.TryParse(text, out _));

    /// <summary>
    /// Number 0 is only this test's marker for a random deal. It selects the layout of rank 12345,
    /// since classic numbers start at 1.
    /// </summary>
    [Theory]
    [InlineData(617, false, "Deal #617")]
    [InlineData(617, true, "ディール #617")]
    [InlineData(1_000_000, false, "Deal #1000000")]
    [InlineData(0, false, "Random deal")]       // its code is too long for the header: the deal entry shows it
    [InlineData(0, true, "ランダムディール")]
    public void Deal_names(int number, bool japanese, string name) =>
        Assert.Equal(name, FreeCell.DealName(number > 0 ? FreeCellDeal.Classic(number) : FreeCellDeal.Random(12345), japanese));

    [Theory]
    [InlineData("en", "Random deal")]
    [InlineData("ja", "ランダムディール")]
    public void The_table_names_its_random_deal_by_a_code_that_deals_it_again(string language, string name)
    {
        var game = TestGame.Start(ScenePaths.FreeCell, seed: 9, language: language);
        var t = FreeCellTableOf(game);
        var fc = t.Fc;
        Assert.False(fc.mDeal.IsClassic);
        Assert.Equal(name, game.Text("DealName"));
        // The label holds no code, so the test takes the code from mDeal and checks that it leads
        // back to the layout in mCardTree.
        var layout = fc.mCardTree.Select(l => l.ToArray()).ToArray();

        Assert.True(FreeCellDeal.TryParse(fc.mDeal.Code, out var typed));
        Assert.Equal(layout, typed.Cards().Select(l => l.ToArray()));
    }

    [Fact]
    public void A_chosen_deal_is_dealt_named_and_kept_by_replay()
    {
        var t = FreeCellTable.Start(seed: 2);
        // ChooseDeal deals without a yes/no question, unlike the two buttons used below.
        t.Fc.ChooseDeal(FreeCellDeal.Classic(617));
        t.Settle();
        Assert.Equal("Deal #617", t.Game.Text("DealName"));
        Assert.Equal("7D AD 5C 3S 5S 8C 2D AH", Rows(Layout(t))[0]);
        Assert.Equal("0", t.Game.Text("MoveCount"));

        t.TapCard("1/1");                    // AH, the top card of column 7, goes home
        t.Settle();
        t.Game.Tap("ReplayButton");
        t.Answer(yes: true);
        t.Settle();
        Assert.Equal("Deal #617", t.Game.Text("DealName"));
        Assert.Equal(FreeCellDeal.Classic(617).Cards(), Layout(t));

        t.Game.Tap("NewButton");
        t.Answer(yes: true);
        t.Settle();
        Assert.False(t.Fc.mDeal.IsClassic);
        Assert.Equal("Random deal", t.Game.Text("DealName"));
        Assert.Equal(t.Fc.mDeal.Cards(), Layout(t));
        Assert.NotEqual(FreeCellDeal.Classic(617).Cards(), Layout(t));
    }

    /// <summary>
    /// Reads the cards from the column nodes, not from mCardTree, so a comparison with a deal's
    /// Cards() shows what really lies on the table. Child 0 is the first card dealt to a column.
    /// </summary>
    private static List<int>[] Layout(FreeCellTable t) =>
        Enumerable.Range(0, 8).Select(i => Enumerable.Range(0, t.Column(i).ChildCount)
            .Select(k => t.Column(i).GetChild(k).Require<Num>()).Select(n => n.Color * 100 + n.Number).ToList()).ToArray();

    /// <summary>
    /// Wraps a game that is already running, which lets the caller start it through TestGame with a
    /// language of its choice.
    /// </summary>
    private static FreeCellTable FreeCellTableOf(TestGame game) => FreeCellTable.Attach(game);
}
