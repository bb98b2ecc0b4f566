/*
 * Compares two poker evaluators on the same hands. The first test builds the five-card masks,
 * keeps one showdown result for each distinct bitmask value and checks types and order through
 * those, which avoids comparing billions of pairs. The second deals seeded random boards with five
 * holders and compares the holders of a board pair by pair. Draw deals the cards, and Texts and
 * Showdown turn a mask into the card texts the showdown evaluator reads. Both tests collect
 * disagreements from parallel loops in a concurrent queue and assert on it at the end.
 */
using Kestrel.HandEvaluator;
using MaskRank;

namespace MaskRank.Tests;

/// <summary>
/// Holds the bitmask evaluator to the showdown evaluator: the same hand type for every hand, and the same order between
/// any two hands.
/// </summary>
public class ShowdownAgreementTests
{
    /// <summary>
    /// 52 choose 5: 52 * 51 * 50 * 49 * 48 / 120. The arrays take this size and the nested loops
    /// fill it exactly.
    /// </summary>
    private const int FiveCardHands = 2_598_960;

    // The showdown evaluator writes the ten as "10"; both share the rank order and the suit letters.
    private static readonly string[] ShowdownTexts =
        [.. Enumerable.Range(0, Hand.NumberOfCards).Select(card => Hand.CardTable[card].Replace("T", "10"))];

    [Fact]
    public void EveryFiveCardHandHasTheSameTypeAndTheSameOrder()
    {
        var masks = new ulong[FiveCardHands];
        var values = new uint[FiveCardHands];
        int next = 0;
        // Strictly rising indices give each set of five cards once. The upper bounds leave room
        // for the cards still to pick: a stops at 47, which leaves 48 to 51.
        for (int a = 0; a < 48; a++)
        {
            for (int b = a + 1; b < 49; b++)
            {
                for (int c = b + 1; c < 50; c++)
                {
                    for (int d = c + 1; d < 51; d++)
                    {
                        for (int e = d + 1; e < 52; e++)
                        {
                            ulong mask = (1UL << a) | (1UL << b) | (1UL << c) | (1UL << d) | (1UL << e);
                            // The two arrays share an index, so next may only move on in the
                            // second write.
                            masks[next] = mask;
                            values[next++] = Hand.Evaluate(mask, 5);
                        }
                    }
                }
            }
        }

        // One showdown result stands for each bitmask value. Every hand must tie with the result of its value, and
        // the results of the values, in increasing value, must rise strictly; together that is the same order
        // between any two of the 2,598,960 hands.
        var standIns = new Dictionary<uint, HandEvaluationResult>();
        for (int i = 0; i < FiveCardHands; i++)
        {
            // The first hand met with a value represents it; later hands with that value are
            // compared with it in the parallel loop.
            if (!standIns.ContainsKey(values[i]))
            {
                standIns.Add(values[i], Showdown(masks[i], 2));
            }
        }

        // The known number of distinct five-card strengths: 10 straight flushes, 156 fours, 156
        // full houses, 1,277 flushes, 10 straights, 858 threes, 858 two pairs, 2,860 pairs and
        // 1,277 high cards.
        Assert.Equal(7462, standIns.Count);
        uint[] ordered = [.. standIns.Keys.Order()];
        for (int i = 1; i < ordered.Length; i++)
        {
            // Neighbours are enough: if each result beats the one before it, the order carries
            // over to values further apart.
            int order = standIns[ordered[i]].CompareTo(standIns[ordered[i - 1]]);
            Assert.True(order > 0, $"{Describe(ordered[i])} should beat {Describe(ordered[i - 1])}");
        }

        var disagreements = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The dictionary is complete by now and only read inside the loop, which it allows from
        // several threads; the queue takes the concurrent writes.
        Parallel.For(0, FiveCardHands, i =>
        {
            // The remainder gives 0, 1 or 2 hole cards, with 5, 4 or 3 left for the board.
            HandEvaluationResult showdown = Showdown(masks[i], i % 3);
            HandEvaluationResult standIn = standIns[values[i]];
            // Types are compared as numbers, so both enums must number the hand types alike.
            if ((int)showdown.Hand != (int)Hand.HandType(values[i]) || showdown.CompareTo(standIn) != 0)
            {
                disagreements.Enqueue($"{Hand.MaskToString(masks[i])}: {showdown} against 0x{values[i]:X7}");
            }
        });

        // Taking ten keeps a failure message short; a single disagreement still fails the test.
        Assert.Empty(disagreements.Take(10));
    }

