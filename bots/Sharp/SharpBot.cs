using System.Text;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>
/// The adaptive bot. It counts what every opponent does and shows over the table's life (<see cref="OpponentReads"/>),
/// turns that into a likely range for each opponent still in the hand, samples its hand's equity against those ranges
/// and plays the equity against the price: it calls down players who raise with anything, bets its good hands into
/// players who call with anything, and lets go when a player who raises only with the best hands raises. It sees its
/// own hole cards, the board and the chips; an opponent's cards only once they are shown at a showdown.
/// </summary>
public sealed class SharpBot : ThinkingBot
{
    /// <summary>Deals sampled per decision: about a millisecond of one core even against five opponents.</summary>
    public const int Samples = 600;

    // Raises of its own in one betting round, after which it only calls: a raising war settles nothing new.
    private const int RaisesPerRound = 3;

    private readonly OpponentReads _reads;
    private int _hand = -1;
    private int _round = -1;
    private int _raisesThisRound;

    public SharpBot(BotStyle style, PlayerView seat, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain = false)
        : base(style, seat, scheduler, draws, log, choices, explain)
    {
        _reads = new OpponentReads(seat);
    }

    /// <summary>The equity its last decision was made on.</summary>
    public double LastEquity { get; private set; }

    /// <summary>What it has counted of its opponents.</summary>
    public OpponentReads Reads => _reads;

    public override void Dispose()
    {
        base.Dispose();
        _reads.Dispose();
    }

    protected override void Decide(SeatState me, ClassicBot.Situation situation)
    {
        // The hand's number and the round index name the betting round.
        if (_hand != Seat.HandNumber || _round != Seat.Street)
        {
            _hand = Seat.HandNumber;
            _round = Seat.Street;
            _raisesThisRound = 0;
        }

        // At 15 big blinds or less the push-or-fold chart plays the spots it covers.
        if (ShortStackPlay.Shipped.TryDecide(Seat, Choices, out var chart))
        {
            Why(me, $"{Cards()}: short stack, {chart.Reason}");
            Seat.Act(chart.Amount, chart.Type);
            return;
        }

        var hole = Equity.Mask(Seat.HoleCards);
        var board = Equity.Mask(Seat.Board);
        var preFlop = Seat.Board.Count == 0;
        var seats = Seat.Seats;
        var reach = seats.Max(p => p.BetInRound);
        var opponents = new List<OpponentRange>();
        var read = new StringBuilder();
        double pot = Seat.PotSizes.Sum();
        double expected = 0;
        double foldToBets = 1;
        var stations = 0;
        foreach (var player in seats)
        {
            pot += player.BetInRound;
            if (player.Id == me.Id || player.IsFolded) continue;
            var counts = _reads.Of(player.Nickname);
            // Before the flop a player who has not acted yet is in only as often as it enters pots.
            var presence = preFlop && !counts.InThisHand ? counts.EnterRate : 1.0;
            opponents.Add(new OpponentRange(counts.RangeWidth(), presence));
            expected += presence * Math.Max(0, reach - player.BetInRound) * (player.CanAct ? 1 : 0);
            foldToBets *= counts.FoldToBetRate;
            if (counts.FoldToBetRate < 0.25) stations++;
            if (read.Length > 0) read.Append("; ");
            read.Append(player.Nickname).Append(": ").Append(counts.Describe());
        }

        var equity = LastEquity = Equity.Estimate(hole, board, opponents, Samples, Draws);
        var toCall = Seat.ToCall;
        var inPot = opponents.Sum(o => o.Presence);
        // A good hand is one that wins clearly more than its share against the players likely to be in.
        var fairShare = 1.0 / (inPot + 1);
        var valueLine = Math.Max(0.36, Math.Min(0.62, 1.6 * fairShare));
        // Against players who call with anything a smaller edge is worth a bet; against players who fold, a bluff is.
        if (stations > 0 && stations == opponents.Count) valueLine -= 0.06;
        var canRaise = _raisesThisRound < RaisesPerRound && Seat.CanRaise;
        var line = $"{Cards()}: equity {equity:P0} against {opponents.Count} ({read})";

        if (toCall > 0)
        {
            var price = toCall / (pot + toCall + expected);
            if (canRaise && equity >= valueLine && equity > price)
            {
                var amount = Bet(toCall + (long)(0.8 * (pot + toCall)));
                _raisesThisRound++;
                Why(me, $"{line}; price {price:P0} -> raise, adding {amount}");
            }
            else if (equity >= price + 0.02 || situation == ClassicBot.Situation.AllIn && equity >= price)
            {
                Why(me, $"{line}; price {price:P0} -> call {toCall}");
                CallOrCheck();
            }
            else
            {
                Why(me, $"{line}; price {price:P0} -> fold");
                Fold();
            }
            return;
        }

        if (canRaise && equity >= valueLine)
        {
            var amount = Bet((long)(0.7 * pot));
            _raisesThisRound++;
            Why(me, $"{line} -> bet {amount} for value");
            return;
        }
        // A bluff only where the counts say everyone still in folds to a bet more often than not.
        if (canRaise && !preFlop && foldToBets > 0.55 && Choices.NextDouble() < foldToBets - 0.3)
        {
            var amount = Bet((long)(0.6 * pot));
            _raisesThisRound++;
            Why(me, $"{line}; they fold to bets {foldToBets:P0} -> bluff {amount}");
            return;
        }
        Why(me, $"{line} -> check");
        CallOrCheck();
    }
}
