/*
 * Checks the English name that Hand.Describe derives from an evaluated value alone, without seeing
 * the cards.
 */
using MaskRank;

namespace MaskRank.Tests;

/// <summary>The names the odds meter shows for the best hand of a player's cards and the board.</summary>
public class HandNameTests
{
    /// <summary>
    /// Only the deciding ranks reach the name: with three pairs the lowest is dropped, and an
    /// ace-to-five straight is "Five High". An ace-high straight flush gets its own name, Royal
    /// Flush. In a full house the trips come first, even when the pair ranks higher.
    /// </summary>
    [Theory]
    [InlineData("Ah 7d", "Ace High")]
    [InlineData("As Ad", "Pair of Aces")]
    [InlineData("Ks 7c Kd 7h 2s", "Two Pair, Kings and Sevens")]
    [InlineData("6s 6c Qd Qh 6h 6d 2c", "Four of a Kind, Sixes")]
    [InlineData("Qs Qc Qd 9h 4s 2c 3d", "Three of a Kind, Queens")]
    [InlineData("5s 6c 7d 8h 9s Kc Kd", "Straight, Nine High")]
    [InlineData("As 2c 3d 4h 5s Kc Kd", "Straight, Five High")]
    [InlineData("Ah 3h 9h Jh 2h Kc Kd", "Flush, Ace High")]
    [InlineData("Ks Kc Kd 7h 7s 2c 2d", "Full House, Kings over Sevens")]
    [InlineData("7s 7c 7d Kh Ks", "Full House, Sevens over Kings")]
    [InlineData("9h 8h 7h 6h 5h Ah Ad", "Straight Flush, Nine High")]
    [InlineData("5d 4d 3d 2d Ad", "Straight Flush, Five High")]
    [InlineData("Ts Js Qs Ks As 2c", "Royal Flush")]
    [InlineData("2c 2d 3h 3s 4c 4d 7h", "Two Pair, Fours and Threes")]
    public void A_hand_is_named_as_a_player_says_it(string cards, string name)
    {
        Assert.Equal(name, Hand.Describe(Hand.Evaluate(cards)));
    }
}
