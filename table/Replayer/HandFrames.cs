using AppCore.Engine;
using AppCore.Engine.Headless;

namespace AppCore.Table.Replayer;

/// <summary>One seat as it stood at one point of a replayed hand.</summary>
/// <param name="RoundAction">What the seat did in the betting round (fold and all in stay for the hand); NONE before it acted.</param>
public sealed record SeatFrame(int Id, string Name, long Stack, long RoundBet, BetType RoundAction, bool Folded, SeatRole Role, IReadOnlyList<string> Cards);

/// <summary>One pot at the end of a replayed hand, and what each of its winners took from it.</summary>
public sealed record PotFrame(long Money, IReadOnlyList<(int Id, long Amount)> Paid);

/// <summary>A hand turned up at the showdown: its cards, its name as the table names it, and its best five.</summary>
public sealed record ShownHand(int Id, IReadOnlyList<string> Cards, string Name, IReadOnlyList<string> Best);

/// <summary>
/// The hand as it stood after the deal or after one of the engine's actions, once the engine had settled it (a round
/// that the action closed is in the pots and the next street is dealt). The last frame holds the end: the stacks after
/// the payout, the pots with their winners and the hands shown.
/// </summary>
public sealed class HandFrame
{
    /// <summary>The action that led here; none for the deal and for an end that no action brought.</summary>
    public ReplayStep? Step { get; init; }

    public required IReadOnlyList<SeatFrame> Seats { get; init; }
    public required IReadOnlyList<string> Board { get; init; }
    public required IReadOnlyList<long> Pots { get; init; }
    public required int Street { get; init; }
    public required int Button { get; init; }

    /// <summary>True for the frame the hand ended in.</summary>
    public bool Over { get; init; }

    /// <summary>The pots as paid; empty before the end.</summary>
    public IReadOnlyList<PotFrame> Result { get; init; } = [];

    /// <summary>The hands turned up at the showdown, by seat; none before the end or when the hand was won by folds.</summary>
    public IReadOnlyDictionary<int, ShownHand> Shown { get; init; } = new Dictionary<int, ShownHand>();

    /// <summary>Each seat's stack once the betting was over, before the pots were paid; filled at the end.</summary>
    public IReadOnlyDictionary<int, long> StacksBeforePayout { get; init; } = new Dictionary<int, long>();

    public SeatFrame Seat(int id) => Seats.First(s => s.Id == id);
}

/// <summary>
/// A recorded hand as the replayer shows it: the frames of one run of its script through the real engine, the way the
/// replay command plays it, taken after the deal and after every action the engine took.
/// </summary>
public sealed class HandFrames
{
    private HandFrames(List<HandFrame> frames, ReplayResult result)
    {
        Frames = frames;
        Result = result;
    }

    /// <summary>The frames in order: the deal first, the end last.</summary>
    public IReadOnlyList<HandFrame> Frames { get; }

    /// <summary>What the run computed, as the replay command reports it.</summary>
    public ReplayResult Result { get; }

    public int Count => Frames.Count;

    public HandFrame this[int index] => Frames[index];

    /// <summary>Plays <paramref name="script"/> through the engine and keeps a frame after the deal and after every action.</summary>
    public static HandFrames Build(ReplayScript script)
    {
        using var run = new ReplayRun(script);
        var hand = run.Hand;
        var frames = new List<HandFrame>();
        HandFrame? ending = null;
        run.HandEnding += _ => ending = Ending(hand);
        frames.Add(Snapshot(hand, null));
        run.Start();
        void Took()
        {
            if (run.Steps.Count >= frames.Count) frames.Add(Snapshot(hand, run.Steps[frames.Count - 1]));
        }
        while (run.PlayNextAction()) Took();
        // A script that ends before the hand leaves the remaining turns to their clocks, one action at a time.
        while (run.PlayOnClock()) Took();
        var result = run.Finish();
        // The deal itself may end the hand (blinds that leave nobody to act), and a stalled turn is played out by Finish.
        if (!frames[^1].Over) frames.Add(Snapshot(hand, null));
        frames[^1] = End(frames[^1], ending, hand);
        return new HandFrames(frames, result);
    }

    private static HandFrame Snapshot(HandView hand, ReplayStep? step) => new()
    {
        Step = step,
        Seats = hand.Players.Select(p => new SeatFrame(p.id, p.nickname, p.money, p.chipBetInRound, p.betType, p.IsFolded, p.status, p.hand.ToList())).ToList(),
        Board = hand.Board.ToList(),
        Pots = hand.Pots.Select(p => p.money).ToList(),
        Street = hand.Street,
        Button = hand.DealerPosition,
        Over = !hand.IsPlaying,
    };

    // Read when the result is known and before the payout: the shares, the hands shown and the stacks they are paid onto.
    private static HandFrame Ending(HandView hand)
    {
        var frame = Snapshot(hand, null);
        var foldWinner = hand.Pots.All(p => p.winPlayers.Count == 0) ? hand.FoldWinner : null;
        var result = hand.Pots.Select(pot => new PotFrame(pot.money, foldWinner is { } winner
            ? [(winner.id, pot.money)]
            : Payout.Shares(pot, hand.DealerPosition).Select(s => (s.Player.id, s.Amount)).ToList())).ToList();
        var shown = foldWinner is not null
            ? new Dictionary<int, ShownHand>()
            : hand.Players.Where(p => !p.IsFolded && p.resultCombination >= 0).ToDictionary(p => p.id, p => new ShownHand(p.id, p.hand.ToList(),
                p.allCards.Count > 0 ? MaskRank.Hand.Describe(p.allCards) : PokerHands.CardToString(p.resultCombination), p.bestCardHands.ToList()));
        return new HandFrame
        {
            Seats = frame.Seats,
            Board = frame.Board,
            Pots = frame.Pots,
            Street = frame.Street,
            Button = frame.Button,
            Result = result,
            Shown = shown,
        };
    }

    // The stacks the pots are paid onto are the stacks after, less what each seat took: a hand won by folds was paid
    // into the winner's stack before the engine told it was over.
    private static HandFrame End(HandFrame last, HandFrame? ending, HandView hand)
    {
        var result = ending?.Result ?? [];
        var taken = result.SelectMany(p => p.Paid).GroupBy(w => w.Id).ToDictionary(g => g.Key, g => g.Sum(w => w.Amount));
        return new HandFrame
        {
            Step = last.Step,
            Seats = last.Seats,
            Board = hand.Board.ToList(),
            Pots = ending?.Pots ?? last.Pots,
            Street = last.Street,
            Button = last.Button,
            Over = true,
            Result = result,
            Shown = ending?.Shown ?? new Dictionary<int, ShownHand>(),
            StacksBeforePayout = last.Seats.ToDictionary(s => s.Id, s => s.Stack - taken.GetValueOrDefault(s.Id)),
        };
    }
}
