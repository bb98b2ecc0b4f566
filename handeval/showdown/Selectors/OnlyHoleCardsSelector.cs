namespace Kestrel.HandEvaluator.Selectors;

/// <summary>
/// Evaluates one card set made of the holder's own cards only; the shared cards are ignored.
/// </summary>
public class OnlyHoleCardsSelector : AbstractCardsSelector
{
    /// <summary>
    /// Returns one card set made of the texts of <paramref name="playerCards"/>, in their order.
    /// </summary>
    /// <param name="playerCards">The texts of the holder's own cards.</param>
    /// <param name="communityCards">The texts of the shared cards; not used.</param>
    /// <param name="parms">The configuration the cards are made under.</param>
    /// <returns>A sequence holding the one card set.</returns>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">A text cannot be read as a card.</exception>
    public override IEnumerable<PlayingCard[]> SelectCards(
        IEnumerable<string> playerCards,
        IEnumerable<string> communityCards,
        EvaluationParams parms)
    {
        ArgumentNullException.ThrowIfNull(playerCards);
        return [playerCards.Select(text => new PlayingCard(text, parms)).ToArray()];
    }
}
