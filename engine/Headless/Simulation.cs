using System.Diagnostics;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Engine.Headless;

/// <summary>What a simulation run is asked to do.</summary>
public sealed class SimulationOptions
{
    public int Hands { get; init; } = 1000;
    public int Players { get; init; } = 6;
    public ulong Seed { get; init; } = 1;
    public long SmallBlind { get; init; } = 50;
    public long BigBlind { get; init; } = 100;
    public int TurnTime { get; init; } = 14;

    /// <summary>Makes the policy of one seat; random legal actions by default.</summary>
    public Func<SeatContext, ISeatPolicy> PolicyFor { get; init; } = seat => new RandomPolicy(seat.Random);

    /// <summary>The names of the seats' policies by seat, for the report; seats past its end stay unnamed.</summary>
    public IReadOnlyList<string> PolicyNames { get; init; } = [];

    /// <summary>
    /// Big blinds every stack is set to before each hand, so every hand is played at the same depth; 0 (the default)
    /// lets the stacks grow and refills a broken seat with a new stack between hands.
    /// </summary>
    public long ResetStacks { get; init; }

    /// <summary>
    /// Deals each deck twice, at two tables that sit the two policies of <see cref="PolicyNames"/> the other way round:
    /// the second deal gives every seat the cards, the button and the stack the first gave it, with the other policy
    /// in it. Luck of the cards then cancels between the two deals, and each policy's interval is taken over the pairs.
    /// Needs <see cref="ResetStacks"/>, so both deals start from the same stacks.
    /// </summary>
    public bool Duplicate { get; init; }

    /// <summary>The log the engine writes to; silent by default, since a long run logs every round.</summary>
    public ILog Log { get; init; } = AppCore.Platform.Logging.Log.Null;

    /// <summary>
    /// Ends the run early: the hand in play is finished and counted, no further hand is dealt, and the report covers
    /// the hands played.
    /// </summary>
    public CancellationToken Stop { get; init; }
}

/// <summary>
/// Plays many hands through the real engine and the real payout, refilling a broken seat with a new stack between
/// hands (or setting every stack anew before each), and counts what happened. Same seed, same result.
/// </summary>
public static class Simulation
{
    public static SimulationReport Run(SimulationOptions options)
    {
        if (options.Players is < 2 or > 7) throw new ArgumentOutOfRangeException(nameof(options), "A table seats 2 to 7 players.");
        if (options.ResetStacks < 0) throw new ArgumentOutOfRangeException(nameof(options), "Stacks are reset to a positive number of big blinds, or not at all.");
        if (options.Duplicate && DuplicateProblem(options) is { } problem) throw new ArgumentException(problem, nameof(options));

        var report = new SimulationReport();
        // The draws are taken in this order, so a seed always gives the same decks, stacks and policies.
        var master = new SeededRandom(options.Seed);
        var deckRandom = new SeededRandom(master.NextULong());
        var stackRandom = new SeededRandom(master.NextULong());
        var names = Enumerable.Range(0, options.Players).Select(id => id < options.PolicyNames.Count ? options.PolicyNames[id] : "").ToList();
        var deck = options.Duplicate ? new RepeatedDeck(deckRandom) : null;
        var deals = new List<SimulationRun> { new(options, report, names, master, deck ?? (ICardDraw)new RandomCardDraw(deckRandom), stackRandom, 1) };
        if (deck != null)
        {
            var kinds = names.Distinct().ToList();
            deals.Add(new SimulationRun(options, report, names.Select(n => n == kinds[0] ? kinds[1] : kinds[0]).ToList(), master, deck, stackRandom, 2));
        }
        foreach (var group in deals[0].Seats.Where(s => s.Policy.Length > 0).GroupBy(s => s.Policy))
            report.Policies.Add(new PolicyReport { Policy = group.Key, SeatIds = group.Select(s => s.Id).ToList(), Deals = deals.Count });

        try
        {
            var watch = Stopwatch.StartNew();
            var decks = deck == null ? options.Hands : (options.Hands + 1) / 2;
            for (var hand = 0; hand < decks; hand++)
            {
                if (options.Stop.IsCancellationRequested)
                {
                    report.Stopped = true;
                    break;
                }
                deck?.Shuffle();
                foreach (var deal in deals)
                {
                    deck?.Rewind();
                    deal.PlayNext(hand);
                }
                // A policy's seats are pooled hand by hand (over both deals of a deck): chips its seats win from
                // each other cancel out here, so they widen no interval of the policy's rate.
                foreach (var policy in report.Policies)
                {
                    long won = 0;
                    foreach (var deal in deals) won += deal.LastWon(policy.Policy);
                    policy.AddHand(won);
                }
            }
            watch.Stop();
            report.Seconds = watch.Elapsed.TotalSeconds;
            report.HandsPerSecond = report.Seconds > 0 ? report.Hands / report.Seconds : 0;
            report.Seats = deals.SelectMany(deal => deal.Seats).ToList();
            return report;
        }
        finally
        {
            foreach (var deal in deals) deal.Dispose();
        }
    }

