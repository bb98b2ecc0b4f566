namespace Kestrel.HandEvaluator.Selectors;

/// <summary>
/// Evaluates one card set made of all of the holder's cards, as in Texas Hold'em. This is the default selector.
/// </summary>
/// <remarks>
/// A text that occurs more than once (the same text among the player's and the shared cards, for instance)
/// gives one card only, so a doubled text cannot make a pair out of one card.
/// </remarks>
public class UseAllCardsSelector : AbstractCardsSelector
{
    /// <summary>
    /// Returns one card set: the distinct texts of <paramref name="playerCards"/> followed by those of
    /// <paramref name="communityCards"/>, in that order, each made into a card under <paramref name="parms"/>.
    /// </summary>
    /// <param name="playerCards">The texts of the holder's own cards.</param>
    /// <param name="communityCards">The texts of the shared cards.</param>
    /// <param name="parms">The configuration the cards are made under.</param>
    /// <returns>A sequence holding the one card set.</returns>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">A text cannot be read as a card.</exception>
    public override IEnumerable<PlayingCard[]> SelectCards(
        IEnumerable<string> playerCards,
        IEnumerable<string> communityCards,
        EvaluationParams parms)
    {
        ArgumentNullException.ThrowIfNull(playerCards);
        ArgumentNullException.ThrowIfNull(communityCards);

        // A hand holds a handful of cards, so a linear look-up beats hashing.
        var seen = new List<string>(8);
        AddDistinct(seen, playerCards);
        AddDistinct(seen, communityCards);

        var cards = new PlayingCard[seen.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = new PlayingCard(seen[i], parms);
        }

        return [cards];
    }

    private static void AddDistinct(List<string> seen, IEnumerable<string> texts)
    {
        foreach (string text in texts)
        {
            if (!seen.Contains(text))
            {
                seen.Add(text);
            }
        }
    }
}
