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
    // Long enough for any delayed turn to start, well short of a turn's own clock.
    private const double TurnStartWait = 5;

    /// <summary>
    /// Plays <paramref name="script"/>. Every engine line is kept in the result's log and also handed, as it comes, to
    /// <paramref name="log"/> when one is given. Once the script's actions are spent, <paramref name="playOn"/>, when
    /// given, names the policy that plays each seat's remaining turns (from the seat id and the replay's loop); a seat
    /// it gives none is left to its clock.
    /// </summary>
    public static ReplayResult Run(ReplayScript script, ILog? log = null, Func<int, Scheduler, ISeatPolicy?>? playOn = null)
    {
        var scheduler = new Scheduler();
        var clock = new ManualClock(scheduler);
        var kept = new MemoryLog();
        // Cards the script leaves out are drawn from a fixed seed, so a short deck still replays the same way.
        var draw = new ScriptedCardDraw(script.Deck, new SeededRandom(0));
        using var table = new HeadlessTable(clock, log is null ? kept : new Log(kept, log), draw);
        var game = table.Game;
        var hand = game.Hand;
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
        var accepted = 0;
        var steps = new List<ReplayStep>();
        var leaving = false;
        game.ActionTaken += (player, type) =>
        {
            accepted++;
            // The engine tells before it moves the round's highest bet on, so a raise is a bet above the old one.
            steps.Add(new ReplayStep(player.id, hand.Street, type, hand.LastAdded, player.chipBetInRound, player.chipBetInRound > hand.HighestBet, leaving));
        };

        table.Deal();
        table.Start();
        var ignored = new List<int>();
        for (var i = 0; i < script.Actions.Count; i++)
        {
            var action = script.Actions[i];
            clock.AdvanceUntil(() => !hand.IsPlaying || (hand.IsCounting && hand.WaitingFor != null), TurnStartWait);
            var before = accepted;
            var ownTurn = hand.IsPlaying && hand.WaitingFor?.id == action.Id;
            if (action.Timeout == true)
            {
                if (ownTurn) clock.AdvanceUntil(() => accepted != before || !hand.IsPlaying, hand.TurnTime + TurnStartWait);
            }
            else if (action.Leave == true)
            {
                // The seat leaves the table: a fold taken at once, whoever's turn it is.
                leaving = true;
                game.SetBetMoney(action.Id, -1, BetType.FOLD, true);
                leaving = false;
            }
            else
            {
                var bet = action.Bet!.Value;
                game.SetBetMoney(action.Id, bet, TypeFor(hand, bet), false);
            }
            if (accepted == before) ignored.Add(i);
        }

        var ranOut = hand.IsPlaying;
        if (ranOut && playOn != null) PlayOn(table, playOn, scheduler);
        if (ranOut) table.RunToEnd();
        return new ReplayResult
        {
            Pots = hand.Pots,
            Players = hand.Players,
            Board = hand.Board,
            Ignored = ignored,
            Log = kept.Messages.ToList(),
            RanOutOfActions = ranOut,
            Finished = table.HandOver,
            WonByFolds = table.WonByFolds,
            FoldWinner = table.WonByFolds ? hand.FoldWinner : null,
            Steps = steps,
        };
    }

    private static void PlayOn(HeadlessTable table, Func<int, Scheduler, ISeatPolicy?> playOn, Scheduler scheduler)
    {
        var game = table.Game;
        foreach (var player in game.Hand.Players) table.SetPolicy(player.id, playOn(player.id, scheduler));
        // A turn given before the policies took their seats would otherwise only run out on its clock.
        if (game.Hand is { IsCounting: true, WaitingFor: { } waiting }) table.OnTurn(waiting, game.Hand.TurnTime);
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
