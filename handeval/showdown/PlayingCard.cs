using System.Collections.ObjectModel;
using Kestrel.HandEvaluator.Enums;
using Kestrel.HandEvaluator.Exceptions;

namespace Kestrel.HandEvaluator;

/// <summary>
/// One playing card: a nominal value and a suit, made under an evaluation configuration.
/// </summary>
/// <remarks>
/// Cards are compared by value only, unless the configuration ranks suits. Two cards that compare as
/// equal are still distinct objects; the evaluators rely on object identity to tell them apart.
/// </remarks>
public class PlayingCard : IComparable<PlayingCard>
{
    private static readonly string[] ValueTexts = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];
    private static readonly string[] SuitTexts = ["C", "D", "H", "S"];

    // Every card prints through this table, so building the showdown texts allocates nothing.
    private static readonly string[] CardTexts = BuildCardTexts();

    private SuitEnum _suit;

    /// <summary>
    /// Initializes a new card from a value and a suit.
    /// </summary>
    /// <param name="value">The nominal value of the card.</param>
    /// <param name="suit">The suit of the card.</param>
    /// <param name="parms">The configuration the card is made under; <see langword="null"/> means a new default configuration.</param>
    /// <exception cref="NotInEnumScopeException{TEnum}">
    /// <paramref name="value"/> is not a member of <see cref="NominalValueEnum"/>, or <paramref name="suit"/> is not a
    /// member of <see cref="SuitEnum"/>; the value is checked first.
    /// </exception>
    public PlayingCard(NominalValueEnum value, SuitEnum suit, EvaluationParams? parms = null)
    {
        if (!IsValue(value))
        {
            throw new NotInEnumScopeException<NominalValueEnum>(value);
        }

        Value = value;
        Suit = suit;
        Parms = parms ?? new EvaluationParams();
    }

    /// <summary>
    /// Initializes a new card from its text, such as "10h", "As" or "qS".
    /// </summary>
    /// <param name="stringRepresentation">
    /// The card text: a value text ("2" to "10", "J", "Q", "K", "A") followed by a suit letter ("c", "d", "h", "s"),
    /// both read without regard to case.
    /// </param>
    /// <param name="parms">The configuration the card is made under; <see langword="null"/> means a new default configuration.</param>
    /// <exception cref="InvalidStringRepresentationException">
    /// The text does not have 2 or 3 characters, or its value part or suit letter is not one of the known texts.
    /// </exception>
    public PlayingCard(string stringRepresentation, EvaluationParams? parms = null)
    {
        if (stringRepresentation is null || stringRepresentation.Length < 2 || stringRepresentation.Length > 3)
        {
            throw new InvalidStringRepresentationException(stringRepresentation, InvalidStringRepresentationException.LengthReason);
        }

        Value = ParseValue(stringRepresentation)
            ?? throw new InvalidStringRepresentationException(stringRepresentation, InvalidStringRepresentationException.NominalValueReason);
        _suit = ParseSuit(stringRepresentation[^1])
            ?? throw new InvalidStringRepresentationException(stringRepresentation, InvalidStringRepresentationException.SuitReason);
        Parms = parms ?? new EvaluationParams();
    }

    /// <summary>
    /// Gets the texts of the nominal values from <see cref="NominalValueEnum.Two"/> to <see cref="NominalValueEnum.Ace"/>;
    /// the text of value <c>v</c> is entry <c>v - 1</c>.
    /// </summary>
    public static IReadOnlyList<string> VALUES { get; } = new ReadOnlyCollection<string>(ValueTexts);

    /// <summary>
    /// Gets the upper-case letters of the suits from <see cref="SuitEnum.Clubs"/> to <see cref="SuitEnum.Spades"/>;
    /// the letter of suit <c>s</c> is entry <c>s</c>.
    /// </summary>
    public static IReadOnlyList<string> SUITS { get; } = new ReadOnlyCollection<string>(SuitTexts);

    /// <summary>Gets the nominal value of the card.</summary>
    public NominalValueEnum Value { get; }

    /// <summary>Gets or sets the suit of the card.</summary>
    /// <exception cref="NotInEnumScopeException{TEnum}">The value set is not a member of <see cref="SuitEnum"/>.</exception>
    public SuitEnum Suit
    {
        get => _suit;
        set => _suit = IsSuit(value) ? value : throw new NotInEnumScopeException<SuitEnum>(value);
    }

    /// <summary>Gets the configuration the card was made under; it decides whether suits count in comparisons.</summary>
    public EvaluationParams Parms { get; }

    /// <summary>
    /// Compares this card with another by value, and by suit (clubs lowest, spades highest) when this card's
    /// configuration ranks suits.
    /// </summary>
    /// <param name="other">The card to compare with.</param>
    /// <returns>-1, 0 or +1 as this card is lower than, equal to or higher than <paramref name="other"/>; +1 when it is <see langword="null"/>.</returns>
    public int CompareTo(PlayingCard? other)
    {
        if (other is null)
        {
            return 1;
        }

        int byValue = ((int)Value).CompareTo((int)other.Value);
        if (byValue != 0 || !Parms.UseSuitRanking)
        {
            return Math.Sign(byValue);
        }

        return Math.Sign(((int)_suit).CompareTo((int)other._suit));
    }

    /// <summary>
    /// Returns the card text in the game's form: the value text followed by the lower-case suit letter ("10c", "Ah", "2s").
    /// </summary>
    /// <returns>The card text.</returns>
    public override string ToString() => CardTexts[((int)Value - 1) * SuitTexts.Length + (int)_suit];

    private static bool IsValue(NominalValueEnum value) => value >= NominalValueEnum.Two && value <= NominalValueEnum.Ace;

    private static bool IsSuit(SuitEnum suit) => suit >= SuitEnum.Clubs && suit <= SuitEnum.Spades;

    private static NominalValueEnum? ParseValue(string text)
    {
        if (text.Length == 3)
        {
            // "10" is the only two-character value text, and digits have no case.
            return text[0] == '1' && text[1] == '0' ? NominalValueEnum.Ten : null;
        }

        char c = char.ToUpperInvariant(text[0]);
        return c switch
        {
            >= '2' and <= '9' => (NominalValueEnum)(c - '1'),
            'J' => NominalValueEnum.Jack,
            'Q' => NominalValueEnum.Queen,
            'K' => NominalValueEnum.King,
            'A' => NominalValueEnum.Ace,
            _ => null,
        };
    }

    private static SuitEnum? ParseSuit(char letter) => char.ToUpperInvariant(letter) switch
    {
        'C' => SuitEnum.Clubs,
        'D' => SuitEnum.Diamonds,
        'H' => SuitEnum.Hearts,
        'S' => SuitEnum.Spades,
        _ => null,
    };

    private static string[] BuildCardTexts()
    {
        var texts = new string[ValueTexts.Length * SuitTexts.Length];
        for (int v = 0; v < ValueTexts.Length; v++)
        {
            for (int s = 0; s < SuitTexts.Length; s++)
            {
                texts[v * SuitTexts.Length + s] = ValueTexts[v] + SuitTexts[s].ToLowerInvariant();
            }
        }

        return texts;
    }
}
