using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Engine.Headless;

/// <summary>How a replayed hand ended.</summary>
public sealed class ReplayResult
{
    public required IReadOnlyList<Pot> Pots { get; init; }
    public required IReadOnlyList<HandPlayer> Players { get; init; }
    public required IReadOnlyList<string> Board { get; init; }
    /// <summary>Indexes of the actions the engine ignored (not that player's turn, no hand running) or rejected.</summary>
    public required List<int> Ignored { get; init; }
    public required List<string> Log { get; init; }
    /// <summary>The script ended before the hand did, so the remaining turns ran out on their clocks.</summary>
    public bool RanOutOfActions { get; init; }
    public bool Finished { get; init; }
    public bool WonByFolds { get; init; }

    /// <summary>Every action the engine took, in order, with the street it was taken on.</summary>
    public List<ReplayStep> Steps { get; init; } = new();

    /// <summary>The player left when everyone else folded, who took every pot; null after a showdown.</summary>
    public HandPlayer? FoldWinner { get; init; }

    /// <summary>Who took <paramref name="pot"/>: its showdown winners, or the fold winner when nobody else was left.</summary>
    public IReadOnlyList<HandPlayer> WinnersOf(Pot pot) =>
        FoldWinner is { } winner && pot.winPlayers.Count == 0 ? [winner] : pot.winPlayers;
}

/// <summary>
/// One action as the engine took it: the player, the street (0 pre-flop ... 3 river), what the engine made of it, the
/// chips it added, the player's bet on the street after it, whether it raised the highest bet of the street and whether
/// it was the fold of a player leaving the table.
/// </summary>
public sealed record ReplayStep(int PlayerId, int Street, BetType Type, long Added, long StreetBet, bool Raised, bool Left = false);

/// <summary>Plays a <see cref="ReplayScript"/> through the real engine and payout, on a manual clock.</summary>
public static class Replay
{
    /// <summary>
    /// Plays <paramref name="script"/>. Every engine line is kept in the result's log and also handed, as it comes, to
    /// <paramref name="log"/> when one is given. Once the script's actions are spent, <paramref name="playOn"/>, when
    /// given, names the policy that plays each seat's remaining turns (from the seat id and the replay's loop); a seat
    /// it gives none is left to its clock.
    /// </summary>
    public static ReplayResult Run(ReplayScript script, ILog? log = null, Func<int, Scheduler, ISeatPolicy?>? playOn = null)
    {
        using var run = new ReplayRun(script, log);
        run.Start();
        while (run.PlayNextAction())
        {
        }
        return run.Finish(playOn);
    }
}

