/*
 * Checks what the evaluator makes of one player's cards: the hand type, its text, the card groups
 * that decide a comparison, and the cards that form the hand itself. Card texts are split at
 * spaces and evaluated as hole cards plus board, and the result is turned back into text, so a row
 * can state the exact order of cards and groups. The later tests cover repeated texts and hands of
 * fewer than five cards.
 */
using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Tests;

public class HandTypeTests
{
    /// <summary>
    /// Many rows hold a second candidate that must lose. With three pairs the lowest gives only its
    /// card as kicker (Ah Ad | Kc Ks | Qh), two sets of three make a full house with the higher set
    /// first, and a flush beats a straight in the same seven cards. An ace may end a straight at
    /// the bottom, where it is listed last, but 2 to 6 beats ace to 5.
    /// </summary>
    [Theory]
    // hole, board, hand type, its text, card groups, GetCards
    [InlineData("Ah 9c", "2d 5s 7h Jc 3d", HandEnum.HighCard, "HighCard", "Ah | Jc | 9c | 7h | 5s", "Ah")]
    [InlineData("Kh Kd", "2c 5s 7h Jc 3d", HandEnum.OnePair, "OnePair", "Kh Kd | Jc | 7h | 5s", "Kh Kd")]
    [InlineData("Kh 7d", "Kc 7s 2h Jc 3d", HandEnum.TwoPairs, "TwoPairs", "Kh Kc | 7d 7s | Jc", "Kh Kc 7d 7s")]
    [InlineData("Ah Ad", "Kc Ks Qh Qd 2c", HandEnum.TwoPairs, "TwoPairs", "Ah Ad | Kc Ks | Qh", "Ah Ad Kc Ks")]
    [InlineData("2h 2d", "Kc Ks Qh Qd 3c", HandEnum.TwoPairs, "TwoPairs", "Kc Ks | Qh Qd | 3c", "Kc Ks Qh Qd")]
    [InlineData("9h 9d", "9c As 4h Jc 3d", HandEnum.ThreeOfAKind, "ThreeOfKind", "9h 9d 9c | As | Jc", "9h 9d 9c")]
    [InlineData("8h 9d", "10c Js Qh 2c 3d", HandEnum.Straight, "Straight", "Qh Js 10c 9d 8h", "Qh Js 10c 9d 8h")]
    [InlineData("6h 6d", "5c 7s 8h 9d 2c", HandEnum.Straight, "Straight", "9d 8h 7s 6h 5c", "9d 8h 7s 6h 5c")]
    [InlineData("Ah 2c", "3d 4s 5h 9c Jd", HandEnum.Straight, "Straight", "5h 4s 3d 2c Ah", "5h 4s 3d 2c Ah")]
    [InlineData("Ah 2c", "3d 4s 5h 6c Jd", HandEnum.Straight, "Straight", "6c 5h 4s 3d 2c", "6c 5h 4s 3d 2c")]
    [InlineData("Ah 2c", "3d 4s 5h 6c 7d", HandEnum.Straight, "Straight", "7d 6c 5h 4s 3d", "7d 6c 5h 4s 3d")]
    [InlineData("Ah Kc", "Qd Js 10h 2c 3d", HandEnum.Straight, "Straight", "Ah Kc Qd Js 10h", "Ah Kc Qd Js 10h")]
    [InlineData("Ah 2h", "9h Jh 4h Kc 3d", HandEnum.Flush, "Flush", "Ah | Jh | 9h | 4h | 2h", "Ah Jh 9h 4h 2h")]
    [InlineData("Ah 2h", "9h Jh 4h 6h 3d", HandEnum.Flush, "Flush", "Ah | Jh | 9h | 6h | 4h", "Ah Jh 9h 6h 4h")]
    [InlineData("5h 6h", "7h 8c 9h 2h 10d", HandEnum.Flush, "Flush", "9h | 7h | 6h | 5h | 2h", "9h 7h 6h 5h 2h")]
    [InlineData("Kh Kd", "Kc 7s 7h 2c 3d", HandEnum.FullHouse, "FullHouse", "Kh Kd Kc | 7s 7h", "Kh Kd Kc 7s 7h")]
    [InlineData("Qh Qd", "Qc 7s 7h 9c 9d", HandEnum.FullHouse, "FullHouse", "Qh Qd Qc | 9c 9d", "Qh Qd Qc 9c 9d")]
    [InlineData("5c 5d", "5h Kc Kd Ks 2s", HandEnum.FullHouse, "FullHouse", "Kc Kd Ks | 5c 5d 5h", "Kc Kd Ks 5c 5d 5h")]
    [InlineData("9h 9d", "9c 9s Ah Kc Kd", HandEnum.FourOfAKind, "FourOfAKind", "9h 9d 9c 9s | Ah", "9h 9d 9c 9s")]
    [InlineData("9h 9d", "9c 9s Kh Kc Kd", HandEnum.FourOfAKind, "FourOfAKind", "9h 9d 9c 9s | Kh", "9h 9d 9c 9s")]
    [InlineData("9h 8h", "7h 6h 5h Kc Kd", HandEnum.StraightFlush, "StraightFlush", "9h 8h 7h 6h 5h", "9h 8h 7h 6h 5h")]
    [InlineData("5h 4h", "3h 2h Ah Kc Kd", HandEnum.StraightFlush, "StraightFlush", "5h 4h 3h 2h Ah", "5h 4h 3h 2h Ah")]
    [InlineData("4h 5h", "6h 7h 8h 9c 2d", HandEnum.StraightFlush, "StraightFlush", "8h 7h 6h 5h 4h", "8h 7h 6h 5h 4h")]
    [InlineData("Ah Kh", "Qh Jh 10h 9h 2c", HandEnum.StraightFlush, "RoyalFlush", "Ah Kh Qh Jh 10h", "Ah Kh Qh Jh 10h")]
    [InlineData("2c 3d", "10s Ks Js As Qs", HandEnum.StraightFlush, "RoyalFlush", "As Ks Qs Js 10s", "As Ks Qs Js 10s")]
    public void Seven_cards_give_the_best_hand_with_its_groups_and_cards(
        string hole, string board, HandEnum hand, string text, string groups, string cards)
    {
        HandEvaluationResult result = Show.Evaluate(hole, board);

        Assert.Equal(hand, result.Hand);
        // The text is checked apart from the enum value because a royal flush has no value of its
        // own: it is a StraightFlush whose text reads RoyalFlush.
        Assert.Equal(text, result.ToString());
        // Groups run from most to least important, and cards of equal value keep their input
        // order, hole cards first.
        Assert.Equal(groups, Show.Groups(result));
        // GetCards leaves the kickers out: a pair gives two cards and a high card one, while a
        // straight or flush gives all five.
        Assert.Equal(cards, Show.Cards(result.GetCards()));
    }