    /// <summary>Why a duplicate run cannot be played as asked; none when it can.</summary>
    public static string? DuplicateProblem(SimulationOptions options)
    {
        if (options.ResetStacks <= 0) return "A duplicate run needs the stacks reset before each hand, so both deals of a deck start alike.";
        var counts = Enumerable.Range(0, options.Players)
            .GroupBy(id => id < options.PolicyNames.Count ? options.PolicyNames[id] : "")
            .Select(g => (Name: g.Key, Seats: g.Count()))
            .ToList();
        if (counts.Count != 2 || counts.Any(c => c.Name.Length == 0) || counts[0].Seats != counts[1].Seats)
            return "A duplicate run needs two policies with as many seats each, to swap them between the two deals of a deck.";
        return null;
    }

    /// <summary>
    /// Deals one shuffled deck in order, and the same deck again after <see cref="Rewind"/>: whatever a hand drew, the
    /// second deal of it draws the same cards to the same seats and the same board.
    /// </summary>
    private sealed class RepeatedDeck(SeededRandom random) : ICardDraw
    {
        private readonly string[] _order = (string[])AppCore.Constants.PokerGame.poolCards.Clone();
        private int _next;

        public void Shuffle()
        {
            for (var i = _order.Length - 1; i > 0; i--)
            {
                var j = random.Range(0, i + 1);
                (_order[i], _order[j]) = (_order[j], _order[i]);
            }
            _next = 0;
        }

        public void Rewind() => _next = 0;

        public int PickIndex(IReadOnlyList<string> freeCards)
        {
            while (_next < _order.Length)
            {
                var wanted = _order[_next++];
                for (var i = 0; i < freeCards.Count; i++)
                    if (freeCards[i] == wanted) return i;
            }
            return 0;
        }
    }

    /// <summary>One table of a run with its seats and their counts; each hand is dealt, played and then counted in steps.</summary>
    private sealed class SimulationRun : IDisposable
    {
        // Broken hands past this many are counted but not described.
        private const int ErrorsKept = 5;

        private readonly SimulationOptions _options;
        private readonly ICardDraw _draw;
        private readonly SeededRandom _stackRandom;
        private readonly List<SeatReport> _seats;
        private readonly List<HandPlayer> _players;
        private readonly List<ISeatPolicy> _policies;
        private readonly ManualClock _clock;
        private readonly long[] _stacksBefore;
        private readonly SimulationReport _report;
        private HeadlessTable _table = null!;
        private Exception? _failure;

        public SimulationRun(SimulationOptions options, SimulationReport report, IReadOnlyList<string> names, SeededRandom master, ICardDraw draw, SeededRandom stackRandom, int deal)
        {
            _options = options;
            _report = report;
            _draw = draw;
            _stackRandom = stackRandom;
            _seats = Enumerable.Range(0, options.Players).Select(id => new SeatReport { Id = id, Policy = names[id], Deal = deal }).ToList();
            _players = _seats
                .Select(seat => new HandPlayer(seat.Id, $"Seat {seat.Id}", null, false, NewStack(), seat.Id))
                .ToList();
            var scheduler = new Scheduler();
            _policies = _seats
                .Select(seat => options.PolicyFor(new SeatContext(seat.Id, new SeededRandom(master.NextULong()), scheduler, options.Log, seat.Policy)))
                .ToList();
            scheduler.Failure += (_, e) => _failure ??= e;
            _clock = new ManualClock(scheduler);
            _stacksBefore = new long[_players.Count];
            NewTable();
        }

        public IReadOnlyList<SeatReport> Seats => _seats;

