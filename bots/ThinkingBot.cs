using System.Collections;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>
/// What the styled bots share with the game's own bot: the thinking pause, the situation read at the turn's start
/// and the one way to act, through the seat's action call. The decision itself is the subclass's.
/// </summary>
public abstract class ThinkingBot : ISeatBot
{
    private const float ShortestPause = 1f;
    private const float LongestPause = 2f;

    protected ThinkingBot(BotStyle style, PlayerView seat, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain)
    {
        Style = style;
        Seat = seat;
        Scheduler = scheduler;
        Draws = draws;
        Log = log;
        Choices = choices;
        Explain = explain;
    }

    public BotStyle Style { get; }

    /// <inheritdoc/>
    public PlayerView Seat { get; }

    protected Scheduler Scheduler { get; }

    /// <summary>The pauses, thresholds and sizes.</summary>
    protected IRandom Draws { get; }

    /// <summary>The weighted choices.</summary>
    protected IRandom Choices { get; }

    protected ILog Log { get; }

    /// <summary>Writes one line for every decision saying why it was made.</summary>
    protected bool Explain { get; }

    /// <summary>
    /// Short stacks played first by the push-or-fold chart, where it covers the spot; none at the ring tables, whose
    /// stacks are deep and whose bots keep their exact draws.
    /// </summary>
    public ShortStackPlay? ShortStacks { get; set; }

    public Sequence OnWaitingBet() => Scheduler.Start(Think(), this);

    public virtual void Dispose() => Scheduler.CancelAll(this);

    private IEnumerator Think()
    {
        var me = Seat.Me;
        if (me == null) yield break;
        if (Seat.HoleCards.Count + Seat.Board.Count == 0)
        {
            Log.Error("cards count is zero");
            yield break;
        }
        var pause = Draws.Range(ShortestPause, LongestPause);
        var situation = Seat.ToCall != 0 ? ClassicBot.Situation.Call : ClassicBot.Situation.Check;
        foreach (var other in Seat.Seats)
        {
            if (other.LastAction != BetType.ALLIN || other.Id == me.Id) continue;
            situation = ClassicBot.Situation.AllIn;
            pause = Draws.Range(ShortestPause, LongestPause);
        }
        yield return Wait.ForSeconds(pause);
        // A turn that passed on during the pause is over: nothing read now would be this turn's.
        if (!Seat.IsMyTurn || !Seat.IsPlaying) yield break;
        if (ShortStacks != null && PlayedByChart(me, ShortStacks, "")) yield break;
        Decide(me, situation);
    }

    /// <summary>
    /// Plays the turn by <paramref name="chart"/> when the chart covers the spot, its line led by
    /// <paramref name="read"/>; false, with nothing done, when it does not.
    /// </summary>
    protected bool PlayedByChart(SeatState me, ShortStackPlay chart, string read)
    {
        if (!chart.TryDecide(Seat, Choices, out var move)) return false;
        if (Explain)
        {
            var verb = move.Type switch { BetType.FOLD => "fold", BetType.CHECK => "check", BetType.CALL => "call", _ => "raise" };
            Why(me, $"{Cards()}: {read}short stack, {move.Reason} -> {verb}");
        }
        Seat.Act(move.Amount, move.Type);
        return true;
    }

    /// <summary>Makes the decision once the pause is over, and acts through <see cref="Fold"/>, <see cref="CallOrCheck"/> or <see cref="Bet"/>.</summary>
    protected abstract void Decide(SeatState me, ClassicBot.Situation situation);

    /// <summary>Fold, call or bet drawn by weight; none when every weight is 0.</summary>
    protected string? Draw(int fold, int call, int bet)
    {
        var total = fold + call + bet;
        if (total <= 0) return null;
        var d = Choices.Range(0, total);
        if (d < fold) return "Fold";
        return d < fold + call ? "Call" : "Bet";
    }

    protected void Fold() => Seat.Act(-1, BetType.FOLD);

    protected void CallOrCheck()
    {
        if (Seat.ToCall != 0) Seat.Act(Seat.ToCall, BetType.CALL);
        else Seat.Act(0, BetType.CHECK);
    }

    /// <summary>Bets or raises <paramref name="amount"/> chips, kept within the raise limits; a whole stack goes all in.</summary>
    protected long Bet(long amount)
    {
        // The engine's limits already hold the least bet and the least raise, and shrink to the call when raising is
        // closed, so an amount kept inside them is always legal.
        var put = Math.Min(Math.Max(amount, Seat.MinRaise), Seat.MaxRaise);
        Seat.Act(put, put >= (Seat.Me?.Money ?? 0) ? BetType.ALLIN : BetType.RAISE);
        return put;
    }

    /// <summary>Writes the decision's line when explaining is on.</summary>
    protected void Why(SeatState me, string line)
    {
        if (Explain) Log.Info($"why {me.Nickname} [{Style.Name}] {line}");
    }

    /// <summary>The player's hole cards and the board as one readable text ("As Kd | 2c 7h 9c").</summary>
    protected string Cards() =>
        string.Join(' ', Seat.HoleCards) + (Seat.Board.Count > 0 ? " | " + string.Join(' ', Seat.Board) : "");
}