    [Fact]
    public void HoldersOfSharedBoardsHaveTheSameTypesAndTheSameOrder()
    {
        const int boards = 40_000;
        const int holdersPerBoard = 5;
        var disagreements = new System.Collections.Concurrent.ConcurrentQueue<string>();

        Parallel.For(0, boards, board =>
        {
            // Random is not made for sharing between threads, so each board has its own. Seeding
            // by board number deals the same cards whatever the thread schedule.
            var random = new Random(1_000 + board);
            // Board and holders draw against this one mask, so no card is dealt twice; 5 + 5 * 2 =
            // 15 of the 52 cards are used.
            ulong dealt = 0;
            ulong boardMask = Draw(random, 5, ref dealt);
            var values = new uint[holdersPerBoard];
            var results = new HandEvaluationResult[holdersPerBoard];
            var holes = new ulong[holdersPerBoard];
            for (int h = 0; h < holdersPerBoard; h++)
            {
                holes[h] = Draw(random, 2, ref dealt);
                values[h] = new Hand(Hand.MaskToString(holes[h]), Hand.MaskToString(boardMask)).HandValue;
                results[h] = HandEvaluators.Evaluate(Texts(holes[h]), Texts(boardMask), null)!;
                if ((int)results[h].Hand != (int)Hand.HandType(values[h]))
                {
                    disagreements.Enqueue($"{Hand.MaskToString(holes[h] | boardMask)}: {results[h]} against 0x{values[h]:X7}");
                }
            }

            for (int i = 0; i < holdersPerBoard; i++)
            {
                for (int j = i + 1; j < holdersPerBoard; j++)
                {
                    // CompareTo promises only a sign, not a size, so the signs are compared. Ties
                    // must agree too, as 0 against 0.
                    if (Math.Sign(values[i].CompareTo(values[j])) != Math.Sign(results[i].CompareTo(results[j])))
                    {
                        disagreements.Enqueue(
                            $"{Hand.MaskToString(holes[i] | boardMask)} against {Hand.MaskToString(holes[j] | boardMask)}");
                    }
                }
            }
        });

        Assert.Empty(disagreements.Take(10));
    }

    // Splits the five cards between hole cards and board in the way the caller picks, so that every split is used.
    private static HandEvaluationResult Showdown(ulong mask, int holeCards)
    {
        // Texts come in card index order, so the lowest cards of the mask become the hole cards.
        // With holeCards at 0 the first slice is empty.
        string[] texts = Texts(mask);
        return HandEvaluators.Evaluate(texts[..holeCards], texts[holeCards..], null)!;
    }

    private static string[] Texts(ulong mask)
    {
        var texts = new List<string>(7);
        for (int card = 0; card < Hand.NumberOfCards; card++)
        {
            if ((mask & (1UL << card)) != 0)
            {
                texts.Add(ShowdownTexts[card]);
            }
        }

        return [.. texts];
    }

    private static ulong Draw(Random random, int cards, ref ulong dealt)
    {
        ulong mask = 0;
        while (cards > 0)
        {
            // A card already dealt is drawn again without counting down, so the loop ends only if
            // enough undealt cards remain.
            ulong card = 1UL << random.Next(Hand.NumberOfCards);
            if ((dealt & card) == 0)
            {
                dealt |= card;
                mask |= card;
                cards--;
            }
        }

        return mask;
    }

    private static string Describe(uint value) => $"0x{value:X7} ({(Hand.HandTypes)Hand.HandType(value)})";
}
