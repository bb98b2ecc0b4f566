/*
 * Checks that a HandKey gives the same value as Hand.Evaluate on the same cards, however the key
 * came about: added card by card, folded from Empty in shuffled order, or summed from two keys.
 * The random seeds are fixed, so a failure repeats on the next run.
 */
using System.Numerics;
using MaskRank;

namespace MaskRank.Tests;

/// <summary>Holds the incremental key to the evaluator on hands built card by card in random orders.</summary>
public class HandKeyTests
{
    [Fact]
    public void EveryKeyBuiltCardByCardValuesItsCardsAsEvaluateDoes()
    {
        var random = new Random(29);
        var deck = Enumerable.Range(0, Hand.NumberOfCards).ToArray();
        for (int round = 0; round < 200_000; round++)
        {
            // A shuffled deck supplies distinct cards, so no card is added twice and Count matches
            // the bits in the mask.
            random.Shuffle(deck);
            var key = HandKey.Empty;
            ulong mask = 0;
            int cards = 1 + random.Next(9);
            for (int i = 0; i < cards; i++)
            {
                key = key.Add(deck[i]);
                mask |= 1UL << deck[i];
                Assert.Equal(mask, key.Mask);
                Assert.Equal(i + 1, key.Count);
                // The check sits inside the loop, so every prefix of one to nine cards is compared
                // and not just the finished hand.
                Assert.Equal(Hand.Evaluate(mask, i + 1), key.Value);
            }
        }
    }

    [Fact]
    public void FlushesOfEverySuitAreFoundWhateverTheOrder()
    {
        // Hands dealt mostly from one suit, so that flushes, straight flushes and flushes beside a pair are common.
        var random = new Random(31);
        for (int round = 0; round < 100_000; round++)
        {
            int suit = random.Next(4);
            ulong mask = 0;
            // A card drawn again leaves the mask unchanged, so the loop runs until seven distinct
            // cards are set rather than for seven draws.
            while (BitOperations.PopCount(mask) < 7)
            {
                int card = random.Next(3) == 0 ? random.Next(52) : (13 * suit) + random.Next(13);
                mask |= 1UL << card;
            }

            var order = Enumerable.Range(0, 52).Where(c => (mask & (1UL << c)) != 0).ToArray();
            random.Shuffle(order);
            var key = order.Aggregate(HandKey.Empty, (k, card) => k.Add(card));
            Assert.Equal(Hand.Evaluate(mask, 7), key.Value);
        }
    }

    /// <summary>
    /// Addition is tested for keys without common cards. The second row splits four deuces across
    /// both sides, and the empty rows show that the empty key changes nothing in a sum.
    /// </summary>
    [Theory]
    [InlineData("As Ks", "Qs Js Ts 2d 3c")]
    [InlineData("2c 2d", "2h 2s 7c 7d 7h")]
    [InlineData("", "")]
    [InlineData("9h", "")]
    public void KeysOfDisjointCardsAddUpToTheKeyOfTheirUnion(string pocket, string board)
    {
        var a = HandKey.Of(Hand.ParseHand(pocket));
        var b = HandKey.Of(Hand.ParseHand(board));
        ulong both = Hand.ParseHand(pocket + " " + board);

        Assert.Equal(HandKey.Of(both), a + b);
        Assert.Equal(Hand.Evaluate(both), (a + b).Value);
    }
}
