/*
 * Checks how a card is read from text, written back, validated and compared. Text is checked in a
 * fixed order, length, then value, then suit, and the first part that fails is named in the
 * exception. Cards built or changed through the enums are held to the same ranges by a different
 * exception. The evaluation parameters matter only to comparison here, so the other tests pass
 * null.
 */
using Kestrel.HandEvaluator.Enums;
using Kestrel.HandEvaluator.Exceptions;

namespace Kestrel.HandEvaluator.Tests;

public class PlayingCardTests
{
    /// <summary>
    /// Begins with the bracket that closes "(Invalid ...", because the tests put it straight after
    /// the failed part. The messages are compared whole, so wording and spelling must match
    /// exactly.
    /// </summary>
    private const string FormatHint = "). Use the 'vs' format where v = [2,3,4,5,6,7,8,9,10,J,Q,K,A] and s = [S,D,H,C]";

    /// <summary>
    /// Builds 13 values x 4 suits = 52 texts, with the value in upper case and the suit in lower
    /// case. That is the form ToString writes, so the texts can be compared unchanged.
    /// </summary>
    public static TheoryData<string> EveryCardOfThePool()
    {
        var data = new TheoryData<string>();
        foreach (string value in new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" })
        {
            foreach (string suit in new[] { "c", "d", "h", "s" })
            {
                data.Add(value + suit);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCardOfThePool))]
    public void Every_card_text_of_the_game_reads_back_unchanged(string text)
    {
        Assert.Equal(text, new PlayingCard(text, null).ToString());
    }

    [Theory]
    [InlineData("Ad", NominalValueEnum.Ace, SuitEnum.Diamonds, "Ad")]
    [InlineData("10h", NominalValueEnum.Ten, SuitEnum.Hearts, "10h")]
    [InlineData("qS", NominalValueEnum.Queen, SuitEnum.Spades, "Qs")]
    [InlineData("10c", NominalValueEnum.Ten, SuitEnum.Clubs, "10c")]
    [InlineData("10C", NominalValueEnum.Ten, SuitEnum.Clubs, "10c")]
    [InlineData("2c", NominalValueEnum.Two, SuitEnum.Clubs, "2c")]
    [InlineData("9D", NominalValueEnum.Nine, SuitEnum.Diamonds, "9d")]
    [InlineData("jh", NominalValueEnum.Jack, SuitEnum.Hearts, "Jh")]
    [InlineData("kc", NominalValueEnum.King, SuitEnum.Clubs, "Kc")]
    public void Card_texts_are_read_regardless_of_case(string text, NominalValueEnum value, SuitEnum suit, string written)
    {
        var card = new PlayingCard(text, null);

        Assert.Equal(value, card.Value);
        Assert.Equal(suit, card.Suit);
        Assert.Equal(written, card.ToString());
    }

    /// <summary>
    /// Two or three characters pass the length check; the last is the suit and the rest the value.
    /// So "Ahh" fails on the value "Ah", and "T5" reports the value although its suit is wrong too.
    /// "01h" fails because the value must match as text, not as a number.
    /// </summary>
    [Theory]
    [InlineData("10cc", "Length")]
    [InlineData("A", "Length")]
    [InlineData("", "Length")]
    [InlineData("T5", "Nominal Value")]
    [InlineData("1h", "Nominal Value")]
    [InlineData("11h", "Nominal Value")]
    [InlineData("01h", "Nominal Value")]
    [InlineData("Ahh", "Nominal Value")]
    [InlineData("0s", "Nominal Value")]
    [InlineData("Ax", "Suit")]
    [InlineData("10x", "Suit")]
    [InlineData("A1", "Suit")]
    public void Unreadable_card_texts_are_rejected_with_the_part_that_failed(string text, string reason)
    {
        var error = Assert.Throws<InvalidStringRepresentationException>(() => new PlayingCard(text, null));

        Assert.Equal("'" + text + "' is not a valid Card Reprensentation (Invalid " + reason + FormatHint, error.Message);
        Assert.Equal(reason, error.Reason);
    }

    [Fact]
    public void An_unreadable_text_in_a_hand_fails_the_whole_evaluation()
    {
        // Only Bob's second card is bad, yet no ranking comes back for Ann either: the exception
        // leaves the whole call.
        var error = Assert.Throws<InvalidStringRepresentationException>(
            () => HandEvaluators.Evaluate([Holder.Of("Ann", "As Kd", "2c 3c 4c 5c 6c"), Holder.Of("Bob", "Ah 1d", "2c 3c 4c 5c 6c")], null));

        Assert.Equal("'1d' is not a valid Card Reprensentation (Invalid Nominal Value" + FormatHint, error.Message);
    }

    /// <summary>
    /// Values 1 and 13 get past the value check, as their rows fail on the suit; 0 and 14 do not.
    /// In the last row both are wrong and only the value is reported.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Value '0' not in scope of NominalValueEnum.")]
    [InlineData(14, 0, "Value '14' not in scope of NominalValueEnum.")]
    [InlineData(13, 4, "Value '4' not in scope of SuitEnum.")]
    [InlineData(1, -1, "Value '-1' not in scope of SuitEnum.")]
    [InlineData(0, 9, "Value '0' not in scope of NominalValueEnum.")]
    public void Values_and_suits_outside_their_enumerations_are_rejected_value_first(int value, int suit, string message)
    {
        // ThrowsAny accepts derived types, which is needed because the exception thrown is a
        // generic one made for the enum concerned.
        var error = Assert.ThrowsAny<NotInEnumScopeException>(
            () => new PlayingCard((NominalValueEnum)value, (SuitEnum)suit, null));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Setting_a_suit_outside_the_enumeration_is_rejected()
    {
        var card = new PlayingCard("Ah", null);

        Assert.Throws<NotInEnumScopeException<SuitEnum>>(() => card.Suit = (SuitEnum)7);
        // The setter checks before it stores, so a rejected suit leaves the card as it was.
        Assert.Equal(SuitEnum.Hearts, card.Suit);
    }

    /// <summary>
    /// Suits only break ties between equal values: 2s stays below 3c even with suit ranking on,
    /// while 10s against 10c changes from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("Ah", "Kh", false, 1)]
    [InlineData("2s", "3c", false, -1)]
    [InlineData("10s", "10c", false, 0)]
    [InlineData("10s", "10c", true, 1)]
    [InlineData("Jc", "Jd", true, -1)]
    [InlineData("Jh", "Jh", true, 0)]
    [InlineData("2s", "3c", true, -1)]
    public void Cards_compare_by_value_and_by_suit_only_when_suits_are_ranked(string left, string right, bool useSuitRanking, int expected)
    {
        var parms = new EvaluationParams { UseSuitRanking = useSuitRanking };

        Assert.Equal(expected, new PlayingCard(left, parms).CompareTo(new PlayingCard(right, parms)));
    }
}
