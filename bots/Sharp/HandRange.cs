namespace AppCore.Bots;

/// <summary>What an opponent's action was, as far as it tells what he holds.</summary>
public enum RangeAction
{
    /// <summary>Checked where he could have bet.</summary>
    Check,

    /// <summary>Called a bet or raise (before the flop also a limp).</summary>
    Call,

    /// <summary>Bet or raised.</summary>
    Raise,
}

/// <summary>
/// One opponent's range in the running hand: a weight for each of the 1,326 starting hands, all equal at the deal and
/// multiplied at each of his actions by how likely that action is with that hand on the board it was taken on. It
/// starts from nothing but the cards the bot can see, and takes its likelihoods from what the bot has counted of him.
/// </summary>
public sealed class HandRange
{
    private readonly float[] _cumulative = new float[Combos.Count];
    private float _total;

    public float[] Weight { get; } = new float[Combos.Count];

    private ulong _removed;
    private int _version;
    private int _summedVersion = -1;
    private BoardRead? _summedBoard;
    private readonly double[] _sums = new double[BoardRead.Buckets];
    private double _sumsTotal;

    /// <summary>All hands but those holding a card of <paramref name="dead"/> weigh the same.</summary>
    public void Reset(ulong dead)
    {
        Array.Fill(Weight, 1f);
        _removed = 0;
        Remove(dead);
        _version++;
    }

    /// <summary>Drops the hands holding a card of <paramref name="dead"/> (cards that have come to light).</summary>
    public void Remove(ulong dead)
    {
        var fresh = dead & ~_removed;
        if (fresh == 0) return;
        _removed |= fresh;
        while (fresh != 0)
        {
            var card = System.Numerics.BitOperations.TrailingZeroCount(fresh);
            fresh &= fresh - 1;
            foreach (var c in Combos.Holding(card)) Weight[c] = 0;
        }
        _version++;
    }

    // The range's weight summed by strength step on a board, kept until the weights or the board change.
    private double[] SumsOn(BoardRead board)
    {
        if (_summedVersion == _version && ReferenceEquals(_summedBoard, board) && _summedBoard.Board == board.Board) return _sums;
        Array.Clear(_sums);
        double total = 0;
        for (var c = 0; c < Combos.Count; c++)
        {
            var w = Weight[c];
            if (w == 0) continue;
            _sums[board.Bucket[c]] += w;
            total += w;
        }
        _sumsTotal = total;
        _summedVersion = _version;
        _summedBoard = board;
        return _sums;
    }

    /// <summary>The summed weight, for how much of the deck the range still holds.</summary>
    public double Total()
    {
        double sum = 0;
        foreach (var w in Weight) sum += w;
        return sum;
    }

    // Each strength step's place within the range on a board, 0 the weakest and 1 the strongest: the weight below it
    // and half its own, over the whole.
    private void PlacesOn(BoardRead board, Span<float> places)
    {
        var sums = SumsOn(board);
        double below = 0;
        for (var b = 0; b < BoardRead.Buckets; b++)
        {
            places[b] = _sumsTotal <= 0 ? 0.5f : (float)((below + sums[b] / 2) / _sumsTotal);
            below += sums[b];
        }
    }

    /// <summary>
    /// Weighs the range by a pre-flop action: <paramref name="raiseShare"/> is the share of all starting hands he is
    /// taken to raise with in this spot, <paramref name="playShare"/> the share he goes on with at all.
    /// </summary>
    public void ApplyPreFlop(RangeAction action, double raiseShare, double playShare, BoardRead preFlop)
    {
        raiseShare = Math.Clamp(raiseShare, 0.01, 1);
        playShare = Math.Clamp(Math.Max(playShare, raiseShare), 0.02, 1);
        for (var c = 0; c < Combos.Count; c++)
        {
            if (Weight[c] == 0) continue;
            var x = preFlop.Strength[c];
            var raises = Ramp(x, 1 - raiseShare - 0.04, 1 - raiseShare + 0.04);
            var likely = action switch
            {
                // A few hands outside his raising range are raised too: no range is closed to a mixed player.
                RangeAction.Raise => 0.02 + 0.98 * raises,
                RangeAction.Call => Ramp(x, 1 - playShare - 0.05, 1 - playShare + 0.05) * (1 - 0.75 * raises) + 0.01,
                _ => 1 - 0.75 * raises,
            };
            Weight[c] *= (float)likely;
        }
        _version++;
    }

