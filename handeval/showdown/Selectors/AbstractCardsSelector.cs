namespace Kestrel.HandEvaluator.Selectors;

/// <summary>
/// Decides which card sets of a holder are evaluated; the best hand over all the sets is the holder's hand.
/// </summary>
public abstract class AbstractCardsSelector
{
    /// <summary>
    /// Turns a holder's card texts into the card sets to evaluate.
    /// </summary>
    /// <param name="playerCards">The texts of the holder's own cards.</param>
    /// <param name="communityCards">The texts of the shared cards.</param>
    /// <param name="parms">The configuration the cards are made under.</param>
    /// <returns>The card sets to evaluate, each a set of distinct cards.</returns>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">A text cannot be read as a card.</exception>
    public abstract IEnumerable<PlayingCard[]> SelectCards(
        IEnumerable<string> playerCards,
        IEnumerable<string> communityCards,
        EvaluationParams parms);
}
