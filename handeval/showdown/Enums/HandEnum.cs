namespace Kestrel.HandEvaluator.Enums;

/// <summary>
/// The poker hand types, from the weakest to the strongest under the default ranking.
/// </summary>
/// <remarks>
/// A royal flush is not a type of its own: it is a <see cref="StraightFlush"/> topped by an ace and
/// only reads differently in its text form.
/// </remarks>
public enum HandEnum
{
    /// <summary>No combination; the highest card decides.</summary>
    HighCard = 0,

    /// <summary>Two cards of one value.</summary>
    OnePair = 1,

    /// <summary>Two cards of one value and two cards of another value.</summary>
    TwoPairs = 2,

    /// <summary>Three cards of one value.</summary>
    ThreeOfAKind = 3,

    /// <summary>Five cards of consecutive values.</summary>
    Straight = 4,

    /// <summary>Five cards of one suit.</summary>
    Flush = 5,

    /// <summary>Three cards of one value and two (or three) cards of another value.</summary>
    FullHouse = 6,

    /// <summary>Four cards of one value.</summary>
    FourOfAKind = 7,

    /// <summary>Five cards of consecutive values in one suit.</summary>
    StraightFlush = 8,
}
