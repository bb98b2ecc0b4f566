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
    private List<string>? _board;
    private int _round = -1;
    private int _raisesThisRound;

    public SharpBot(BotStyle style, PokerGame game, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain = false)
        : base(style, game, scheduler, draws, log, choices, explain)
    {
        _reads = new OpponentReads(game, () => Player);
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

    protected override void Decide(PKPlayer me, PKBot.BetType situation)
    {
        if (!ReferenceEquals(_board, Game.boardCards) || _round != Game.roundIndex)
        {
            _board = Game.boardCards;
            _round = Game.roundIndex;
            _raisesThisRound = 0;
        }

        var hole = Equity.Mask(me.hand);
        var board = Equity.Mask(Game.boardCards);
        var preFlop = Game.boardCards.Count == 0;
        var reach = Game.getPlayers().Max(p => p.chipBetInRound);
        var opponents = new List<OpponentRange>();
        var read = new StringBuilder();
        double pot = Game.potList.Sum(p => p.money);
        double expected = 0;
        double foldToBets = 1;
        var stations = 0;
        foreach (var player in Game.getPlayers())
        {
            pot += player.chipBetInRound;
            if (ReferenceEquals(player, me) || player.IsFolded) continue;
            var counts = _reads.Of(player.nickname);
            // Before the flop a player who has not acted yet is in only as often as it enters pots.
            var presence = preFlop && !counts.InThisHand ? counts.EnterRate : 1.0;
            opponents.Add(new OpponentRange(counts.RangeWidth(), presence));
            expected += presence * Math.Max(0, reach - player.chipBetInRound) * (player.CanAct ? 1 : 0);
            foldToBets *= counts.FoldToBetRate;
            if (counts.FoldToBetRate < 0.25) stations++;
            if (read.Length > 0) read.Append("; ");
            read.Append(player.nickname).Append(": ").Append(counts.Describe());
        }

        var equity = LastEquity = Equity.Estimate(hole, board, opponents, Samples, Draws);
        var toCall = Game.minBet;
        var inPot = opponents.Sum(o => o.Presence);
        // A good hand is one that wins clearly more than its share against the players likely to be in.
        var fairShare = 1.0 / (inPot + 1);
        var valueLine = Math.Max(0.36, Math.Min(0.62, 1.6 * fairShare));
        // Against players who call with anything a smaller edge is worth a bet; against players who fold, a bluff is.
        if (stations > 0 && stations == opponents.Count) valueLine -= 0.06;
        var canRaise = _raisesThisRound < RaisesPerRound && Game.maxRaise > toCall;
        var line = $"{Cards(me)}: equity {equity:P0} against {opponents.Count} ({read})";

        if (toCall > 0)
        {
            var price = toCall / (pot + toCall + expected);
            if (canRaise && equity >= valueLine && equity > price)
            {
                var amount = Bet(me, toCall + (long)(0.8 * (pot + toCall)));
                _raisesThisRound++;
                Why(me, $"{line}; price {price:P0} -> raise, adding {amount}");
            }
            else if (equity >= price + 0.02 || situation == PKBot.BetType.AllIn && equity >= price)
            {
                Why(me, $"{line}; price {price:P0} -> call {toCall}");
                CallOrCheck(me);
            }
            else
            {
                Why(me, $"{line}; price {price:P0} -> fold");
                Fold(me);
            }
            return;
        }

        if (canRaise && equity >= valueLine)
        {
            var amount = Bet(me, (long)(0.7 * pot));
            _raisesThisRound++;
            Why(me, $"{line} -> bet {amount} for value");
            return;
        }
        // A bluff only where the counts say everyone still in folds to a bet more often than not.
        if (canRaise && !preFlop && foldToBets > 0.55 && Choices.NextDouble() < foldToBets - 0.3)
        {
            var amount = Bet(me, (long)(0.6 * pot));
            _raisesThisRound++;
            Why(me, $"{line}; they fold to bets {foldToBets:P0} -> bluff {amount}");
            return;
        }
        Why(me, $"{line} -> check");
        CallOrCheck(me);
    }
}
