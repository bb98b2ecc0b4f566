using System.Collections;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>
/// The decision maker of one computer seat. When its player gets the turn it pauses like a person thinking, judges
/// its own cards with the bitmask evaluator, picks fold, call or bet by weighted chance and sends the choice through
/// its seat's view, to the engine's one action call the human player's controls use. It looks at nothing else: not
/// the pot, its stack or position.
/// </summary>
public sealed class ClassicBot : ISeatBot
{
    /// <summary>The situation the bot faces (not the action it takes).</summary>
    public enum Situation
    {
        AllIn = 0,
        Check = 1,
        Call = 2,
        None = 3,
    }

    /// <summary>One choice of the weighted draw.</summary>
    public sealed class Item(string name, int chance)
    {
        public string name = name;
        public int chance = chance;
    }

    private const float ShortestPause = 1f;
    private const float LongestPause = 2f;

    /// <summary>
    /// A generator seeded from the clock, for bots of a game that wants all its bots to share one for their weighted
    /// choices; whoever builds the bots decides and hands it in.
    /// </summary>
    public static readonly IRandom rnd = SeededRandom.FromEntropy();

    private readonly PlayerView _seat;
    private readonly Scheduler _scheduler;
    private readonly IRandom _draws;
    private readonly IRandom _choices;
    private readonly ILog _log;
    // One set of choices, re-weighted for every decision.
    private readonly Item[] _items = [new("Fold", 0), new("Call", 0), new("Bet", 0)];

    /// <param name="seat">The seat the bot plays.</param>
    /// <param name="scheduler">The loop its pause runs on.</param>
    /// <param name="draws">The engine's integer and real draws (pauses, thresholds, bet sizes).</param>
    /// <param name="log">Developer diagnostics.</param>
    /// <param name="choices">The weighted choice's generator (the shared <see cref="rnd"/>, or the table's own draws).</param>
    public ClassicBot(PlayerView seat, Scheduler scheduler, IRandom draws, ILog log, IRandom choices)
    {
        _seat = seat;
        _scheduler = scheduler;
        _draws = draws;
        _log = log;
        _choices = choices;
    }

    /// <inheritdoc/>
    public PlayerView Seat => _seat;

    public void OnTurn() => OnWaitingBet();

    /// <summary>Starts the decision: the pause now, the choice when it is over. A late choice is ignored by the engine.</summary>
    public Sequence OnWaitingBet() => _scheduler.Start(Decide(), this);

    private IEnumerator Decide()
    {
        var me = _seat.Me;
        if (me == null) yield break;
        var hand = _seat.HoleCards;
        var cardCount = hand.Count + _seat.Board.Count;
        if (cardCount == 0)
        {
            _log.Error("cards count is zero");
            yield break;
        }

        var pause = _draws.Range(ShortestPause, LongestPause);
        var situation = _seat.ToCall != 0 ? Situation.Call : Situation.Check;
        foreach (var other in _seat.Seats)
        {
            if (other.LastAction != BetType.ALLIN || other.Id == me.Id) continue;
            situation = Situation.AllIn;
            pause = _draws.Range(ShortestPause, LongestPause);
        }
        yield return Wait.ForSeconds(pause);

        if (cardCount < 3)
        {
            PreFlopValue(TryMask(hand, [], out var mask, out _) ? MaskRank.Hand.Evaluate(mask) : MaskRank.Hand.Evaluate(string.Concat(hand)), situation);
        }
        else
        {
            var board = _seat.Board;
            PostFlopValue(TryMask(hand, board, out var mask, out var count)
                ? MaskRank.Hand.Evaluate(mask, count)
                : new MaskRank.Hand(string.Concat(hand), string.Concat(board)).HandValue, situation);
        }
    }

