/*
 * Property test that plays ten rounds per generated case on one board, with both players answered
 * by the same opponent logic. Each turn draws a tile, asks for a cell, may swap the draw for the
 * other player's last discard, then places or discards and passes the turn. The round state lives
 * in static members of Numbers, so rounds follow one another without a new scene and must be
 * tidied in between. Supply checks run after the draw and again before the turn passes, while the
 * decision helper compares the state before and after each question.
 */
using FsCheck.Xunit;

namespace Tavori.Game.Tests.Bingo.Rules;

/// <summary>Whole rounds between two computer players, checking the model after every step.</summary>
public class RoundProperties
{
    private const int RoundsPerCase = 10;

    [Property(MaxTest = 300)]
    public void Random_rounds_keep_the_rules(int seed, byte levelPick)
    {
        // The remainder folds a random byte into levels 0 to 4, so 7 plays at level 2.
        int level = levelPick % 5;
        var b = Board.Start(seed);
        for (int round = 0; round < RoundsPerCase; round++)
        {
            PlayRound(b, level);
            // Both loops walk a copy, because destroying an entry takes it out of the very list
            // being walked.
            foreach (var seq in AnimCtrl.mSequences?.ToArray() ?? []) AnimCtrl.DestroyAnim(seq);
            foreach (var tile in b.Root.Children.ToArray()) tile.Destroy();
            // Init keeps the tile in play, so it is cleared here before the next round.
            Numbers.pCurrNum = null;
        }
    }

    private static void PlayRound(Board b, int level)
    {
        Numbers.Init();
        var drawn = new HashSet<(int, int)>();
        var lastDiscard = new Num?[2];
        int player = 0;
        while (true)
        {
            var tile = Numbers.DeliverNum(b.Scene, b.Root);
            Assert.True(drawn.Add((tile.Number, tile.Color)), $"{tile.Number}/{tile.Color} drawn twice");
            AssertSupply(drawn);

            var cands = Numbers.PutChk(player, tile);
            int answer = Decide(player, tile, cands, level, out float rate);

            // From level 1 up, the opponent's last discard may be taken instead (it costs one discard).
            var offer = lastDiscard[1 - player];
            if (level >= 1 && offer != null && Numbers.pTrashCnt[player] > 0 && tile.Number != Numbers.NUM_KIND)
            {
                var offerCands = Numbers.PutChk(player, offer);
                if (offerCands.Count > 0)
                {
                    int offerAnswer = Decide(player, offer, offerCands, level, out float offerRate);
                    // A tie keeps the drawn tile; only a strictly better rate with a real cell
                    // (answer above 0) makes the swap.
                    if (offerRate > rate && offerAnswer > 0)
                    {
                        // The cost moves across, so the two counts keep their sum: 3 and 2 become
                        // 2 and 3. The drawn tile then becomes this player's discard, and the
                        // taken one must be current before DropMove places it.
                        Numbers.pTrashCnt[player]--;
                        Numbers.pTrashCnt[1 - player]++;
                        lastDiscard[1 - player] = null;
                        lastDiscard[player] = tile;
                        Numbers.pCurrNum = offer;
                        tile = offer;
                        answer = offerAnswer;
                    }
                }
            }

            if (answer > 0)
            {
                Numbers.DropMove(player, answer);
                Assert.Null(Numbers.pCurrNum);
                // Answers count cells from 1 because 0 means discard, so answer 3 lands in index
                // 2.
                Assert.Same(tile, Numbers.pNums[player][answer - 1]);
                AssertAscending(Numbers.pNums[player]);
                if (Numbers.pNums[player].All(t => t != null)) return;
            }
            else
            {
                if (Numbers.pTrashCnt[player] == 0) return;   // a discard with none left loses the round
                Numbers.pTrashCnt[player]--;
                lastDiscard[player] = tile;
                Numbers.pCurrNum = null;
            }
            AssertSupply(drawn);
            player = 1 - player;
        }
    }

    /// <summary>Asks the opponent and checks its answer, and that asking changed nothing but the trace.</summary>
    private static int Decide(int player, Num tile, List<int> cands, int level, out float rate)
    {
        // Copies are needed here, since a reference to the live arrays would always equal itself
        // and hide a change.
        var boards = Numbers.pNums.Select(g => g.ToArray()).ToArray();
        var counts = Numbers.mNumCnt.ToArray();
        var colours = Numbers.mNumCol.ToArray();
        var trash = Numbers.pTrashCnt.ToArray();
        var current = Numbers.pCurrNum;

        int answer = Numbers.Logic(player, tile, out rate, level);

        Assert.True(answer == 0 || cands.Contains(answer - 1), $"answer {answer} for cells {string.Join(",", cands)}");
        if (answer == 0) Assert.Equal(0f, rate);
        // Up to level 2 a discard is allowed only when no cell fits; higher levels may turn down a
        // playable tile.
        if (level <= 2) Assert.Equal(cands.Count == 0, answer == 0);
        if (level <= 1 && answer > 0 && tile.Number is not (1 or 13)) Assert.InRange(rate, 2f, 8f);
        for (int p = 0; p < 2; p++) Assert.Equal(boards[p], Numbers.pNums[p]);
        Assert.Equal(counts, Numbers.mNumCnt);
        Assert.Equal(colours, Numbers.mNumCol);
        Assert.Equal(trash, Numbers.pTrashCnt);
        Assert.Same(current, Numbers.pCurrNum);
        return answer;
    }

    private static void AssertSupply(HashSet<(int n, int c)> drawn)
    {
        for (int n = 1; n <= Numbers.NUM_KIND; n++)
        {
            int bits = Numbers.mNumCol[n - 1];
            // Each set bit is a colour already drawn. With 0b1011 three are out, so the count must
            // be 1.
            Assert.Equal(4 - System.Numerics.BitOperations.PopCount((uint)bits), Numbers.mNumCnt[n - 1]);
            for (int c = 0; c < Numbers.NUM_COL; c++)
                Assert.Equal(drawn.Contains((n, c)), (bits & (1 << c)) != 0);
        }
    }

    private static void AssertAscending(Num?[] board)
    {
        // Empty cells and number 14 are left out before comparing, and equal neighbours pass: 3,
        // 14, 3, 7 is in order.
        var numbers = board.Where(t => t != null && t.Number != Numbers.NUM_KIND).Select(t => t!.Number).ToList();
        for (int i = 1; i < numbers.Count; i++)
            Assert.True(numbers[i - 1] <= numbers[i], "board out of order: " + string.Join(" ", numbers));
    }
}
