using System.Diagnostics;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using static AppCore.Engine.PKPlayer;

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

    /// <summary>The log the engine writes to; silent by default, since a long run logs every round.</summary>
    public ILog Log { get; init; } = AppCore.Platform.Logging.Log.Null;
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
        var master = new SeededRandom(options.Seed);
        var deckRandom = new SeededRandom(master.NextULong());
        var stackRandom = new SeededRandom(master.NextULong());
        var report = new SimulationReport();
        var seats = Enumerable.Range(0, options.Players)
            .Select(id => new SeatReport { Id = id })
            .ToList();
        var players = seats
            .Select(seat => new PKPlayer(seat.Id, $"Seat {seat.Id}", null, false, NewStack(stackRandom, options.BigBlind), seat.Id))
            .ToList();
        var scheduler = new Scheduler();
        var policies = seats
            .Select(seat => options.PolicyFor(new SeatContext(seat.Id, new SeededRandom(master.NextULong()), scheduler, options.Log)))
            .ToList();

        Exception? failure = null;
        scheduler.Failure += (_, e) => failure ??= e;
        var clock = new ManualClock(scheduler);
        HeadlessTable? table = null;

        void NewTable()
        {
            table?.Dispose();
            table = new HeadlessTable(clock, options.Log, new RandomCardDraw(deckRandom));
            table.Game.Init(options.TurnTime, options.SmallBlind, options.BigBlind);
            table.Game.setPlayers(players);
            foreach (var seat in seats) table.SetPolicy(seat.Id, policies[seat.Id]);
            table.Game.ActionTaken += (player, action) => seats[player.id].Count(action);
        }

        NewTable();
        var watch = Stopwatch.StartNew();
        for (var hand = 0; hand < options.Hands; hand++)
        {
            foreach (var player in players)
                if (player.money <= 0) player.money = NewStack(stackRandom, options.BigBlind);

            var stacksBefore = players.Select(p => p.money).ToArray();
            HandOutcome? outcome = null;
            failure = null;
            try
            {
                outcome = table!.PlayHand();
            }
            catch (Exception e)
            {
                failure ??= e;
            }

            report.Hands++;
            foreach (var seat in seats) seat.HandsPlayed++;
            if (outcome == null || failure != null || !outcome.Finished)
            {
                report.Errors++;
                if (failure != null) report.FirstErrors.Add(failure.GetType().Name + ": " + failure.Message);
                else report.FirstErrors.Add($"hand {hand} stalled");
                if (report.FirstErrors.Count > 5) report.FirstErrors.RemoveAt(5);
                // What the broken hand held is gone; start a fresh engine so the next hands still count.
                NewTable();
            }
            var before = stacksBefore.Sum();
            var after = players.Sum(p => p.money);
            report.ChipsBefore += before;
            report.ChipsAfter += after;
            if (before != after) report.ConservationViolations++;
            for (var i = 0; i < players.Count; i++) seats[i].ChipsWon += players[i].money - stacksBefore[i];

            if (outcome is { Finished: true })
            {
                if (outcome.WonByFolds)
                {
                    report.FoldWins++;
                }
                else
                {
                    report.Showdowns++;
                    foreach (var player in players)
                    {
                        if (player.IsFolded || player.resultCombination < 0) continue;
                        var name = PK.TypeName(player.resultCombination);
                        report.HandTypes[name] = report.HandTypes.GetValueOrDefault(name) + 1;
                    }
                }
            }
        }
        watch.Stop();
        table!.Dispose();
        report.Seconds = watch.Elapsed.TotalSeconds;
        report.HandsPerSecond = report.Seconds > 0 ? report.Hands / report.Seconds : 0;
        report.Seats = seats;
        return report;
    }

    // Stacks from 10 to 300 big blinds, so short stacks and all-ins come up often.
    private static long NewStack(IRandom random, long bigBlind) => bigBlind * random.Range(10, 301);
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
    public long Errors { get; set; }
    public SortedDictionary<string, long> HandTypes { get; } = new(StringComparer.Ordinal);
    public double HandsPerSecond { get; set; }
    public double Seconds { get; set; }
    public List<string> FirstErrors { get; } = new();
    public List<SeatReport> Seats { get; set; } = new();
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

    internal void Count(PKBetType action)
    {
        switch (action)
        {
            case PKBetType.FOLD: Folds++; break;
            case PKBetType.CHECK: Checks++; break;
            case PKBetType.CALL: Calls++; break;
            case PKBetType.RAISE: Raises++; break;
            case PKBetType.ALLIN: AllIns++; break;
        }
    }
}
