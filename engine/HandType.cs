namespace AppCore.Engine;

/// <summary>The type of a player's best hand; the numeric order puts the strongest type first.</summary>
public enum HandType
{
    None = -1,
    RoyalFlush = 0,
    StraightFlush = 1,
    FourOfAKind = 2,
    FullHouse = 3,
    Flush = 4,
    Straight = 5,
    ThreeOfKind = 6,
    TwoPairs = 7,
    OnePair = 8,
    HighCard = 9,
}
