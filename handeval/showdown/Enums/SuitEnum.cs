namespace Kestrel.HandEvaluator.Enums;

/// <summary>
/// The four suits, in the order used when suits are ranked (clubs lowest, spades highest).
/// </summary>
public enum SuitEnum
{
    /// <summary>Clubs, written "c".</summary>
    Clubs = 0,

    /// <summary>Diamonds, written "d".</summary>
    Diamonds = 1,

    /// <summary>Hearts, written "h".</summary>
    Hearts = 2,

    /// <summary>Spades, written "s".</summary>
    Spades = 3,
}
