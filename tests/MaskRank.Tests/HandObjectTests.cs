/*
 * Covers Hand as an object that keeps pocket and board both as text and as masks, together with
 * their combined value. Setting either text or either mask evaluates again, and the two forms are
 * kept in step. Pocket and board are read as one joined text, which decides how bad cards and
 * repeated cards behave. Comparison, equality and sorting use the value alone.
 */
using MaskRank;

namespace MaskRank.Tests;

public class HandObjectTests
{
    [Fact]
    public void ANewHandHoldsNothing()
    {
        var hand = new Hand();

        Assert.Equal("", hand.PocketCards);
        Assert.Equal("", hand.Board);
        Assert.Equal(0UL, hand.MaskValue);
        Assert.Equal(0u, hand.HandValue);
        Assert.Equal(Hand.HandTypes.HighCard, hand.HandTypeValue);
        // The joining space is written even when both texts are empty.
        Assert.Equal(" ", hand.ToString());
    }

    [Fact]
    public void PocketAndBoardAreEvaluatedTogether()
    {
        var hand = new Hand("  As Ad ", "Kh Ks 2c");

        Assert.Equal("As Ad", hand.PocketCards);
        Assert.Equal("Kh Ks 2c", hand.Board);
        Assert.Equal("As Ad Kh Ks 2c", hand.ToString());
        Assert.Equal(Hand.ParseHand("As Ad Kh Ks 2c"), hand.MaskValue);
        Assert.Equal(Hand.Evaluate("As Ad Kh Ks 2c"), hand.HandValue);
        Assert.Equal(Hand.HandTypes.TwoPair, hand.HandTypeValue);
        Assert.Equal(Hand.ParseHand("As Ad"), hand.PocketMask);
        Assert.Equal(Hand.ParseHand("Kh Ks 2c"), hand.BoardMask);
    }

    [Fact]
    public void TwoHoleCardsAloneHaveOnlyTopAndSecondFields()
    {
        var hand = new Hand("Ks 9d", "");

        // King is rank 11 (B) in the top field and nine is rank 7 in the second; the three lower
        // fields stay 0 because there are no more cards.
        Assert.Equal(0xB7000u, hand.HandValue);
        Assert.Equal(Hand.HandTypes.HighCard, hand.HandTypeValue);
    }

    [Fact]
    public void SettingTheTextsEvaluatesAgain()
    {
        var hand = new Hand("Ah Kh", "");
        uint before = hand.HandValue;

        // The board completes a royal flush in hearts, which only shows if the setter evaluates
        // pocket and board again.
        hand.Board = "Qh Jh Th";
        Assert.Equal(Hand.HandTypes.StraightFlush, hand.HandTypeValue);
        Assert.True(hand.HandValue > before);

        hand.PocketCards = " 2c 7d  ";
        Assert.Equal("2c 7d", hand.PocketCards);
        Assert.Equal(Hand.HandTypes.HighCard, hand.HandTypeValue);
        Assert.Equal(Hand.ParseHand("2c 7d Qh Jh Th"), hand.MaskValue);
    }

    [Fact]
    public void SettingTheMasksRewritesTheTexts()
    {
        var hand = new Hand();

        hand.PocketMask = Hand.ParseHand("2c Ac");
        Assert.Equal("Ac 2c", hand.PocketCards);
        Assert.Equal(Hand.Evaluate("Ac 2c"), hand.HandValue);

        hand.BoardMask = Hand.ParseHand("10d 2d 2s");
        // Text set through a mask is rewritten from the highest card index down, so the order
        // given is lost: 2s is 39, Td is 21 and 2d is 13.
        Assert.Equal("2s Td 2d", hand.Board);
        Assert.Equal(Hand.HandTypes.Trips, hand.HandTypeValue);
        Assert.Equal(Hand.ParseHand("Ac 2c Td 2d 2s"), hand.MaskValue);
    }

