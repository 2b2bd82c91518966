/*
 * Tests how a round's supply is set up and drawn down: the reset, the full run of tiles, where a
 * drawn tile sits, and how numbers and colours are picked. The supply is static state in Numbers,
 * a count per number plus a bit mask of the colours already out, and the tests read or overwrite
 * it directly. Randomness comes from a seed or from a scripted source put into the host's services
 * before the first draw, which makes exact draws repeatable.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Rules;

public class SupplyTests
{
    /// <summary>Plays the integers of a script first, then falls back on a seeded source.</summary>
    private sealed class IntScript(params int[] script) : IRandom
    {
        private readonly Queue<int> _script = new(script);
        private readonly SeededRandom _rest = new(3);
        public readonly List<(int min, int max)> Asked = new();

        public int Range(int min, int max)
        {
            // The range is noted before answering, so requests served by the fallback source are
            // recorded as well as scripted ones.
            Asked.Add((min, max));
            return _script.Count > 0 ? _script.Dequeue() : _rest.Range(min, max);
        }

        public float Value() => _rest.Value();
        public float Range(float min, float max) => _rest.Range(min, max);
        public Guid NewUuid() => _rest.NewUuid();
    }

    /// <summary>
    /// State expected right after Init: empty boards, four of each of the 14 numbers, no colours
    /// out, six discards per player and the debug counters reset.
    /// </summary>
    private static void AssertFresh()
    {
        Assert.All(Numbers.pNums, g => Assert.Equal(new Num?[Numbers.PANEL_MAX], g));
        Assert.Equal(Enumerable.Repeat(4, 14), Numbers.mNumCnt);
        Assert.Equal(new int[14], Numbers.mNumCol);
        Assert.Equal(new[] { 6, 6 }, Numbers.pTrashCnt);
        Assert.Equal(-1, Numbers.mDebugID);
        Assert.Equal(0, Numbers.mDebugCnt);
    }

    [Fact]
    public void Init_starts_a_round_but_keeps_the_tile_in_play_and_the_trace()
    {
        var b = Board.Of("5/0 . . | . . . | . . .", ". 7/1 . | . . . | . . .");
        var hand = b.Hand("9/2");
        // These values differ from the fresh ones, so the checks below show that Init resets the
        // counts and debug id while leaving the trace string alone.
        Numbers.pTrashCnt[0] = 2;
        Numbers.mDebugID = 4;
        Numbers.mDebugStr = "CUT:4:3.0\n";

        Numbers.Init();

        AssertFresh();
        Assert.Same(hand, Numbers.pCurrNum);
        Assert.False(hand.Node.IsDestroyed);
        Assert.Equal("CUT:4:3.0\n", Numbers.mDebugStr);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void The_supply_gives_every_tile_once_then_refuses(int seed)
    {
        var b = Board.Start(seed);
        var drawn = new HashSet<(int, int)>();
        // 14 numbers in 4 colours make 56 tiles. The first draw (k = 0) leaves 55 and the last (k
        // = 55) leaves 0.
        for (int k = 0; k < 56; k++)
        {
            var tile = Numbers.DeliverNum(b.Scene, b.Root);
            Assert.Same(tile, Numbers.pCurrNum);
            Assert.True(drawn.Add((tile.Number, tile.Color)), $"{tile.Number}/{tile.Color} drawn twice");
            Assert.InRange(tile.Number, 1, 14);
            Assert.InRange(tile.Color, 0, 3);
            Assert.Equal(55 - k, Numbers.SupplyLeft());
        }
        Assert.Equal(new int[14], Numbers.mNumCnt);
        Assert.All(Numbers.mNumCol, bits => Assert.Equal(0b1111, bits));

        // The refused draw must throw before it replaces the current tile, so the last good one is
        // kept for comparison.
        var last = Numbers.pCurrNum;
        var e = Assert.Throws<InvalidOperationException>(() => Numbers.DeliverNum(b.Scene, b.Root));
        Assert.Contains("supply is empty", e.Message);
        Assert.Same(last, Numbers.pCurrNum);
    }

    [Fact]
    public void A_drawn_tile_sits_face_down_at_the_centre_of_its_parent()
    {
        var b = Board.Start();
        var spot = b.Root.AddChild("DrawSpot");
        spot.LocalPosition = new Vector3(300, -200, 0);

        var tile = Numbers.DeliverNum(b.Scene, spot);

        Assert.Same(spot, tile.Node.Parent);
        Assert.Equal(Vector3.Zero, tile.Node.LocalPosition);
        Assert.False(tile.FreeCell);
        // Face down: the template's own picture, none of the faces.
        var shown = tile.Node.Get<Image>()!.Sprite;
        // Checking against all 56 faces, not just the tile's own, also rules out a wrong face
        // being shown.
        var sheet = tile.Host.Resources.Load<SpriteSheet>(Num.TavoriSheetPath);
        for (int c = 0; c < 4; c++)
            for (int n = 1; n <= 14; n++)
                Assert.NotEqual(sheet[Num.FrameIndex(n, c)], shown);
    }

    [Fact]
    public void Drawing_a_number_four_times_empties_it_and_it_never_comes_again()
    {
        var b = Board.Start();
        // Number 5 (index 4) four times; colours 2, then 2 again (already out, asked anew), 0, 3, 1.
        // Then index 4 twice more, which the draw must pass over.
        var rnd = new IntScript(4, 2, 4, 2, 0, 4, 3, 4, 1, 4, 4);
        // The draws use up the script as 4,2 then 4,2,0 then 4,3 then 4,1. A colour already out
        // causes only the colour to be asked again, not the number.
        b.Game.Host.Services.Random = rnd;

        var colours = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            var t = Numbers.DeliverNum(b.Scene, b.Root);
            Assert.Equal(5, t.Number);
            colours.Add(t.Color);
        }
        Assert.Equal(new[] { 2, 0, 3, 1 }, colours);
        Assert.Equal(0, Numbers.mNumCnt[4]);
        Assert.Equal(0b1111, Numbers.mNumCol[4]);

        // 52 tiles remain after the four 5s, so 40 more draws cannot run the supply dry.
        for (int k = 0; k < 40; k++) Assert.NotEqual(5, Numbers.DeliverNum(b.Scene, b.Root).Number);
        // The number is drawn from [0, 14) and the colour from [0, 4).
        Assert.All(rnd.Asked, a => Assert.True(a is (0, 14) or (0, 4), $"asked for [{a.min}, {a.max})"));
    }

    [Fact]
    public void Every_number_left_is_equally_likely_whatever_its_count()
    {
        // Only 1s (one left) and 2s (four left) remain; a draw over tiles would give 2s four times as often.
        var b = Board.Start(seed: 5);
        int ones = 0;
        const int draws = 2000;
        for (int k = 0; k < draws; k++)
        {
            // The supply is rebuilt on every pass because each draw uses a tile up, and the odds
            // must stay the same for all 2000 draws.
            Array.Fill(Numbers.mNumCnt, 0);
            Array.Fill(Numbers.mNumCol, 0b1111);
            Numbers.mNumCnt[0] = 1;
            // Bit 2 is the only clear one, so a drawn 1 can only have colour 2. The mask has three
            // bits set to agree with a count of one.
            Numbers.mNumCol[0] = 0b1011;
            Numbers.mNumCnt[1] = 4;
            Numbers.mNumCol[1] = 0;
            var t = Numbers.DeliverNum(b.Scene, b.Root);
            if (t.Number == 1)
            {
                ones++;
                Assert.Equal(2, t.Color);
            }
            // Drawn tiles are removed at once, or 2000 of them would pile up under the root.
            t.Node.Destroy();
        }
        // An even choice gives about 1000 ones, inside the band of 900 to 1100. Weighting by tiles
        // would give one in five, about 400, far outside it.
        Assert.InRange(ones, draws * 0.45, draws * 0.55);
    }
}
