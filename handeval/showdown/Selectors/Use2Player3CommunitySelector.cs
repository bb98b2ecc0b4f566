namespace Kestrel.HandEvaluator.Selectors;

/// <summary>
/// Evaluates every set of exactly two of the holder's own cards and three of the shared cards, as in Omaha.
/// </summary>
public class Use2Player3CommunitySelector : AbstractCardsSelector
{
    /// <summary>
    /// Returns one card set for each choice of two player cards <c>i &lt; j</c> and three shared cards
    /// <c>a &lt; b &lt; c</c>, in nested-loop order over <c>i, j, a, b, c</c>; each set is
    /// [player i, player j, shared a, shared b, shared c].
    /// </summary>
    /// <param name="playerCards">The texts of the holder's own cards.</param>
    /// <param name="communityCards">The texts of the shared cards.</param>
    /// <param name="parms">The configuration the cards are made under.</param>
    /// <returns>The card sets, none when there are fewer than two player cards or three shared cards.</returns>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">A text cannot be read as a card.</exception>
    public override IEnumerable<PlayingCard[]> SelectCards(
        IEnumerable<string> playerCards,
        IEnumerable<string> communityCards,
        EvaluationParams parms)
    {
        ArgumentNullException.ThrowIfNull(playerCards);
        ArgumentNullException.ThrowIfNull(communityCards);

        // Every text is read up front so that an unreadable one fails the call instead of a later enumeration.
        PlayingCard[] own = playerCards.Select(text => new PlayingCard(text, parms)).ToArray();
        PlayingCard[] shared = communityCards.Select(text => new PlayingCard(text, parms)).ToArray();

        var sets = new List<PlayingCard[]>();
        for (int i = 0; i < own.Length; i++)
        {
            for (int j = i + 1; j < own.Length; j++)
            {
                for (int a = 0; a < shared.Length; a++)
                {
                    for (int b = a + 1; b < shared.Length; b++)
                    {
                        for (int c = b + 1; c < shared.Length; c++)
                        {
                            sets.Add([own[i], own[j], shared[a], shared[b], shared[c]]);
                        }
                    }
                }
            }
        }

        return sets;
    }
}
