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
            var full = DealBoard(board, boardCount, ref dead, random);
            var ways = WaysSplit(hole, full, hands[..present]);
            if (ways > 0) share += 1.0 / ways;
        }
        return samples == 0 ? 0 : share / samples;
    }

    /// <summary>The rest of the board, each card drawn from those not yet <paramref name="dead"/> and then made dead.</summary>
    internal static ulong DealBoard(ulong board, int boardCount, ref ulong dead, IRandom random)
    {
        var full = board;
        for (var i = boardCount; i < 5; i++)
        {
            var card = 1UL << StartingHands.DrawCard(dead, random);
            full |= card;
            dead |= card;
        }
        return full;
    }

    /// <summary>How many ways the pot is split when <paramref name="hole"/> wins or ties on the full board; 0 when a hand beats it.</summary>
    internal static int WaysSplit(ulong hole, ulong full, ReadOnlySpan<ulong> hands)
    {
        var mine = MaskRank.Hand.Evaluate(hole | full, 7);
        var tied = 0;
        foreach (var hand in hands)
        {
            var theirs = MaskRank.Hand.Evaluate(hand | full, 7);
            if (theirs > mine) return 0;
            if (theirs == mine) tied++;
        }
        return tied + 1;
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

/// <summary>
/// Equity against weighted ranges (<see cref="HandRange"/>): exact against one range on the river, where every hand's
/// value is known from the board's read, and sampled otherwise. It keeps what the first range's hands won against,
/// each with its place in that range, so that the equity against the part of the range that would go on after a bet
/// can be read off for any share that folds.
/// </summary>
public sealed class RangeEquity
{
    private readonly float[] _place = new float[Combos.Count];
    private readonly float[] _share = new float[Combos.Count];
    private readonly float[] _weight = new float[Combos.Count];
    private readonly int[] _drawn = new int[8];
    private readonly ulong[] _drawnMasks = new ulong[8];
    private int _outcomes;

    /// <summary>
    /// The share of the pot <paramref name="hole"/> wins on <paramref name="board"/> against hands drawn from
    /// <paramref name="ranges"/> (the first <paramref name="count"/> of them), with
    /// <paramref name="samples"/> deals when it is not worked out exactly.
    /// </summary>
    public double Against(ulong hole, BoardRead read, HandRange[] ranges, int count, int samples, IRandom random)
    {
        _outcomes = 0;
        if (count == 0) return 1;
        if (read.Cards == 5) return River(hole, read, ranges, count);
        for (var o = 0; o < count; o++)
            if (!ranges[o].PrepareDraws()) return 1;
        var board = read.Board;
        var boardCount = read.Cards;
        double won = 0;
        var dealt = 0;
        for (var s = 0; s < samples; s++)
        {
            var dead = hole | board;
            var clash = false;
            for (var o = 0; o < count && !clash; o++)
            {
                var combo = ranges[o].Draw(random.NextDouble());
                // A hand blocked by another's is drawn again a few times before the deal is given up.
                for (var tries = 0; tries < 6 && (Combos.Masks[combo] & dead) != 0; tries++) combo = ranges[o].Draw(random.NextDouble());
                if ((Combos.Masks[combo] & dead) != 0) clash = true;
                _drawn[o] = combo;
                _drawnMasks[o] = Combos.Masks[combo];
                dead |= Combos.Masks[combo];
            }
            if (clash) continue;
            var full = Equity.DealBoard(board, boardCount, ref dead, random);
            var ways = Equity.WaysSplit(hole, full, _drawnMasks.AsSpan(0, count));
            var share = ways == 0 ? 0f : 1f / ways;
            won += share;
            dealt++;
            _place[_outcomes] = read.Strength[_drawn[0]];
            _share[_outcomes] = share;
            _weight[_outcomes] = 1;
            _outcomes++;
        }
        return dealt == 0 ? 0.5 : won / dealt;
    }

    /// <summary>
    /// The equity against the hands of the first range of strength <paramref name="foldLine"/> or above on the board,
    /// the part of it that goes on when the hands below fold; little when too few are left to tell.
    /// </summary>
    public double AgainstCallers(double foldLine, double whole)
    {
        double won = 0, weight = 0;
        for (var i = 0; i < _outcomes; i++)
        {
            if (_place[i] < foldLine) continue;
            won += _share[i] * _weight[i];
            weight += _weight[i];
        }
        return weight <= 0 ? Math.Min(whole, 0.2) : won / weight;
    }

    // On the river every hand's value is known: the equity against one range is a weighted count, and against
    // several the product of the counts, as if their hands were drawn apart.
    private double River(ulong hole, BoardRead read, HandRange[] ranges, int count)
    {
        var mine = MaskRank.Hand.Evaluate(hole | read.Board, 7);
        double product = 1;
        for (var o = 0; o < count; o++)
        {
            var range = ranges[o];
            double won = 0, weight = 0;
            for (var c = 0; c < Combos.Count; c++)
            {
                var w = range.Weight[c];
                if (w == 0 || (Combos.Masks[c] & hole) != 0) continue;
                var theirs = read.Value[c];
                var share = mine > theirs ? 1f : mine == theirs ? 0.5f : 0f;
                won += share * w;
                weight += w;
                if (o == 0)
                {
                    _place[_outcomes] = read.Strength[c];
                    _share[_outcomes] = share;
                    _weight[_outcomes] = w;
                    _outcomes++;
                }
            }
            product *= weight <= 0 ? 1 : won / weight;
        }
        return product;
    }
}
