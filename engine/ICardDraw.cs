using AppCore.Platform.Randomness;

namespace AppCore.Engine;

/// <summary>
/// Chooses which of the cards left is drawn next. The game draws uniformly at random; a scripted hand (bug reports,
/// tests) names its cards in advance.
/// </summary>
public interface ICardDraw
{
    /// <summary>The index in <paramref name="freeCards"/> (never empty) of the card to draw.</summary>
    int PickIndex(IReadOnlyList<string> freeCards);
}

/// <summary>Every draw a uniform pick from the cards left.</summary>
public sealed class RandomCardDraw(IRandom random) : ICardDraw
{
    public int PickIndex(IReadOnlyList<string> freeCards) => random.Range(0, freeCards.Count);
}

/// <summary>
/// Draws the given cards in order. Once the script runs out, or for a scripted card that is no longer left, it draws
/// uniformly at random from what is left, so a short script still plays a whole hand.
/// </summary>
public sealed class ScriptedCardDraw(IEnumerable<string> order, IRandom fallback) : ICardDraw
{
    private readonly Queue<string> _order = new(order);

    public int PickIndex(IReadOnlyList<string> freeCards)
    {
        if (_order.Count > 0)
        {
            var wanted = _order.Dequeue();
            for (var i = 0; i < freeCards.Count; i++)
                if (freeCards[i] == wanted) return i;
        }
        return fallback.Range(0, freeCards.Count);
    }
}
