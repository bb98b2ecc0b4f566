using System.Text.Json;
using AppCore.Bots;
using AppCore.Engine.Headless;

namespace AppCore.App;

/// <summary>
/// "simulate": plays many hands headless through the real engine and payout and prints what happened, so a change to
/// the rules can be checked over thousands of hands in seconds.
/// </summary>
internal static class SimulateCommand
{
    private const string Usage = "usage: simulate [--hands N] [--players P] [--seed S] [--policy bots|random] [--json]";

    public static int Run(string[] args)
    {
        SimulationOptions options;
        bool json;
        try
        {
            var line = CommandLine.Parse(args, ["--hands", "--players", "--seed", "--policy"], ["--json"]);
            if (line.Positional.Count > 0) throw new UsageException($"Unexpected word '{line.Positional[0]}'.");
            Func<SeatContext, ISeatPolicy> policy = line.Get("--policy") switch
            {
                null or "bots" => seat => new BotPolicy(seat),
                "random" => seat => new RandomPolicy(seat.Random),
                var other => throw new UsageException($"--policy must be bots or random, not '{other}'."),
            };
            options = new SimulationOptions
            {
                PolicyFor = policy,
                Hands = (int)line.GetLong("--hands", 1000, 1, 100_000_000),
                Players = (int)line.GetLong("--players", 6, 2, 7),
                Seed = (ulong)line.GetLong("--seed", 1, 0, long.MaxValue),
            };
            json = line.Has("--json");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The figure is of hands played: the evaluator's one-time tables are built before the clock starts.
        BotPolicy.PrepareTables();
        var report = Simulation.Run(options);
        PrintSummary(report, options);
        if (json) Console.WriteLine(ToJson(report));
        return report.Errors == 0 && report.ConservationViolations == 0 ? 0 : 1;
    }

    private static void PrintSummary(SimulationReport report, SimulationOptions options)
    {
        Console.WriteLine($"{report.Hands} hands, {options.Players} players, seed {options.Seed}: " +
                          $"{report.Showdowns} showdowns ({Share(report.Showdowns, report.Hands)}), {report.FoldWins} won by folds");
        Console.WriteLine($"chips before {report.ChipsBefore}, after {report.ChipsAfter}; " +
                          $"{report.ConservationViolations} hands lost or made chips; {report.Errors} errors");
        foreach (var error in report.FirstErrors) Console.WriteLine($"  error: {error}");
        Console.WriteLine("hand types at showdown: " +
                          string.Join(", ", report.HandTypes.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        Console.WriteLine("seat  hands      chips won     fold   check    call   raise  all in");
        foreach (var seat in report.Seats)
        {
            var actions = seat.Folds + seat.Checks + seat.Calls + seat.Raises + seat.AllIns;
            Console.WriteLine($"{seat.Id,4} {seat.HandsPlayed,6} {seat.ChipsWon,14} " +
                              $"{Share(seat.Folds, actions),7} {Share(seat.Checks, actions),7} {Share(seat.Calls, actions),7} " +
                              $"{Share(seat.Raises, actions),7} {Share(seat.AllIns, actions),7}");
        }
        Console.WriteLine($"{report.HandsPerSecond:F0} hands per second ({report.Seconds:F2} s)");
    }

    private static string Share(long part, long whole) => whole == 0 ? "-" : $"{100.0 * part / whole:F1}%";

    private static string ToJson(SimulationReport report) => JsonSerializer.Serialize(new
    {
        hands = report.Hands,
        showdowns = report.Showdowns,
        foldWins = report.FoldWins,
        showdownShare = report.Hands == 0 ? 0 : (double)report.Showdowns / report.Hands,
        chipsBefore = report.ChipsBefore,
        chipsAfter = report.ChipsAfter,
        conservationViolations = report.ConservationViolations,
        errors = report.Errors,
        handTypes = report.HandTypes,
        handsPerSecond = Math.Round(report.HandsPerSecond, 1),
        seats = report.Seats.Select(s => new
        {
            id = s.Id,
            handsPlayed = s.HandsPlayed,
            chipsWon = s.ChipsWon,
            folds = s.Folds,
            checks = s.Checks,
            calls = s.Calls,
            raises = s.Raises,
            allIns = s.AllIns,
        }),
    });
}
