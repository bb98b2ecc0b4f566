namespace Kestrel.HandEvaluator.Enums;

/// <summary>
/// The nominal values of the cards, from the lowest to the highest.
/// </summary>
/// <remarks>
/// No member has the value 0, so a default-initialised value is recognisably not a card value.
/// The text of value <c>v</c> is entry <c>v - 1</c> of <see cref="PlayingCard.VALUES"/>.
/// </remarks>
public enum NominalValueEnum
{
    /// <summary>The two, written "2".</summary>
    Two = 1,

    /// <summary>The three, written "3".</summary>
    Three = 2,

    /// <summary>The four, written "4".</summary>
    Four = 3,

    /// <summary>The five, written "5".</summary>
    Five = 4,

    /// <summary>The six, written "6".</summary>
    Six = 5,

    /// <summary>The seven, written "7".</summary>
    Seven = 6,

    /// <summary>The eight, written "8".</summary>
    Eight = 7,

    /// <summary>The nine, written "9".</summary>
    Nine = 8,

    /// <summary>The ten, written "10".</summary>
    Ten = 9,

    /// <summary>The jack, written "J".</summary>
    Jack = 10,

    /// <summary>The queen, written "Q".</summary>
    Queen = 11,

    /// <summary>The king, written "K".</summary>
    King = 12,

    /// <summary>The ace, written "A"; it also ends the low straight from the ace to the five.</summary>
    Ace = 13,
}
