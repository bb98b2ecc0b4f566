using AppCore.Engine;

namespace AppCore.Table;

/// <summary>
/// The table's card draw: the game's own draw, except that the cards still to come can be drawn in advance and kept.
/// Once the player is all in, the rest of the board is drawn the moment he is, so that what settles the hand after a
/// kill or a leave deals the very cards the table would have dealt.
/// </summary>
public sealed class CommittedDraw(ICardDraw inner) : ICardDraw
{
    private readonly Queue<string> _next = new();

    /// <inheritdoc />
    public int PickIndex(IReadOnlyList<string> freeCards)
    {
        while (_next.Count > 0)
        {
            var card = _next.Dequeue();
            for (var i = 0; i < freeCards.Count; i++)
                if (freeCards[i] == card) return i;
        }
        return inner.PickIndex(freeCards);
    }

    /// <summary>
    /// Draws now, by the game's own draw, the <paramref name="count"/> cards that come next from what is left once
    /// <paramref name="dealt"/> are out of the deck, and keeps them for the next draws; returns them in order. The draw
    /// is asked exactly as the engine would ask it, with the cards left in the deck's order, so a scripted deal stays
    /// the same.
    /// </summary>
    public IReadOnlyList<string> Commit(IEnumerable<string> dealt, int count)
    {
        var gone = dealt.ToHashSet();
        var left = AppCore.Constants.PokerGame.poolCards.Where(c => !gone.Contains(c)).ToList();
        var drawn = new List<string>();
        _next.Clear();
        for (var i = 0; i < count && left.Count > 0; i++)
        {
            var index = inner.PickIndex(left);
            drawn.Add(left[index]);
            left.RemoveAt(index);
        }
        foreach (var card in drawn) _next.Enqueue(card);
        return drawn;
    }

    /// <summary>Drops cards kept for a hand that ended before they were dealt.</summary>
    public void Forget() => _next.Clear();
}
