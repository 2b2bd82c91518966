/*
 * Checks how a FreeCell table is dealt, from the shuffled record through the flight of the cards
 * to replay and new game. Tests of a finished deal start through FreeCellTable; those that watch
 * the deal in flight start through TestGame and step the host by hand. Layout reads the cards back
 * from the scene, so the tests can hold it against mCardTree, the record the deal was made from. A
 * nested random source scripts the UUIDs that decide the shuffle, which makes the order of a new
 * deal predictable.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Xunit;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellDealTests
{
    /// <summary>
    /// Ascending, so it serves both as the expected result of a sorted layout and as the list whose
    /// positions the Keyed rows refer to.
    /// </summary>
    private static readonly int[] AllCodes =
        Enumerable.Range(0, 4).SelectMany(c => Enumerable.Range(1, 13).Select(n => c * 100 + n)).ToArray();

    /// <summary>
    /// Rebuilds each card's code from its tile, column by column with the first dealt card first,
    /// without consulting the deal record.
    /// </summary>
    private static int[][] Layout(FreeCellTable t) =>
        Enumerable.Range(0, 8).Select(i => Enumerable.Range(0, t.Column(i).ChildCount)
            .Select(k => t.Column(i).GetChild(k).Require<Num>()).Select(n => n.Color * 100 + n.Number).ToArray()).ToArray();

    /// <summary>
    /// FsCheck supplies 50 generated seeds, and a false result fails the property. NewDeal needs
    /// only a random source, so no table is started.
    /// </summary>
    [Property(MaxTest = 50)]
    public bool A_new_deal_puts_every_card_once_round_the_columns(int seed)
    {
        var tree = FreeCell.NewDeal(new SeededRandom(seed));
        return tree.Select(l => l.Count).SequenceEqual([7, 7, 7, 7, 6, 6, 6, 6])
            && tree.SelectMany(l => l).Order().SequenceEqual(AllCodes);
    }

    [Fact]
    public void The_dealt_table_matches_the_deal_record_and_the_cells_are_empty()
    {
        var t = FreeCellTable.Start(seed: 3);
        var layout = Layout(t);
        // Record and scene are compared in order here; the sorted check after it shows that
        // together they hold the full pack.
        Assert.Equal(t.Fc.mCardTree.Select(l => l.ToArray()), layout);
        Assert.Equal(AllCodes, layout.SelectMany(l => l).Order());
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0, t.FreeSlot(i).ChildCount);
            Assert.Equal(0, t.Home(i).ChildCount);
        }
        // Each card rests in column spacing under its slot.
        for (int k = 0; k < t.Column(2).ChildCount; k++)
            Assert.Equal(new Vector3(0, -k * Num.CARD_OFFS, 0), t.Column(2).GetChild(k).LocalPosition);
        Assert.Equal("00:00:00", t.Game.Text("TimeText"));
        Assert.Equal("0", t.Game.Text("MoveCount"));
    }

    /// <summary>
    /// The index is colour * 13 + number - 1: 13 gives colour 1, number 1, and 51 = 3 * 13 + 12
    /// gives colour 3, number 13. The rows cover both ends and the step from one colour to the
    /// next.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(12, 0, 13)]
    [InlineData(13, 1, 1)]
    [InlineData(51, 3, 13)]
    public void All_cards_are_indexed_by_colour_then_number(int index, int colour, int number)
    {
        var t = FreeCellTable.Start();
        var card = t.Fc.mAllNums[index];
        Assert.Equal((colour, number), (card.Color, card.Number));
        Assert.Equal(FreeCell.CardName(colour, number), card.Node.Name);
    }

    [Fact]
    public void Cards_fly_in_with_their_delays_and_the_deal_takes_two_and_a_half_seconds()
    {
        var game = TestGame.Start(ScenePaths.FreeCell, seed: 5);
        var fc = game.Host.FindFirst<FreeCell>()!;
        // Frame 1 starts the controller and the deal's first step; frame 2 sends the cards.
        game.RunFrames(2);
        // Row 6 is the last in column 2, so this card's delay is 0.3 + 0.6 = 0.9 s. The runs of
        // 0.88 s and then 0.1 s stop just before and just after it.
        var card = FreeCellTable.ColumnCard(fc, 2, 6);
        var start = card.LocalPosition;
        game.Host.RunFor(0.88f);
        Assert.Equal(start, card.LocalPosition);          // still waiting its 2 × 0.15 + 6 × 0.1 s
        game.Host.RunFor(0.1f);
        Assert.NotEqual(start, card.LocalPosition);
        game.Host.RunFor(1.0f);
        // By 1.98 s the card has landed, six places down at 70 units each.
        Assert.Equal(new Vector3(0, -420, 0), card.LocalPosition);

        Assert.True(AnimCtrl.IsPlaying);
        // Brings the total to 2.53 s, with the deal still playing; the next 0.05 s passes 2.55 s
        // and must find it ended.
        game.Host.RunFor(2.55f - 1.98f - 0.02f);
        Assert.True(AnimCtrl.IsPlaying);
        game.Host.RunFor(0.05f);
        Assert.False(AnimCtrl.IsPlaying);
        // The movable limit is checked a frame after the animation ends, so AnimCtrl going idle is
        // not by itself taken to mean that the table is ready.
        game.RunFrames(1);
        Assert.True(fc.mMoveN > 0);
    }

    [Fact]
    public void Nothing_acts_during_the_deal()
    {
        var game = TestGame.Start(ScenePaths.FreeCell, seed: 5);
        var fc = game.Host.FindFirst<FreeCell>()!;
        game.RunFrames(2);
        // At 2.2 s the cards are almost in place but the deal still counts as playing, so the
        // input below falls in the time when it must be ignored.
        game.Host.RunFor(2.2f);                             // every card has nearly landed
        var top = FreeCellTable.ColumnCard(fc, 0, 6);
        game.Tap(game.ScreenPointOf(top));
        game.Drag(game.ScreenPointOf(top), game.ScreenPointOf(FreeCellTable.ColumnCard(fc, 5, 5)));
        game.Tap("HintButton");
        game.Tap("NewButton");
        // Waiting until the table is ready also catches input that was merely held back and acted
        // on once the deal ended.
        game.RunUntil(() => !AnimCtrl.IsPlaying && fc.mMoveN > 0);
        Assert.Equal(0, fc.mMoveCount);
        Assert.Empty(fc.mMoveStep);
        Assert.Same(fc.mCardAreaTr[0].GetChild(0), top.Parent);
        Assert.False(fc.mYesNo.Node.ActiveSelf);
        Assert.False(fc.mHintPart.Node.ActiveSelf);
        // The log lines belong to the buttons' actions, so their absence shows that the taps had
        // no effect, beyond no panel being open.
        Assert.DoesNotContain(game.Log, l => l.Contains("freecell_newgame") || l.Contains("freecell_hint"));
    }

    [Fact]
    public void A_replay_deals_the_same_layout_after_moves_and_undos_and_a_new_game_shuffles_again()
    {
        var t = FreeCellTable.Start(seed: 11);
        var first = Layout(t);

        // Some moves by tap (each top card that can go somewhere), then undo one of them.
        for (int i = 0; i < 6; i++)
        {
            var top = t.Column(i % 8).GetChild(t.Column(i % 8).ChildCount - 1).Require<Num>();
            t.Game.Tap(t.ScreenOf(top));
            t.Settle();
        }
        // Without at least one recorded move, the undo and the replay would have nothing to
        // restore and the comparison with the first layout would prove little.
        Assert.True(t.Fc.mMoveStep.Count > 0);
        t.Game.Tap("UndoButton");
        t.Settle();

        t.Game.Tap("ReplayButton");
        // The question opens with an animation, so the test waits for it to end before reading the
        // title and answering.
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.Equal("Replay Game?", t.Fc.mYesNo.Title);
        t.Answer(yes: true);
        t.Settle();

        Assert.Equal(first, Layout(t));
        Assert.Equal("0", t.Game.Text("MoveCount"));
        Assert.Equal("00:00:00", t.Game.Text("TimeText"));
        Assert.Contains(t.Game.Log, l => l.Contains("freecell_replay"));
        t.Game.RunFor(1);
        Assert.Equal("00:00:00", t.Game.Text("TimeText"));  // the clock waits for the first move

        t.Game.Tap("NewButton");
        t.Answer(yes: true);
        t.Settle();
        // A different order alone could come from a damaged pack, so the sorted codes are checked
        // as well.
        Assert.NotEqual(first, Layout(t));
        Assert.Equal(AllCodes, Layout(t).SelectMany(l => l).Order());
    }

    [Fact]
    public void A_new_game_answered_no_goes_on_with_the_clock()
    {
        var t = FreeCellTable.Start(seed: 4);
        t.Arrange("0: 9/0 | 1: 5/2 8/1 | 2: 12/3");
        // The 8 of colour 1 goes onto the 9 in column 0. This first move starts the clock, which
        // the pause check needs running.
        t.TapCard("8/1");
        t.Settle();
        t.Game.Tap("NewButton");
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        float paused = t.Fc.mPlayTime;
        t.Game.RunFor(0.5f);
        Assert.Equal(paused, t.Fc.mPlayTime);               // paused while the question is open
        t.Answer(yes: false);
        t.Game.RunFor(0.5f);
        Assert.True(t.Fc.mPlayTime > paused);
        Assert.Equal("c0", t.Where("8/1"));
        Assert.Contains(t.Game.Log, l => l.Contains("freecell_newgame"));
    }

    [Fact]
    public void The_high_score_label_shows_the_stored_score()
    {
        var prefs = new MemoryPrefStore();
        var rec = new SaveData();
        SaveData.Init(rec);
        rec.pHiScoreF = 12345;
        // The score is stored before the table starts, because the label is expected to show it
        // without any play.
        prefs.SetString(SaveData.DATA_KEY, SaveData.ToJson(rec));
        var t = FreeCellTable.Start(prefs: prefs);
        Assert.Equal("12345", t.Game.Text("HiScore"));
    }

    /// <summary>The game's random source with the UUIDs scripted: the n-th UUID asked for is key(n).</summary>
    private sealed class KeyedUuids(Func<int, int> key) : IRandom
    {
        /// <summary>
        /// Everything but the UUIDs comes from a seeded source, so other random calls do not use up
        /// keys.
        /// </summary>
        private readonly SeededRandom _rest = new(3);
        private int _n;

        public int Range(int min, int max) => _rest.Range(min, max);
        public float Value() => _rest.Value();
        public float Range(float min, float max) => _rest.Range(min, max);
        /// <summary>
        /// Only the first field varies, so the order of two UUIDs follows their keys. The keys used
        /// here are not negative, which keeps that order the same if the field is compared
        /// unsigned.
        /// </summary>
        public Guid NewUuid() => new(key(_n++), 0, 0x4000, 0x80, 0, 0, 0, 0, 0, 0, 0);
    }

    /// <summary>
    /// In the last row the pairs run backwards but each stays in list order: 50, 51, 48, 49, down
    /// to 0, 1.
    /// </summary>
    public static TheoryData<string, int[]> Keyed => new()
    {
        // the keys of the 52 codes in list order, the order they are dealt in (as positions in the list)
        { "rising", Enumerable.Range(0, 52).ToArray() },
        { "falling", Enumerable.Range(0, 52).Reverse().ToArray() },
        { "all alike", Enumerable.Range(0, 52).ToArray() },            // a stable sort keeps the list's order
        { "pairs alike, falling", Enumerable.Range(0, 26).Reverse().SelectMany(p => new[] { 2 * p, 2 * p + 1 }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Keyed))]
    public void A_new_deal_sorts_the_codes_by_a_fresh_uuid_each_and_its_code_names_that_layout(string keys, int[] dealt)
    {
        var t = FreeCellTable.Start(seed: 8);
        // Lower keys are dealt first. "falling" gives position 51 the lowest key, 49, so code 313
        // leads; the last case gives positions 50 and 51 the same key, 75, and they keep their
        // order.
        Func<int, int> key = keys switch
        {
            "rising" => n => n,
            "falling" => n => 100 - n,
            "all alike" => _ => 7,
            _ => n => 100 - n / 2,
        };
        // Swapped in after the opening deal, so the count starts at 0 and the n-th UUID of the new
        // deal falls to the n-th code in the list.
        t.Game.Host.Services.Random = new KeyedUuids(key);
        t.Game.Tap("NewButton");
        t.Answer(yes: true);
        t.Settle();

        // Position i of the dealing order goes to column i % 8. For "rising", column 0 begins with
        // positions 0, 8 and 16, the codes 1, 9 and 104.
        var expected = Enumerable.Range(0, 8).Select(c => dealt.Where((_, i) => i % 8 == c).Select(i => AllCodes[i]).ToArray());
        Assert.Equal(expected, Layout(t));
        Assert.Equal(expected, t.Fc.mCardTree.Select(l => l.ToArray()));
        Assert.True(FreeCellDeal.TryParse(t.Fc.mDeal.Code, out var named));
        Assert.Equal(expected, named.Cards().Select(l => l.ToArray()));
        // Both of these key sets deal the list unchanged, and that layout has rank zero.
        if (keys is "rising" or "all alike") Assert.Equal(BigInteger.Zero, t.Fc.mDeal.Rank);
    }
}
