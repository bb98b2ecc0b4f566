using AppCore.Engine;
using AppCore.Platform.Randomness;
using MaskRank;

namespace AppCore.Bots;

/// <summary>A chart's decision: the chips to add and what they mean, as <see cref="PlayerView.Act"/> takes them.</summary>
public readonly record struct ShortStackMove(long Amount, BetType Type, string Reason);

/// <summary>
/// Short-stacked play before the flop by the push-or-fold chart, for a bot of any style to try before its own
/// decision: first in it pushes or folds; facing one all-in (or a raise that covers its stack) and nothing else it calls
/// or folds. Any other spot (limpers, a raise it could answer with chips behind, deeper stacks) is left to the bot.
/// </summary>
/// <remarks>
/// The effective stack is the player's chips with this round's bet, against the deepest player behind when first in,
/// or against the pusher's all-in. Antes are read as the chips already in the pots when the first betting round runs.
/// Seats act pre-flop in seat order from the one after the big blind, which is how the players behind are counted.
/// </remarks>
public sealed class ShortStackPlay
{
    private static readonly Lazy<ShortStackPlay> s_shipped = new(() => new ShortStackPlay(PushFoldChart.Shipped));

    public ShortStackPlay(PushFoldChart chart) => Chart = chart;

    /// <summary>Plays the chart shipped with the game.</summary>
    public static ShortStackPlay Shipped => s_shipped.Value;

    public PushFoldChart Chart { get; }

    /// <summary>
    /// Decides the turn of <paramref name="view"/>'s seat by the chart when the chart covers it; a mixed frequency is
    /// drawn from <paramref name="random"/>. The move is always legal for the turn.
    /// </summary>
    /// <returns>False, with no move, when the spot is not one the chart covers.</returns>
    public bool TryDecide(PlayerView view, IRandom random, out ShortStackMove move)
    {
        move = default;
        if (view.Street != 0 || !view.IsPlaying || !view.IsMyTurn || view.HoleCards.Count != 2 || view.Me is not { } me) return false;
        if (me.Action != BetType.NONE) return false;
        var bigBlind = (double)view.BigBlind;
        if (bigBlind <= 0) return false;
        var seats = view.Seats;
        var order = ActionOrder(seats);
        var mine = order.FindIndex(s => s.Id == me.Id);
        if (mine < 0) return false;

        SeatState? pusher = null;
        foreach (var seat in seats)
        {
            if (seat.Id == me.Id || !Voluntary(seat, view.BigBlind)) continue;
            if (pusher != null) return false;
            pusher = seat;
        }

        int first = Hand.ParseCard(view.HoleCards[0]), second = Hand.ParseCard(view.HoleCards[1]);
        if (first < 0 || second < 0) return false;
        var hand = HeadsUpEquity.IndexOf(first, second);
        var myStack = me.Money + me.BetInRound;
        var ante = view.PotSizes.Sum() / bigBlind;
        var behind = order.Skip(mine + 1).Count(s => !s.IsFolded && s.Action == BetType.NONE && s.IsDealtIn);

        if (pusher == null)
        {
            if (behind == 0) return false;
            var deepest = order.Skip(mine + 1).Where(s => !s.IsFolded && s.IsDealtIn).Max(s => s.Money + s.BetInRound);
            var stack = Math.Min(myStack, deepest) / bigBlind;
            if (stack > PushFoldChart.MaxStack) return false;
            var push = Chart.PushFrequency(hand, stack, ante, behind);
            move = random.NextDouble() < push
                ? Push(view, me, $"push {Percent(push)} with {behind} behind at {stack:0.#} bb")
                : CheckOrFold(view, $"fold (push {Percent(push)}) with {behind} behind at {stack:0.#} bb");
            return true;
        }

        // A raise with chips behind that does not cover this stack leaves room to play back: not a chart spot.
        var pushed = pusher.BetInRound;
        if (pusher.Money > 0 && pushed < myStack) return false;
        var effective = Math.Min(myStack, pushed) / bigBlind;
        if (effective > PushFoldChart.MaxStack) return false;
        var at = order.FindIndex(s => s.Id == pusher.Id);
        var pusherBehind = order.Count - at - 1;
        if (pusherBehind < 1) return false;
        var posted = me.BetInRound / bigBlind;
        var call = Chart.CallFrequency(hand, effective, ante, pusherBehind, behind, Math.Min(1, posted));
        move = random.NextDouble() < call
            ? Call(view, me, $"call {Percent(call)} a push made with {pusherBehind} behind it, {behind} behind me, at {effective:0.#} bb")
            : CheckOrFold(view, $"fold (call {Percent(call)}) to a push made with {pusherBehind} behind it, {behind} behind me, at {effective:0.#} bb");
        return true;
    }

    // Chips beyond a blind put in by choice: a call, a raise or an all-in above the big blind. A blind that took a
    // whole short stack is no action.
    private static bool Voluntary(SeatState seat, long bigBlind) =>
        !seat.IsFolded && seat.Action switch
        {
            BetType.CALL or BetType.RAISE => true,
            BetType.ALLIN => seat.BetInRound > bigBlind,
            _ => false,
        };

    // Pre-flop the seat after the big blind acts first and the big blind last.
    private static List<SeatState> ActionOrder(IReadOnlyList<SeatState> seats)
    {
        var dealt = seats.Where(s => s.IsDealtIn).ToList();
        var big = dealt.FindIndex(s => s.Role is SeatRole.BIG_BLIND or SeatRole.DEALER_BIGBLIND);
        if (big < 0) return [];
        return [.. dealt.Skip(big + 1), .. dealt.Take(big + 1)];
    }

    private static ShortStackMove Push(PlayerView view, SeatState me, string reason)
    {
        var amount = view.MaxRaise;
        if (amount >= me.Money) return new(me.Money, BetType.ALLIN, reason);
        // Raising is closed (everyone else is all in): the push is a call.
        return new(view.ToCall, view.ToCall == 0 ? BetType.CHECK : BetType.CALL, reason);
    }

    private static ShortStackMove Call(PlayerView view, SeatState me, string reason) =>
        view.ToCall >= me.Money ? new(me.Money, BetType.ALLIN, reason) : new(view.ToCall, view.ToCall == 0 ? BetType.CHECK : BetType.CALL, reason);

    private static ShortStackMove CheckOrFold(PlayerView view, string reason) =>
        view.ToCall == 0 ? new(0, BetType.CHECK, reason) : new(-1, BetType.FOLD, reason);

    private static string Percent(double frequency) => $"{100 * frequency:0}%";
}
