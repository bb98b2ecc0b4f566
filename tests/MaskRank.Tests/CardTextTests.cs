/*
 * Pins how card text becomes card indexes and 52-bit masks, and how masks are written back as
 * text. ParseCard reads one card, NextCard walks a text through a shared index, and ParseHand
 * collects cards into a mask while counting them. MaskToString goes the other way, and its output
 * must parse to the same mask.
 */
using MaskRank;

namespace MaskRank.Tests;

public class CardTextTests
{
    /// <summary>
    /// An index is rank plus 13 times suit, with deuce as rank 0 and suits in the order clubs,
    /// diamonds, hearts, spades. The ten of hearts is 8 + 13 * 2 = 34, whether written T, t or 10.
    /// </summary>
    [Theory]
    [InlineData("2c", 0)]
    [InlineData("Ac", 12)]
    [InlineData("2d", 13)]
    [InlineData("Th", 34)]
    [InlineData("10h", 34)]
    [InlineData("th", 34)]
    [InlineData("As", 51)]
    [InlineData("aS", 51)]
    [InlineData("kD", 24)]
    [InlineData("   Qs", 49)]
    [InlineData("9c junk", 7)]
    public void ParseCardReadsTheFirstCard(string text, int expected)
    {
        Assert.Equal(expected, Hand.ParseCard(text));
    }

    /// <summary>
    /// The answer is -1 when no text is left or a 1 is not followed by 0, and -2 when the rank or
    /// suit cannot be read. So "11c" gives -1, while "10" is a ten lacking its suit and gives -2.
    /// Only spaces are skipped, so a leading tab counts as a bad rank.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("    ", -1)]
    [InlineData("1x", -1)]
    [InlineData("11c", -1)]
    [InlineData("Xc", -2)]
    [InlineData("\tAc", -2)]
    [InlineData("A", -2)]
    [InlineData("10", -2)]
    [InlineData("Ax", -2)]
    [InlineData("0c", -2)]
    public void ParseCardAnswersUnreadableTextsWithNegativeNumbers(string text, int expected)
    {
        Assert.Equal(expected, Hand.ParseCard(text));
    }

    /// <summary>
    /// A 1 needs a following character to be checked for 0. As the very last character it throws,
    /// unlike "1x", which merely ends the reading.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("Ac 1")]
    [InlineData("Ac Kd1")]
    public void ALoneOneAtTheEndThrows(string text)
    {
        var error = Assert.Throws<ArgumentException>(() => Hand.ParseHand(text));
        Assert.Equal("Bad hand string", error.Message);
    }

    [Fact]
    public void NextCardMovesPastEachCardAndEndsWithMinusOne()
    {
        const string text = " 10cAd  Ks";
        int index = 0;
        Assert.Equal(Hand.RankTen + (13 * Hand.Clubs), Hand.NextCard(text, ref index));
        // The leading space and the three characters of "10c" are consumed, which leaves the index
        // on the A at position 4 with no separator needed.
        Assert.Equal(4, index);
        Assert.Equal(Hand.RankAce + (13 * Hand.Diamonds), Hand.NextCard(text, ref index));
        Assert.Equal(Hand.RankKing + (13 * Hand.Spades), Hand.NextCard(text, ref index));
        Assert.Equal(text.Length, index);
        Assert.Equal(-1, Hand.NextCard(text, ref index));
    }

    /// <summary>
    /// Reading ends quietly at the first bad card and keeps what came before, so "Tc Xd Ad" never
    /// reaches the ace. A repeated card sets its bit once but is counted twice, hence count 2 for
    /// "Ac Ac".
    /// </summary>
    [Theory]
    [InlineData("10cAd", "Tc Ad", 2)]
    [InlineData("Tc Xd Ad", "Tc", 1)]
    [InlineData("Ac Kd 1x Qh", "Ac Kd", 2)]
    [InlineData("2c 3c\t4c", "2c 3c", 2)]
    [InlineData("as KH 10d", "As Kh Td", 3)]
    [InlineData("Ac Ac", "Ac", 2)]
    [InlineData("", "", 0)]
    [InlineData(" \t ", "", 0)]
    public void ParseHandStopsAtTheFirstBadCardAndCountsEveryCardRead(string text, string sameMaskAs, int count)
    {
        // Starting at -1 proves that the count is reset by the call, even when no card is read.
        int read = -1;
        ulong mask = Hand.ParseHand(text, ref read);

        Assert.Equal(count, read);
        Assert.Equal(Expected(sameMaskAs), mask);
    }

    [Fact]
    public void PocketAndBoardAreReadAsOneText()
    {
        int count = 0;
        ulong mask = Hand.ParseHand("As Kd", "Qh Jh 10h", ref count);

        Assert.Equal(5, count);
        Assert.Equal(Hand.ParseHand("As Kd Qh Jh Th"), mask);
    }

    [Fact]
    public void EmptyPocketAndBoardGiveNoCards()
    {
        int count = -1;
        Assert.Equal(0UL, Hand.ParseHand("", "", ref count));
        Assert.Equal(0, count);
    }

    /// <summary>
    /// Suit outweighs rank in the index, so the order is by suit first: 2s has index 39 and is
    /// listed before 2h at 26.
    /// </summary>
    [Theory]
    [InlineData("Ac 2c", "Ac 2c")]
    [InlineData("2c Ac", "Ac 2c")]
    [InlineData("2c 2d 2h 2s", "2s 2h 2d 2c")]
    [InlineData("Th 10s", "Ts Th")]
    [InlineData("", "")]
    public void MaskToStringListsCardsFromTheHighestIndexDown(string text, string expected)
    {
        Assert.Equal(expected, Hand.MaskToString(Hand.ParseHand(text)));
    }

    [Fact]
    public void MaskToStringReadsBackToTheSameMask()
    {
        var random = new Random(7);
        for (int i = 0; i < 1_000; i++)
        {
            // The mask keeps the low 52 bits of a random number, so each value is a valid set of
            // cards of any size.
            ulong mask = (ulong)random.NextInt64() & ((1UL << Hand.NumberOfCards) - 1);
            Assert.Equal(mask, Hand.ParseHand(Hand.MaskToString(mask)));
        }
    }

    [Fact]
    public void TheFullDeckNamesEveryCardOnce()
    {
        const ulong deck = (1UL << Hand.NumberOfCards) - 1;
        string text = Hand.MaskToString(deck);
        int count = 0;

        Assert.Equal(deck, Hand.ParseHand(text, ref count));
        Assert.Equal(52, count);
        Assert.Equal("As Ks Qs Js Ts 9s 8s 7s 6s 5s 4s 3s 2s", string.Join(' ', text.Split(' ').Take(13)));
    }

    /// <summary>
    /// Builds the mask by table lookup, independent of the parser under test. Names must therefore
    /// be spelt as the table has them, "Tc" and not "10c".
    /// </summary>
    private static ulong Expected(string cards)
    {
        ulong mask = 0;
        foreach (string card in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            mask |= Hand.Mask(Hand.CardTable.IndexOf(card));
        }

        return mask;
    }
}