    [Fact]
    public void A_text_given_twice_counts_as_one_card()
    {
        HandEvaluationResult result = Show.Evaluate("Ah Kd", "Ah 7c 5d 3s 2h");

        Assert.Equal("HighCard", result.ToString());
        // Counted twice, the ace would make a pair. Six different cards remain, and the lowest,
        // 2h, drops out.
        Assert.Equal("Ah | Kd | 7c | 5d | 3s", Show.Groups(result));
    }

    [Fact]
    public void Texts_that_differ_only_in_case_stay_two_cards()
    {
        // Only identical texts are merged; the game always writes suits in lower case.
        HandEvaluationResult result = Show.Evaluate("10c 10C", "2d 5s 7h Jc 3d");

        Assert.Equal("OnePair", result.ToString());
        // Both texts are read as the ten of clubs and written in lower case, so the pair prints as
        // the same card twice.
        Assert.Equal("10c 10c", Show.Cards(result.GetCards()));
    }

    [Theory]
    [InlineData("", "", 0)]
    [InlineData("Ah", "", 1)]
    [InlineData("Ah Kd", "", 2)]
    [InlineData("Ah Kd", "Qs", 3)]
    public void Fewer_than_five_cards_still_give_a_hand_from_what_there_is(string hole, string board, int groups)
    {
        // Called directly with a nullable result, since no cards at all give null rather than an
        // empty hand.
        HandEvaluationResult? result = HandEvaluators.Evaluate(Holder.Split(hole), Holder.Split(board), null);

        if (groups == 0)
        {
            Assert.Null(result);
            return;
        }

        Assert.NotNull(result);
        Assert.Equal("HighCard", result.ToString());
        // Each unpaired card is a group of its own, and nothing pads the list to five.
        Assert.Equal(groups, result.Cards.Count);
    }

    [Fact]
    public void Kickers_beyond_the_groups_of_a_short_hand_are_left_out()
    {
        HandEvaluationResult pair = Show.Evaluate("Kh Kd", "2c");
        HandEvaluationResult quads = Show.Evaluate("9h 9d", "9c 9s");

        // A full pair hand has three kickers, but only one card is left here. The quads below have
        // none, so their single group stands alone.
        Assert.Equal("Kh Kd | 2c", Show.Groups(pair));
        Assert.Equal("9h 9d 9c 9s", Show.Groups(quads));
    }
}
