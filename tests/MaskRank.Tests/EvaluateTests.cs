/*
 * Pins the numbers that Hand.Evaluate returns and the order they put hands in. The hand type sits
 * from bit 24 upward, and below bit 20 follow five 4-bit rank fields, most significant first, so a
 * plain integer comparison ranks two hands. Exact values are checked first, then pairs of hands,
 * and last the effect of a card count that disagrees with the mask.
 */
using MaskRank;

namespace MaskRank.Tests;

public class EvaluateTests
{
    /// <summary>
    /// Ranks run from 0 for a deuce to C for an ace. Jc Jd Ac 9d 7h 4s 2c gives 0x109C750: type 1,
    /// jacks (9), then kickers ace (C), nine (7) and seven (5). Unused fields stay 0, the same as a
    /// deuce. Straights store only their top rank, so A 2 3 4 5 carries 3 for the five. With three
    /// pairs, the third can supply the kicker.
    /// </summary>
    [Theory]
    [InlineData("", 0x0000000u)]
    [InlineData("Ac", 0x00C0000u)]
    [InlineData("3c 2d", 0x0010000u)]
    [InlineData("Ac Kd", 0x00CB000u)]
    [InlineData("Ac Ad", 0x10C0000u)]
    [InlineData("2c 2d", 0x1000000u)]
    [InlineData("Ac Kd Qh Js 9c", 0x00CBA97u)]
    [InlineData("Ac Kd Qh Js 9c 4d 2h", 0x00CBA97u)]
    [InlineData("Jc Jd Ac 9d 7h 4s 2c", 0x109C750u)]
    [InlineData("Jc Jd Ac", 0x109C000u)]
    [InlineData("Ac Ad 8c 8d Kh 3s 2c", 0x20C6B00u)]
    [InlineData("Ac Ad Kc Kd Qc Qd 2s", 0x20CBA00u)]
    [InlineData("5c 5d 3c 3d 4s 4h Ac", 0x2032C00u)]
    [InlineData("7c 7d 7h Ac 2d", 0x305C000u)]
    [InlineData("7c 7d 7h Ac Jd 4s 2h", 0x305C900u)]
    [InlineData("7c 7d 7h", 0x3050000u)]
    [InlineData("Ac 2d 3h 4s 5c", 0x4030000u)]
    [InlineData("2c 3d 4h 5s 6c", 0x4040000u)]
    [InlineData("5c 6d 7h 8s 9c 9d 2h", 0x4070000u)]
    [InlineData("5c 6d 7h 8s 9c 9d 9h", 0x4070000u)]
    [InlineData("Tc Jd Qh Ks Ac Ad Kh", 0x40C0000u)]
    [InlineData("2h 5h 7h 9h Jh 2c Kd", 0x5097530u)]
    [InlineData("2h 4h 6h 8h Th 7c 9s", 0x5086420u)]
    [InlineData("2h 4h 6h 8h Th Qh Kh", 0x50BA864u)]
    [InlineData("Kc Kd Kh 5c 5d 7h 2s", 0x60B3000u)]
    [InlineData("Kc Kd Kh 5c 5d 5h 2s", 0x60B3000u)]
    [InlineData("5c 5d 5h Kc Kd 7h 7s", 0x603B000u)]
    [InlineData("5c 5d 5h 2c 2d 7h 7s", 0x6035000u)]
    [InlineData("9c 9d 9h 9s Kc Kd 3h", 0x707B000u)]
    [InlineData("9c 9d 9h 9s 3c 3d 3h", 0x7071000u)]
    [InlineData("9c 9d 9h 9s", 0x7070000u)]
    [InlineData("Ad 2d 3d 4d 5d", 0x8030000u)]
    [InlineData("Th Jh Qh Kh Ah 2c 3d", 0x80C0000u)]
    [InlineData("9h Th Jh Qh Kh Ah 8h", 0x80C0000u)]
    [InlineData("Ts Js Qs Ks As Ac Ad", 0x80C0000u)]
    public void ValuesCarryTheTypeAndTheDecidingRanks(string cards, uint expected)
    {
        Assert.Equal(expected, Hand.Evaluate(cards));
        Assert.Equal(expected, Hand.Evaluate(Hand.ParseHand(cards)));
    }

    /// <summary>
    /// Most rows set a strong hand of one type against a weak one of a higher type. The last three
    /// stay within a type: K K 9 8 7 loses to K K T 3 2 because the first kicker decides before the
    /// others are looked at.
    /// </summary>
    [Theory]
    [InlineData("Ac 2d 3h 4s 5c", "2c 3d 4h 5s 6c")]
    [InlineData("Ac Kd Qh Js 9c", "2c 2d 3h 4s 5c")]
    [InlineData("Ac Ad Kc Qd Js", "2c 2d 3h 3s 4c")]
    [InlineData("Ac Ad Kc Kd Qs", "2c 2d 2h 3s 4c")]
    [InlineData("Ac Ad Ah Kc Qd", "Ac 2d 3h 4s 5c")]
    [InlineData("Tc Jd Qh Ks As", "2h 3h 4h 5h 7h")]
    [InlineData("Ah Kh Qh Jh 9h", "2c 2d 2h 3s 3c")]
    [InlineData("Ac Ad Ah Kc Kd", "2c 2d 2h 2s 3c")]
    [InlineData("Ac Ad Ah As Kc", "Ad 2d 3d 4d 5d")]
    [InlineData("Kc Kd 9h 8s 7c", "Kh Ks Th 3s 2c")]
    [InlineData("Ac Ad Ah Qc Jd", "Ac Ad Ah Kc 2d")]
    [InlineData("Ac Ad Kh Ks 2c", "Ac Ad Kh Ks 3c")]
    public void TheSecondHandIsWorthMore(string worse, string better)
    {
        Assert.True(Hand.Evaluate(worse) < Hand.Evaluate(better));
    }

    [Fact]
    public void EveryPairOrBetterBeatsTheBestHighCard()
    {
        Assert.Equal(0xCBA97u, Hand.Evaluate("Ac Kd Qh Js 9c"));
        Assert.True(Hand.Evaluate("2c 2d 3h 4s 5d") >= Hand.HANDTYPE_VALUE_PAIR);
        Assert.True(Hand.Evaluate("Ac Kd Qh Js 9c") < Hand.HANDTYPE_VALUE_PAIR);
    }

    /// <summary>
    /// The count is not checked against the mask. A single ace with count 2 is valued as a pair of
    /// aces, and Ac Kd with count 4 as trips whose own rank field is 0, with ace and king as
    /// kickers.
    /// </summary>
    [Theory]
    [InlineData("Ac", 2, 0x100C000u)]
    [InlineData("Ac Kd", 4, 0x300CB00u)]
    [InlineData("Ac Kd Qh Js Tc", 9, 0x6000000u)]
    public void ACountThatDoesNotMatchTheMaskIsTrustedAsGiven(string cards, int count, uint expected)
    {
        Assert.Equal(expected, Hand.Evaluate(Hand.ParseHand(cards), count));
    }
}
