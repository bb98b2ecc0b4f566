/*
 * Pins the lookup tables and bit helpers of Hand to known results. Rank tables are indexed by a
 * 13-bit mask, with the deuce at bit 0 and the ace at bit 12; card tables run from 0 to 51, suit
 * by suit. Picked masks cover the straight and top-five tables, while loops recompute the bit
 * counts and top cards in full with plain arithmetic. The last two tests take a card mask and a
 * packed hand value apart field by field.
 */
using System.Numerics;
using MaskRank;

namespace MaskRank.Tests;

public class TableTests
{
    /// <summary>
    /// The ace also counts low: 0x100F is A 2 3 4 5 and gives 3, the rank of the five. Adding the
    /// six (0x101F) gives 4, as the higher run wins. 0x1E0F has A K Q J without the ten, so only
    /// the low run remains. 0 means no straight, which no real run can give.
    /// </summary>
    [Theory]
    [InlineData(0x100F, 3)]
    [InlineData(0x1F00, 12)]
    [InlineData(0x001F, 4)]
    [InlineData(0x101F, 4)]
    [InlineData(0x1FFF, 12)]
    [InlineData(0x0F80, 11)]
    [InlineData(0x1E0F, 3)]
    [InlineData(0x1E00, 0)]
    [InlineData(0x0F0F, 0)]
    [InlineData(0x1555, 0)]
    [InlineData(0, 0)]
    public void StraightTableGivesTheTopCardOfTheHighestRun(int rankMask, int expected)
    {
        Assert.Equal(expected, Hand.straightTable[rankMask]);
    }

    /// <summary>
    /// The highest rank sits in bits 16 to 19 and the rest follow downwards: 0x1801 is A K 2, so C,
    /// B and 0. Unfilled places are 0, the same as a deuce, so 0x0001 and 0 give equal entries.
    /// </summary>
    [Theory]
    [InlineData(0x1801, 0xCB000)]
    [InlineData(0x1FFF, 0xCBA98)]
    [InlineData(0x0001, 0x00000)]
    [InlineData(0x1000, 0xC0000)]
    [InlineData(0x003F, 0x54321)]
    [InlineData(0, 0)]
    public void TopFiveCardsTablePacksTheFiveHighestRanks(int rankMask, uint expected)
    {
        Assert.Equal(expected, Hand.topFiveCardsTable[rankMask]);
    }

    [Fact]
    public void RankTablesAgreeWithPlainBitArithmetic()
    {
        for (int m = 0; m < 8192; m++)
        {
            Assert.Equal(BitOperations.PopCount((uint)m), Hand.nBitsTable[m]);
            // An empty mask has no top bit; its entry is 0, which a lone deuce has as well.
            Assert.Equal(m == 0 ? 0 : BitOperations.Log2((uint)m), Hand.topCardTable[m]);
            Assert.Equal(Hand.topCardTable[m], (int)Hand.TopCard(Hand.topFiveCardsTable[m]));
        }

        for (int b = 0; b < 256; b++)
        {
            Assert.Equal(BitOperations.PopCount((uint)b), Hand.bits[b]);
        }

        Assert.Equal(2, Hand.topCardTable[0x0006]);
        Assert.Equal(256, Hand.bits.Length);
        Assert.Equal(8192, Hand.straightTable.Length);
    }

    [Fact]
    public void CardTablesFollowTheCardIndex()
    {
        Assert.Equal(52, Hand.CardTable.Length);
        Assert.Equal(52, Hand.CardMasksTable.Length);
        // The index is rank + 13 * suit, in the order clubs, diamonds, hearts, spades: 25 is 12 +
        // 13, the ace of diamonds.
        Assert.Equal(["2c", "Tc", "Ac", "2d", "Ad", "2h", "Ah", "2s", "As"],
            new[] { 0, 8, 12, 13, 25, 26, 38, 39, 51 }.Select(i => Hand.CardTable[i]));
        for (int card = 0; card < 52; card++)
        {
            Assert.Equal(1UL << card, Hand.CardMasksTable[card]);
            Assert.Equal(Hand.CardMasksTable[card], Hand.Mask(card));
            // Text and index must convert both ways, so a table entry that the parser reads as
            // another card fails here.
            Assert.Equal(card, Hand.ParseCard(Hand.CardTable[card]));
            Assert.Equal(card, Hand.CardRank(card) + (13 * Hand.CardSuit(card)));
        }
    }

    [Fact]
    public void CardMaskTakesTheThirteenRanksOfOneSuit()
    {
        ulong mask = Hand.ParseHand("Ac 2c Kd 3h 4h As");

        // Ace and deuce are bits 12 and 0, hence 0x1001; the three and four of hearts are bits 1
        // and 2, hence 0x0006.
        Assert.Equal(0x1001u, Hand.CardMask(mask, Hand.Clubs));
        Assert.Equal(0x0800u, Hand.CardMask(mask, Hand.Diamonds));
        Assert.Equal(0x0006u, Hand.CardMask(mask, Hand.Hearts));
        Assert.Equal(0x1000u, Hand.CardMask(mask, Hand.Spades));
        Assert.Equal(6, Hand.BitCount(mask));
    }

    [Fact]
    public void ValueFieldHelpersBuildAndTakeApartTheSameBits()
    {
        // The six fields get the different digits 6, B, 3, 7, 4 and 2, so a swapped shift or a
        // wrong helper shows up in the sum.
        uint value = Hand.HANDTYPE_VALUE(Hand.HandTypes.FullHouse) + Hand.TOP_CARD_VALUE(Hand.RankKing)
            + Hand.SECOND_CARD_VALUE(Hand.Rank5) + Hand.THIRD_CARD_VALUE(Hand.Rank9) + (4u << Hand.FOURTH_CARD_SHIFT) + 2u;

        Assert.Equal(0x60B3742u, value);
        Assert.Equal(6u, Hand.HandType(value));
        Assert.Equal(11u, Hand.TopCard(value));
        Assert.Equal(3u, Hand.SECOND_CARD(value));
        Assert.Equal(7u, Hand.THIRD_CARD(value));
        Assert.Equal(4u, Hand.FOURTH_CARD(value));
        Assert.Equal(2u, Hand.FIFTH_CARD(value));
        // The masks leave a field where it stands, unlike the helpers above, which shift it down
        // to a plain rank.
        Assert.Equal(0xB0000u, value & Hand.TOP_CARD_MASK);
        Assert.Equal(0x3000u, value & Hand.SECOND_CARD_MASK);
        Assert.Equal(0x2u, value & Hand.FIFTH_CARD_MASK);
        Assert.Equal(16777216u, Hand.HANDTYPE_VALUE_PAIR);
        Assert.Equal(8u << 24, Hand.HANDTYPE_VALUE_STRAIGHTFLUSH);
    }
}