/// <summary>
/// A <see cref="ReplayScript"/> played through the real engine one action at a time, so that a watcher can read the
/// hand between the actions; <see cref="Replay.Run"/> is this run played straight through.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    // Long enough for any delayed turn to start, well short of a turn's own clock.
    private const double TurnStartWait = 5;

    private readonly ReplayScript _script;
    private readonly Scheduler _scheduler = new();
    private readonly ManualClock _clock;
    private readonly MemoryLog _kept = new();
    private readonly HeadlessTable _table;
    private readonly HandView _hand;
    private readonly List<ReplayStep> _steps = new();
    private readonly List<int> _ignored = new();
    private int _accepted;
    private bool _leaving;
    private int _next;

    /// <summary>Seats the script's players and deals its cards; the first turn is given by <see cref="Start"/>.</summary>
    public ReplayRun(ReplayScript script, ILog? log = null)
    {
        _script = script;
        _clock = new ManualClock(_scheduler);
        // Cards the script leaves out are drawn from a fixed seed, so a short deck still replays the same way.
        var draw = new ScriptedCardDraw(script.Deck, new SeededRandom(0));
        _table = new HeadlessTable(_clock, log is null ? _kept : new Log(_kept, log), draw);
        var game = _table.Game;
        _hand = game.Hand;
        var players = script.Seats
            .OrderBy(s => s.Id)
            .Select(s => new HandPlayer(s.Id, s.Name, null, false, s.Stack, s.Id))
            .ToList();
        game.Init(14, script.SmallBlind, script.BigBlind);
        game.Rules = script.RulesToPlay;
        if (script.Ante is > 0) game.SetBlinds(script.SmallBlind, script.BigBlind, script.Ante.Value);
        game.SetPlayers(players);
        // The engine moves the button to the first seat past dealerPos; start just short of the scripted button.
        game.SetButtonBefore(script.Button - 1);
        game.ActionTaken += (player, type) =>
        {
            _accepted++;
            // The engine tells before it moves the round's highest bet on, so a raise is a bet above the old one.
            _steps.Add(new ReplayStep(player.id, _hand.Street, type, _hand.LastAdded, player.chipBetInRound, player.chipBetInRound > _hand.HighestBet, _leaving));
        };
        game.HandEnded += showdown => HandEnding?.Invoke(showdown);
        _table.Deal();
    }

    /// <summary>The hand as it stands.</summary>
    public HandView Hand => _hand;

    /// <summary>Every action the engine took so far, in order.</summary>
    public IReadOnlyList<ReplayStep> Steps => _steps;

    /// <summary>Raised when the hand's result is known, before its pots are paid: true after a showdown, false when won by folds.</summary>
    public event Action<bool>? HandEnding;

    /// <summary>True once the hand ended and its pots were paid.</summary>
    public bool HandOver => _table.HandOver;

    /// <summary>Gives the hand's first turn.</summary>
    public void Start() => _table.Start();

    /// <summary>Sends the script's next action to the engine; false when none is left.</summary>
    public bool PlayNextAction()
    {
        if (_next >= _script.Actions.Count) return false;
        var i = _next++;
        var action = _script.Actions[i];
        _clock.AdvanceUntil(() => !_hand.IsPlaying || (_hand.IsCounting && _hand.WaitingFor != null), TurnStartWait);
        var game = _table.Game;
        var before = _accepted;
        var ownTurn = _hand.IsPlaying && _hand.WaitingFor?.id == action.Id;
        if (action.Timeout == true)
        {
            if (ownTurn) _clock.AdvanceUntil(() => _accepted != before || !_hand.IsPlaying, _hand.TurnTime + TurnStartWait);
        }
        else if (action.Leave == true)
        {
            // The seat leaves the table: a fold taken at once, whoever's turn it is.
            _leaving = true;
            game.SetBetMoney(action.Id, -1, BetType.FOLD, true);
            _leaving = false;
        }
        else
        {
            var bet = action.Bet!.Value;
            game.SetBetMoney(action.Id, bet, TypeFor(_hand, bet), false);
        }
        if (_accepted == before) _ignored.Add(i);
        return true;
    }

    /// <summary>
    /// With the script's actions spent, lets the running turn run out on its clock; false when the hand is over or no
    /// action came in a turn's time.
    /// </summary>
    public bool PlayOnClock()
    {
        if (!_hand.IsPlaying) return false;
        var before = _accepted;
        return _clock.AdvanceUntil(() => _accepted != before || !_hand.IsPlaying, _hand.TurnTime + 2 * TurnStartWait) && _accepted != before;
    }

    /// <summary>
    /// Plays the hand to its end, the remaining turns by <paramref name="playOn"/>'s policies or on their clocks, and
    /// says how it ended.
    /// </summary>
    public ReplayResult Finish(Func<int, Scheduler, ISeatPolicy?>? playOn = null)
    {
        var ranOut = _hand.IsPlaying;
        if (ranOut && playOn != null) PlayOn(playOn);
        if (ranOut) _table.RunToEnd();
        return new ReplayResult
        {
            Pots = _hand.Pots,
            Players = _hand.Players,
            Board = _hand.Board,
            Ignored = _ignored,
            Log = _kept.Messages.ToList(),
            RanOutOfActions = ranOut,
            Finished = _table.HandOver,
            WonByFolds = _table.WonByFolds,
            FoldWinner = _table.WonByFolds ? _hand.FoldWinner : null,
            Steps = _steps,
        };
    }

    public void Dispose() => _table.Dispose();

    private void PlayOn(Func<int, Scheduler, ISeatPolicy?> playOn)
    {
        var game = _table.Game;
        foreach (var player in game.Hand.Players) _table.SetPolicy(player.id, playOn(player.id, _scheduler));
        // A turn given before the policies took their seats would otherwise only run out on its clock.
        if (game.Hand is { IsCounting: true, WaitingFor: { } waiting }) _table.OnTurn(waiting, game.Hand.TurnTime);
    }

    private static BetType TypeFor(HandView hand, long bet) => bet switch
    {
        < 0 => BetType.FOLD,
        0 => BetType.CHECK,
        _ when bet >= hand.MaxRaise => BetType.ALLIN,
        _ when bet == hand.ToCall => BetType.CALL,
        _ => BetType.RAISE,
    };
}
