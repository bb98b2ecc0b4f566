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
/// hands, and counts what happened. Same seed, same result.
/// </summary>
public static class Simulation
{
    public static SimulationReport Run(SimulationOptions options)
    {
        if (options.Players is < 2 or > 7) throw new ArgumentOutOfRangeException(nameof(options), "A table seats 2 to 7 players.");
        using var run = new SimulationRun(options);
        return run.PlayAll();
    }

    /// <summary>One run's table, seats and counts; each hand is dealt, played and then counted in steps.</summary>
    private sealed class SimulationRun : IDisposable
    {
        // Broken hands past this many are counted but not described.
        private const int ErrorsKept = 5;

        private readonly SimulationOptions _options;
        private readonly SeededRandom _deckRandom;
        private readonly SeededRandom _stackRandom;
        private readonly List<SeatReport> _seats;
        private readonly List<HandPlayer> _players;
        private readonly List<ISeatPolicy> _policies;
        private readonly ManualClock _clock;
        private readonly long[] _stacksBefore;
        private readonly SimulationReport _report = new();
        private HeadlessTable _table = null!;
        private Exception? _failure;

        public SimulationRun(SimulationOptions options)
        {
            _options = options;
            // The draws are taken in this order, so a seed always gives the same decks, stacks and policies.
            var master = new SeededRandom(options.Seed);
            _deckRandom = new SeededRandom(master.NextULong());
            _stackRandom = new SeededRandom(master.NextULong());
            _seats = Enumerable.Range(0, options.Players).Select(id => new SeatReport { Id = id, Policy = id < options.PolicyNames.Count ? options.PolicyNames[id] : "" }).ToList();
            _players = _seats
                .Select(seat => new HandPlayer(seat.Id, $"Seat {seat.Id}", null, false, NewStack(), seat.Id))
                .ToList();
            var scheduler = new Scheduler();
            _policies = _seats
                .Select(seat => options.PolicyFor(new SeatContext(seat.Id, new SeededRandom(master.NextULong()), scheduler, options.Log)))
                .ToList();
            scheduler.Failure += (_, e) => _failure ??= e;
            _clock = new ManualClock(scheduler);
            _stacksBefore = new long[_players.Count];
            foreach (var group in _seats.Where(s => s.Policy.Length > 0).GroupBy(s => s.Policy))
                _report.Policies.Add(new PolicyReport { Policy = group.Key, SeatIds = group.Select(s => s.Id).ToList() });
            NewTable();
        }

        public SimulationReport PlayAll()
        {
            var watch = Stopwatch.StartNew();
            for (var hand = 0; hand < _options.Hands; hand++)
            {
                if (_options.Stop.IsCancellationRequested)
                {
                    _report.Stopped = true;
                    break;
                }
                RefillBrokenStacks();
                for (var i = 0; i < _players.Count; i++) _stacksBefore[i] = _players[i].money;
                var outcome = PlayHand();
                _report.UncalledReturned += _table.Game.Hand.UncalledReturned;

                _report.Hands++;
                foreach (var seat in _seats) seat.HandsPlayed++;
                if (outcome == null || _failure != null || !outcome.Finished) CountBrokenHand(hand);
                CountChips();
                if (outcome is { Finished: true }) CountOutcome(outcome);
            }
            watch.Stop();
            _report.Seconds = watch.Elapsed.TotalSeconds;
            _report.HandsPerSecond = _report.Seconds > 0 ? _report.Hands / _report.Seconds : 0;
            _report.Seats = _seats;
            return _report;
        }

        public void Dispose() => _table.Dispose();

        private void NewTable()
        {
            _table?.Dispose();
            _table = new HeadlessTable(_clock, _options.Log, new RandomCardDraw(_deckRandom));
            _table.Game.Init(_options.TurnTime, _options.SmallBlind, _options.BigBlind);
            _table.Game.SetPlayers(_players);
            foreach (var seat in _seats)
            {
                _table.SetPolicy(seat.Id, _policies[seat.Id]);
                _policies[seat.Id].Watch(_table.Game.PlayerView(seat.Id));
            }
            _table.Game.ActionTaken += (player, action) => _seats[player.id].Count(action);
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
            // A policy's seats are pooled hand by hand: chips its seats win from each other cancel out here, so
            // they widen no interval of the policy's rate.
            foreach (var policy in _report.Policies)
            {
                long won = 0;
                foreach (var id in policy.SeatIds) won += _players[id].money - _stacksBefore[id];
                policy.AddHand(won);
            }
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

/// <summary>What a seat's policy is made from: its id, a generator of its own, the loop and the log.</summary>
public sealed record SeatContext(int Id, IRandom Random, Scheduler Scheduler, ILog Log);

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

    public long Hands { get; private set; }

    /// <summary>The chips its seats won together, and the sum of the squares of each hand's total.</summary>
    public long ChipsWon { get; private set; }

    public double ChipsWonSquares { get; private set; }

    /// <summary>The mean result of one of its seats, in big blinds per 100 hands.</summary>
    public double BigBlindsPer100(long bigBlind) =>
        Hands == 0 || bigBlind <= 0 ? 0 : 100.0 * ChipsWon / Hands / SeatIds.Count / bigBlind;

    /// <summary>
    /// Half the width of the 95 % confidence interval of <see cref="BigBlindsPer100"/>: 1.96 standard errors of the
    /// mean of the hands' totals (hands treated as independent), per seat.
    /// </summary>
    public double BigBlindsPer100Margin(long bigBlind) =>
        SeatReport.Margin(Hands, ChipsWon, ChipsWonSquares, bigBlind) / SeatIds.Count;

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