    /// <summary>
    /// The mask and count of the cards the engine dealt, read card by card: the same as reading their joined texts,
    /// without joining them each decision. False for anything but distinct, readable cards, which the joined texts
    /// then decide as they always did.
    /// </summary>
    private static bool TryMask(IReadOnlyList<string> hole, IReadOnlyList<string> board, out ulong mask, out int count)
    {
        mask = 0;
        count = hole.Count + board.Count;
        for (var i = 0; i < count; i++)
        {
            var text = i < hole.Count ? hole[i] : board[i - hole.Count];
            var card = MaskRank.Hand.ParseCard(text);
            if (card < 0 || text.Length != (card % 13 == 8 ? 3 : 2) || (mask & (1UL << card)) != 0) return false;
            mask |= 1UL << card;
        }
        return true;
    }

    /// <summary>Decides before the flop from the strength of the two hole cards alone.</summary>
    public void PreFlop(string pockets, Situation type) => PreFlopValue(MaskRank.Hand.Evaluate(pockets), type);

    private void PreFlopValue(uint value, Situation type)
    {
        var v = (long)(value / 10000);
        if (type == Situation.AllIn)
        {
            AllInPreflop(v);
            return;
        }

        var row = ClassicTable.PreFlop(v, type != Situation.Check, R);
        Action(row.Fold, row.Call, row.Bet, Size(row.Sizes));
    }

    /// <summary>Decides after the flop from the value of hole cards and board together.</summary>
    public void PostFlop(MaskRank.Hand hand, Situation type) => PostFlopValue(hand.HandValue, type);

    private void PostFlopValue(uint value, Situation type)
    {
        long h = value;
        if (type == Situation.AllIn)
        {
            AllInPostflop(h / 10000);
            return;
        }

        var row = ClassicTable.PostFlop(h, type != Situation.Check, R);
        Action(row.Fold, row.Call, row.Bet, Size(row.Sizes));
    }

    /// <summary>Someone else is all in before the flop: only a pocket pair or better cards call.</summary>
    public void AllInPreflop(long handValue)
    {
        var row = ClassicTable.AllInPreFlop(handValue);
        Action(row.Fold, row.Call, row.Bet, 0);
    }

    /// <summary>Someone else is all in after the flop.</summary>
    public void AllInPostflop(long handValue)
    {
        var row = ClassicTable.AllInPostFlop(handValue);
        Action(row.Fold, row.Call, row.Bet, 0);
    }

    /// <summary>Draws fold, call or bet by weight and sends it; the limits are read now, after the pause.</summary>
    public void Action(int foldChance, int callChance, int betChance, float playerBet)
    {
        if (_seat.Me == null) return;
        _items[0].chance = foldChance;
        _items[1].chance = callChance;
        _items[2].chance = betChance;
        var item = SelectItem(_items);
        switch (item?.name)
        {
            case "Fold":
                _seat.Act(-1, BetType.FOLD);
                break;
            case "Call" when _seat.ToCall != 0:
                _seat.Act(_seat.ToCall, BetType.CALL);
                break;
            case "Call":
                _seat.Act(0, BetType.CHECK);
                break;
            case "Bet":
                _seat.Act(Clamp(playerBet, _seat.MinRaise, _seat.MaxRaise), BetType.RAISE);
                break;
        }
    }

    /// <summary>The first item whose running weight reaches a uniform draw below the total; none when the total is 0.</summary>
    public Item? SelectItem(IList<Item> items)
    {
        var total = 0;
        for (var i = 0; i < items.Count; i++) total += items[i].chance;
        if (total <= 0) return null;
        var d = _choices.Range(0, total);
        var running = 0;
        for (var i = 0; i < items.Count; i++)
        {
            running += items[i].chance;
            if (running >= d + 1) return items[i];
        }
        return null;
    }

    public void Dispose() => _scheduler.CancelAll(this);

    private int R() => _draws.Range(-5, 5);

    private float Size(float[] sizes) => sizes[_draws.Range(0, sizes.Length)] * (float)_seat.BigBlind;

    // The bounds stay whole chips: in single precision a least raise above 2^24 could round below itself and be
    // refused. A least raise above the stack wins, and the engine then takes the stack.
    private static long Clamp(float value, long min, long max)
    {
        if (value < min) return min;
        return value > max ? max : (long)value;
    }
}