        /// <summary>Deals, plays and counts the next hand.</summary>
        public void PlayNext(int hand)
        {
            if (_options.ResetStacks > 0) ResetStacks();
            else RefillBrokenStacks();
            for (var i = 0; i < _players.Count; i++) _stacksBefore[i] = _players[i].money;
            var outcome = PlayHand();
            _report.UncalledReturned += _table.Game.Hand.UncalledReturned;

            _report.Hands++;
            foreach (var seat in _seats) seat.HandsPlayed++;
            if (outcome == null || _failure != null || !outcome.Finished) CountBrokenHand(hand);
            CountChips();
            if (outcome is { Finished: true }) CountOutcome(outcome);
        }

        /// <summary>What the seats of <paramref name="policy"/> won together in the hand just played.</summary>
        public long LastWon(string policy)
        {
            long won = 0;
            for (var i = 0; i < _players.Count; i++)
                if (_seats[i].Policy == policy) won += _players[i].money - _stacksBefore[i];
            return won;
        }

        public void Dispose() => _table.Dispose();

        private void NewTable()
        {
            _table?.Dispose();
            _table = new HeadlessTable(_clock, _options.Log, _draw);
            _table.Game.Init(_options.TurnTime, _options.SmallBlind, _options.BigBlind);
            _table.Game.SetPlayers(_players);
            foreach (var seat in _seats)
            {
                _table.SetPolicy(seat.Id, _policies[seat.Id]);
                _policies[seat.Id].Watch(_table.Game.PlayerView(seat.Id));
            }
            _table.Game.ActionTaken += (player, action) => _seats[player.id].Count(action);
        }

        private void ResetStacks()
        {
            foreach (var player in _players) player.money = _options.ResetStacks * _options.BigBlind;
        }

        private void RefillBrokenStacks()
        {
            foreach (var player in _players)
                if (player.money <= 0) player.money = NewStack();
        }

        // A hand that throws, or whose loop reports a failure, still counts: as a broken hand.
        private HandOutcome? PlayHand()
        {
            _failure = null;
            try
            {
                return _table.PlayHand();
            }
            catch (Exception e)
            {
                _failure ??= e;
                return null;
            }
        }

        private void CountBrokenHand(int hand)
        {
            _report.Errors++;
            if (_report.FirstErrors.Count < ErrorsKept)
                _report.FirstErrors.Add(_failure != null ? _failure.GetType().Name + ": " + _failure.Message : $"hand {hand} stalled");
            // What the broken hand held is gone; start a fresh engine so the next hands still count.
            NewTable();
        }

        private void CountChips()
        {
            long before = 0, after = 0;
            for (var i = 0; i < _players.Count; i++)
            {
                before += _stacksBefore[i];
                after += _players[i].money;
                _seats[i].AddHand(_players[i].money - _stacksBefore[i]);
            }
            _report.ChipsBefore += before;
            _report.ChipsAfter += after;
            if (before != after) _report.ConservationViolations++;
        }

        private void CountOutcome(HandOutcome outcome)
        {
            if (outcome.WonByFolds)
            {
                _report.FoldWins++;
                return;
            }
            _report.Showdowns++;
            foreach (var player in _players)
            {
                if (player.IsFolded || player.resultCombination < 0) continue;
                var name = PokerHands.TypeName(player.resultCombination);
                _report.HandTypes[name] = _report.HandTypes.GetValueOrDefault(name) + 1;
            }
        }

        // Stacks from 10 to 300 big blinds, so short stacks and all-ins come up often.
        private long NewStack() => _options.BigBlind * _stackRandom.Range(10, 301);
    }
}

/// <summary>
/// What a seat's policy is made from: its id, a generator of its own, the loop, the log and the name of the policy the
/// seat is to play (from <see cref="SimulationOptions.PolicyNames"/>; in a duplicate run's second deal, the other one).
/// </summary>
public sealed record SeatContext(int Id, IRandom Random, Scheduler Scheduler, ILog Log, string Policy = "");

/// <summary>The counts of a simulation run.</summary>
public sealed class SimulationReport
{
    public long Hands { get; set; }
    public long Showdowns { get; set; }
    public long FoldWins { get; set; }
    public long ChipsBefore { get; set; }
    public long ChipsAfter { get; set; }
    public long ConservationViolations { get; set; }

    /// <summary>Chips handed back to their bettors as the uncalled part of a bet, over the run.</summary>
    public long UncalledReturned { get; set; }