    [Fact]
    public void ACardGivenTwiceCountsTwiceInTheValue()
    {
        var hand = new Hand("Ac Ac", "");

        Assert.Equal(Hand.Mask(12), hand.MaskValue);
        // The mask holds one bit but two cards were read, and that count is what turns a lone ace
        // into a pair of aces.
        Assert.Equal(0x100C000u, hand.HandValue);
        Assert.Equal(Hand.HandTypes.Pair, hand.HandTypeValue);
    }

    [Fact]
    public void ABadCardEndsTheTextQuietly()
    {
        // The unreadable card ends the whole joined text, so the two aces on the board are not
        // read either.
        var hand = new Hand("As Xx", "Ad Ah");

        Assert.Equal(Hand.ParseHand("As"), hand.MaskValue);
        Assert.Equal(Hand.Evaluate("As"), hand.HandValue);
    }

    [Fact]
    public void ALoneOneAtTheEndOfTheBoardThrows()
    {
        var hand = new Hand("As Ks", "");

        // Here the 1 is the last character of the joined text, so assigning the board throws.
        var error = Assert.Throws<ArgumentException>(() => hand.Board = "Qs 1");
        Assert.Equal("Bad hand string", error.Message);
    }

    [Fact]
    public void AOneEndingThePocketIsFollowedByTheJoiningSpaceAndEndsTheTextQuietly()
    {
        // The joined text is "As 1 ", so the 1 is followed by a space rather than by nothing. That
        // makes it an ordinary bad card, which ends the reading without an exception.
        var hand = new Hand("As 1", "");

        Assert.Equal(Hand.ParseHand("As"), hand.MaskValue);
    }

    [Fact]
    public void HandsCompareByValueOnly()
    {
        // Both hands are flushes of A K Q 9 2 in different suits. They have equal values, so they
        // must also be equal and share a hash code, although their cards differ.
        var spadeFlush = new Hand("As Ks", "Qs 9s 2s");
        var heartFlush = new Hand("Ah Kh", "Qh 9h 2h");
        var pair = new Hand("Ac Ad", "");
        // The variable is typed as Hand so that the comparisons below use the operators of Hand
        // with a null operand. Null equals only null and sorts below any hand.
        Hand? none = null;

        Assert.True(spadeFlush == heartFlush);
        Assert.False(spadeFlush != heartFlush);
        Assert.True(spadeFlush.Equals(heartFlush));
        Assert.True(spadeFlush.Equals((object)heartFlush));
        Assert.Equal(spadeFlush.GetHashCode(), heartFlush.GetHashCode());
        Assert.Equal(0, spadeFlush.CompareTo(heartFlush));
        Assert.True(spadeFlush <= heartFlush && spadeFlush >= heartFlush);

        Assert.True(pair < spadeFlush);
        Assert.True(pair <= spadeFlush);
        Assert.True(spadeFlush > pair);
        Assert.True(spadeFlush >= pair);
        Assert.False(pair > spadeFlush);
        Assert.True(pair != spadeFlush);
        Assert.True(pair.CompareTo(spadeFlush) < 0);

        Assert.False(pair == none);
        Assert.True(none == null);
        Assert.True(none < pair);
        Assert.False(pair.Equals(none));
        // A string is not converted to a hand; comparing with another type answers false.
        Assert.False(pair.Equals("Ac Ad"));
    }

    [Fact]
    public void SortingHandsPutsTheBestLast()
    {
        var hands = new List<Hand>
        {
            new("Ac Ad", "Ah 2c 3d"),
            new("2c 7d", "9h Jc Ks"),
            new("Ts Js", "Qs Ks As"),
            new("5c 6c", "7c 8d 9h"),
        };

        // Sort relies on CompareTo and is ascending, so the weakest value comes first.
        hands.Sort();

        Assert.Equal(
            [Hand.HandTypes.HighCard, Hand.HandTypes.Trips, Hand.HandTypes.Straight, Hand.HandTypes.StraightFlush],
            hands.Select(hand => hand.HandTypeValue));
    }
}
