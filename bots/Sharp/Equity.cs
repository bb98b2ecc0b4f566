using AppCore.Platform.Randomness;

namespace AppCore.Bots;

/// <summary>One opponent as the equity sees it: how wide its range is and how likely it is to be in the pot at all.</summary>
public readonly record struct OpponentRange(double Width, double Presence);

/// <summary>
/// Sampled equity: the share of the pot a hand wins on average against opponents' hands drawn from their ranges and
/// the rest of the board drawn from the cards left. It knows only the cards given to it.
/// </summary>
public static class Equity
{
    /// <param name="hole">The bot's hole cards as a mask.</param>
    /// <param name="board">The board so far as a mask.</param>
    /// <param name="opponents">The opponents still able to win the pot.</param>
    /// <param name="samples">How many deals to sample.</param>
    /// <param name="random">The draws.</param>
    public static double Estimate(ulong hole, ulong board, IReadOnlyList<OpponentRange> opponents, int samples, IRandom random)
    {
        var boardCount = MaskRank.Hand.BitCount(board);
        Span<ulong> hands = stackalloc ulong[Math.Max(1, opponents.Count)];
        double share = 0;
        for (var s = 0; s < samples; s++)
        {
            var dead = hole | board;
            var present = 0;
            for (var o = 0; o < opponents.Count; o++)
            {
                var opponent = opponents[o];
                if (opponent.Presence < 1 && random.NextDouble() >= opponent.Presence) continue;
                var hand = StartingHands.Draw(opponent.Width, dead, random);
                hands[present++] = hand;
                dead |= hand;
            }
            var full = board;
            for (var i = boardCount; i < 5; i++)
            {
                var card = 1UL << StartingHands.DrawCard(dead, random);
                full |= card;
                dead |= card;
            }
            var mine = MaskRank.Hand.Evaluate(hole | full, 7);
            var tied = 0;
            var beaten = false;
            for (var i = 0; i < present && !beaten; i++)
            {
                var theirs = MaskRank.Hand.Evaluate(hands[i] | full, 7);
                if (theirs > mine) beaten = true;
                else if (theirs == mine) tied++;
            }
            if (!beaten) share += 1.0 / (tied + 1);
        }
        return samples == 0 ? 0 : share / samples;
    }

    /// <summary>The mask of card texts such as "As" and "10h"; unreadable texts are left out.</summary>
    public static ulong Mask(IEnumerable<string> cards)
    {
        var mask = 0UL;
        foreach (var card in cards)
        {
            var index = MaskRank.Hand.ParseCard(card);
            if (index >= 0) mask |= 1UL << index;
        }
        return mask;
    }
}