    /// <summary>
    /// The share of the range's weight in hands weaker than <paramref name="strength"/> on <paramref name="board"/>,
    /// by strength steps, the step the line falls in counted in proportion.
    /// </summary>
    public double ShareBelow(BoardRead board, double strength)
    {
        var sums = SumsOn(board);
        if (_sumsTotal <= 0) return 0;
        var at = Math.Clamp(strength, 0, 1) * BoardRead.Buckets;
        var whole = Math.Min((int)at, BoardRead.Buckets - 1);
        double below = 0;
        for (var b = 0; b < whole; b++) below += sums[b];
        below += sums[whole] * (at - whole);
        return Math.Min(1, below / _sumsTotal);
    }

    /// <summary>The strength on <paramref name="board"/> below which <paramref name="share"/> of the range's weight lies.</summary>
    public double StrengthAt(BoardRead board, double share)
    {
        var sums = SumsOn(board);
        var target = share * _sumsTotal;
        double below = 0;
        for (var b = 0; b < BoardRead.Buckets; b++)
        {
            if (below + sums[b] >= target && sums[b] > 0) return (b + (target - below) / sums[b]) / BoardRead.Buckets;
            below += sums[b];
        }
        return 1;
    }

    /// <summary>
    /// Weighs the range by an action after the flop on <paramref name="board"/>, each hand placed within the range by
    /// its strength there: <paramref name="aggression"/> is how often he bets (or raises) in this spot, <paramref name="foldLine"/>
    /// the strength on the board below which he folds to a bet of this size here, so that a call keeps the hands above
    /// that line, a bet or raise keeps the range's top and, as <paramref name="bluffShare"/> of his bets, bluffs, and
    /// a check or call loses most of the top.
    /// </summary>
    public void ApplyAfterFlop(RangeAction action, double aggression, double foldLine, BoardRead board, double bluffShare = 0.25)
    {
        aggression = Math.Clamp(aggression, 0.02, 0.98);
        bluffShare = Math.Clamp(bluffShare, 0.02, 0.9);
        var value = (1 - bluffShare) * aggression;
        // The rest of his bets are bluffs spread over the hands below his value line.
        var bluffs = Math.Min(1, bluffShare * aggression / (1 - value));
        Span<float> places = stackalloc float[BoardRead.Buckets];
        PlacesOn(board, places);
        for (var c = 0; c < Combos.Count; c++)
        {
            if (Weight[c] == 0) continue;
            var q = places[board.Bucket[c]];
            var top = Ramp(q, 1 - value - 0.06, 1 - value + 0.06);
            var likely = action switch
            {
                RangeAction.Raise => bluffs + (1 - bluffs) * top,
                RangeAction.Call => Ramp(board.Strength[c], foldLine - 0.06, foldLine + 0.06) * (1 - 0.6 * top) + 0.01,
                _ => 1 - 0.7 * top * (1 - bluffs),
            };
            Weight[c] *= (float)likely;
        }
        _version++;
    }

    /// <summary>Builds the running sums a draw from the range needs; false when the range is empty.</summary>
    public bool PrepareDraws()
    {
        float sum = 0;
        for (var c = 0; c < Combos.Count; c++)
        {
            sum += Weight[c];
            _cumulative[c] = sum;
        }
        _total = sum;
        return sum > 0;
    }

    /// <summary>A starting hand drawn by weight (after <see cref="PrepareDraws"/>), given a draw in [0, 1).</summary>
    public int Draw(double unit)
    {
        var target = (float)(unit * _total);
        int lo = 0, hi = Combos.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulative[mid] > target) hi = mid;
            else lo = mid + 1;
        }
        // Never a hand of no weight, even at the edge of a float's precision.
        while (lo > 0 && Weight[lo] == 0) lo--;
        while (lo < Combos.Count - 1 && Weight[lo] == 0) lo++;
        return lo;
    }

    private static double Ramp(double x, double lo, double hi) => x <= lo ? 0 : x >= hi ? 1 : (x - lo) / (hi - lo);
}
