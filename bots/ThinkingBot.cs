using System.Collections;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using static AppCore.Engine.PKPlayer;

namespace AppCore.Bots;

/// <summary>
/// What the styled bots share with the game's own bot: the thinking pause, the situation read at the turn's start
/// and the one way to act, through the engine's action call. The decision itself is the subclass's.
/// </summary>
public abstract class ThinkingBot : ISeatBot
{
    private const float ShortestPause = 1f;
    private const float LongestPause = 2f;

    protected ThinkingBot(BotStyle style, PokerGame game, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain)
    {
        Style = style;
        Game = game;
        Scheduler = scheduler;
        Draws = draws;
        Log = log;
        Choices = choices;
        Explain = explain;
    }

    public BotStyle Style { get; }

    public PKPlayer? Player { get; set; }

    protected PokerGame Game { get; }

    protected Scheduler Scheduler { get; }

    /// <summary>The pauses, thresholds and sizes.</summary>
    protected IRandom Draws { get; }

    /// <summary>The weighted choices.</summary>
    protected IRandom Choices { get; }

    protected ILog Log { get; }

    /// <summary>Writes one line for every decision saying why it was made.</summary>
    protected bool Explain { get; }

    public Sequence OnWaitingBet() => Scheduler.Start(Think(), this);

    public virtual void Dispose() => Scheduler.CancelAll(this);

    private IEnumerator Think()
    {
        var me = Player;
        if (me == null) yield break;
        if (me.hand.Count + Game.boardCards.Count == 0)
        {
            Log.Error("cards count is zero");
            yield break;
        }
        var pause = Draws.Range(ShortestPause, LongestPause);
        var situation = Game.minBet != 0 ? PKBot.BetType.Call : PKBot.BetType.Check;
        foreach (var other in Game.getPlayers())
        {
            if (other.lastBetType != PKBetType.ALLIN || ReferenceEquals(other, me)) continue;
            situation = PKBot.BetType.AllIn;
            pause = Draws.Range(ShortestPause, LongestPause);
        }
        yield return Wait.ForSeconds(pause);
        // A turn that passed on during the pause is over: nothing read now would be this turn's.
        if (!ReferenceEquals(Game.waitingForPlayer, me) || !Game.isPlaying) yield break;
        Decide(me, situation);
    }

    /// <summary>Makes the decision once the pause is over, and acts through <see cref="Fold"/>, <see cref="CallOrCheck"/> or <see cref="Bet"/>.</summary>
    protected abstract void Decide(PKPlayer me, PKBot.BetType situation);

    /// <summary>Fold, call or bet drawn by weight; none when every weight is 0.</summary>
    protected string? Draw(int fold, int call, int bet)
    {
        var total = fold + call + bet;
        if (total <= 0) return null;
        var d = Choices.Range(0, total);
        if (d < fold) return "Fold";
        return d < fold + call ? "Call" : "Bet";
    }

    protected void Fold(PKPlayer me) => Game.setBetMoney(me.id, -1, PKBetType.FOLD, false);

    protected void CallOrCheck(PKPlayer me)
    {
        if (Game.minBet != 0) Game.setBetMoney(me.id, Game.minBet, PKBetType.CALL, false);
        else Game.setBetMoney(me.id, 0, PKBetType.CHECK, false);
    }

    /// <summary>Bets or raises <paramref name="amount"/> chips, kept within the raise limits; a whole stack goes all in.</summary>
    protected long Bet(PKPlayer me, long amount)
    {
        var least = Game.minBet == 0 ? Math.Min(Game.maxStake, Game.maxRaise) : Game.minRaise;
        var put = Math.Min(Math.Max(amount, least), Game.maxRaise);
        Game.setBetMoney(me.id, put, put >= Game.maxRaise ? PKBetType.ALLIN : PKBetType.RAISE, false);
        return put;
    }

    /// <summary>Writes the decision's line when explaining is on.</summary>
    protected void Why(PKPlayer me, string line)
    {
        if (Explain) Log.Info($"why {me.nickname} [{Style.Name}] {line}");
    }

    /// <summary>The player's hole cards and the board as one readable text ("As Kd | 2c 7h 9c").</summary>
    protected string Cards(PKPlayer me) =>
        string.Join(' ', me.hand) + (Game.boardCards.Count > 0 ? " | " + string.Join(' ', Game.boardCards) : "");
}