    public long Errors { get; set; }
    public SortedDictionary<string, long> HandTypes { get; } = new(StringComparer.Ordinal);
    public double HandsPerSecond { get; set; }
    public double Seconds { get; set; }
    public List<string> FirstErrors { get; } = new();
    public List<SeatReport> Seats { get; set; } = new();

    /// <summary>With named seats: each policy's seats taken together, in the order the policies first sit.</summary>
    public List<PolicyReport> Policies { get; } = new();

    /// <summary>True when the run was stopped before it had played every hand asked for.</summary>
    public bool Stopped { get; set; }
}

/// <summary>What all the seats of one policy won together, hand by hand.</summary>
public sealed class PolicyReport
{
    public string Policy { get; init; } = "";

    public List<int> SeatIds { get; init; } = new();

    /// <summary>The deals of each deck: 2 in a duplicate run, where each of <see cref="Hands"/> is a pair of deals.</summary>
    public int Deals { get; init; } = 1;

    public long Hands { get; private set; }

    /// <summary>The chips its seats won together, and the sum of the squares of each hand's total.</summary>
    public long ChipsWon { get; private set; }

    public double ChipsWonSquares { get; private set; }

    /// <summary>The mean result of one of its seats, in big blinds per 100 hands.</summary>
    public double BigBlindsPer100(long bigBlind) =>
        Hands == 0 || bigBlind <= 0 ? 0 : 100.0 * ChipsWon / Hands / SeatIds.Count / Deals / bigBlind;

    /// <summary>
    /// Half the width of the 95 % confidence interval of <see cref="BigBlindsPer100"/>: 1.96 standard errors of the
    /// mean of the hands' totals (hands, or in a duplicate run pairs of deals, treated as independent), per seat.
    /// </summary>
    public double BigBlindsPer100Margin(long bigBlind) =>
        SeatReport.Margin(Hands, ChipsWon, ChipsWonSquares, bigBlind) / SeatIds.Count / Deals;

    internal void AddHand(long won)
    {
        Hands++;
        ChipsWon += won;
        ChipsWonSquares += (double)won * won;
    }
}

/// <summary>What one seat did over a simulation run.</summary>
public sealed class SeatReport
{
    public int Id { get; init; }
    public long HandsPlayed { get; set; }
    public long ChipsWon { get; set; }
    public long Folds { get; set; }
    public long Checks { get; set; }
    public long Calls { get; set; }
    public long Raises { get; set; }
    public long AllIns { get; set; }

    /// <summary>The name of the seat's policy, as the caller gave it; empty when none was given.</summary>
    public string Policy { get; set; } = "";

    /// <summary>Which deal of each deck the seat played: 1, or in a duplicate run 1 or 2.</summary>
    public int Deal { get; init; } = 1;

    /// <summary>The sum of the squares of the seat's per-hand results, for the spread of its win rate.</summary>
    public double ChipsWonSquares { get; set; }

    /// <summary>The seat's mean result in big blinds per 100 hands.</summary>
    public double BigBlindsPer100(long bigBlind) =>
        HandsPlayed == 0 || bigBlind <= 0 ? 0 : 100.0 * ChipsWon / HandsPlayed / bigBlind;

    /// <summary>
    /// Half the width of the 95 % confidence interval of <see cref="BigBlindsPer100"/>: 1.96 standard errors of the
    /// per-hand mean (hands are treated as independent), in the same unit.
    /// </summary>
    public double BigBlindsPer100Margin(long bigBlind) => Margin(HandsPlayed, ChipsWon, ChipsWonSquares, bigBlind);

    /// <summary>1.96 standard errors of the mean of <paramref name="hands"/> results with the given sum and sum of squares, in big blinds per 100 hands.</summary>
    public static double Margin(long hands, long sum, double squares, long bigBlind)
    {
        if (hands < 2 || bigBlind <= 0) return 0;
        var n = (double)hands;
        var mean = sum / n;
        var variance = Math.Max(0, (squares - n * mean * mean) / (n - 1));
        return 1.96 * Math.Sqrt(variance / n) * 100.0 / bigBlind;
    }

    internal void AddHand(long won)
    {
        ChipsWon += won;
        ChipsWonSquares += (double)won * won;
    }

    internal void Count(BetType action)
    {
        switch (action)
        {
            case BetType.FOLD: Folds++; break;
            case BetType.CHECK: Checks++; break;
            case BetType.CALL: Calls++; break;
            case BetType.RAISE: Raises++; break;
            case BetType.ALLIN: AllIns++; break;
        }
    }
}
