namespace Kestrel.HandEvaluator;

/// <summary>
/// Something that holds cards as texts: a player's own cards and the shared cards the player may use.
/// </summary>
public interface IStringCardsHolder
{
    /// <summary>Gets the texts of the holder's own cards, such as "As" and "10h".</summary>
    IEnumerable<string> PlayerCards { get; }

    /// <summary>Gets the texts of the shared cards the holder may use.</summary>
    IEnumerable<string> CommunityCards { get; }
}
