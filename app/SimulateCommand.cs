using System.Text.Json;
using AppCore.Bots;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;

namespace AppCore.App;

/// <summary>
/// "simulate": plays many hands headless through the real engine and payout and prints what happened, so a change to
/// the rules can be checked over thousands of hands in seconds.
/// </summary>
internal static class SimulateCommand
{
    public static readonly CommandHelp Help = new(
        "kestrel-holdem simulate [options]",
        "plays many hands headless through the real engine and payout and prints a summary; Ctrl+C stops after the hand in play",
        [
            new("--hands N", "how many hands to play, 1 to 100,000,000 (default 1000)"),
            new("--players P", "how many seats, 2 to 7 (default 6)"),
            new("--seed S", "the seed of the cards, stacks and choices; the same seed plays the same run (default 1)"),
            new("--policy bots|random", "the game's bots in every seat, or random legal actions (default bots)"),
            new("--json", "end with one line of JSON holding the counts"),
            new("--table", "play the real table scene instead, the player's seat pressing its own buttons (with --hands, --seed, --json)"),
            new("--human random|call|fold", "with --table: how the player's seat plays (default random)"),
            new("--data-dir DIR", "with --table: write the hands to that folder's hand history"),
            CommandHelp.LogLevelOption,
            CommandHelp.HelpOption,
        ]);

    /// <summary>The exit code of a run stopped with Ctrl+C, as shells report a program ended by SIGINT.</summary>
    public const int StoppedExitCode = 130;

    /// <summary>
    /// Runs from the console: the first Ctrl+C stops the run after the hand in play and prints the summary of the hands
    /// played; a second one ends the program at once, as usual.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--table") && !CommandLine.AsksForHelp(args)) return TableSimulateCommand.Run(args);
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            if (stop.IsCancellationRequested) return;
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return Run(args, Console.Out, Console.Error, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>Runs the command; <paramref name="stop"/> ends the run after the hand in play.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        if (CommandLine.AsksForHelp(args))
        {
            Help.WriteTo(output);
            return 0;
        }

        Func<SeatContext, ISeatPolicy> policy;
        int hands, players;
        ulong seed;
        bool json;
        LogLevel logLevel;
        try
        {
            var line = CommandLine.Parse(args, ["--hands", "--players", "--seed", "--policy", "--log-level"], ["--json"]);
            if (line.Positional.Count > 0) throw new UsageException($"Unexpected word '{line.Positional[0]}'.");
            policy = line.Get("--policy") switch
            {
                null or "bots" => seat => new BotPolicy(seat),
                "random" => seat => new RandomPolicy(seat.Random),
                var other => throw new UsageException($"--policy must be bots or random, not '{other}'."),
            };
            hands = (int)line.GetLong("--hands", 1000, 1, 100_000_000);
            players = (int)line.GetLong("--players", 6, 2, 7);
            seed = (ulong)line.GetLong("--seed", 1, 0, long.MaxValue);
            logLevel = line.GetLogLevel();
            json = line.Has("--json");
        }
        catch (UsageException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(Help.UsageLine);
            return 2;
        }

        using var sink = new TextLog(errors, minimum: logLevel);
        var options = new SimulationOptions
        {
            PolicyFor = policy,
            Hands = hands,
            Players = players,
            Seed = seed,
            Log = new Log(sink),
            Stop = stop,
        };
        // The figure is of hands played: the evaluator's one-time tables are built before the clock starts.
        BotPolicy.PrepareTables();
        var report = Simulation.Run(options);
        PrintSummary(report, options, output);
        if (json) output.WriteLine(ToJson(report));
        if (report.Errors != 0 || report.ConservationViolations != 0) return 1;
        return report.Stopped ? StoppedExitCode : 0;
    }

    private static void PrintSummary(SimulationReport report, SimulationOptions options, TextWriter output)
    {
        if (report.Stopped) output.WriteLine($"stopped after {report.Hands} of {options.Hands} hands");
        output.WriteLine($"{report.Hands} hands, {options.Players} players, seed {options.Seed}: " +
                          $"{report.Showdowns} showdowns ({Share(report.Showdowns, report.Hands)}), {report.FoldWins} won by folds");
        output.WriteLine($"chips before {report.ChipsBefore}, after {report.ChipsAfter}; " +
                          $"{report.ConservationViolations} hands lost or made chips; {report.Errors} errors");
        foreach (var error in report.FirstErrors) output.WriteLine($"  error: {error}");
        output.WriteLine("hand types at showdown: " +
                          string.Join(", ", report.HandTypes.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        output.WriteLine("seat  hands      chips won     fold   check    call   raise  all in");
        foreach (var seat in report.Seats)
        {
            var actions = seat.Folds + seat.Checks + seat.Calls + seat.Raises + seat.AllIns;
            output.WriteLine($"{seat.Id,4} {seat.HandsPlayed,6} {seat.ChipsWon,14} " +
                              $"{Share(seat.Folds, actions),7} {Share(seat.Checks, actions),7} {Share(seat.Calls, actions),7} " +
                              $"{Share(seat.Raises, actions),7} {Share(seat.AllIns, actions),7}");
        }
        output.WriteLine($"{report.HandsPerSecond:F0} hands per second ({report.Seconds:F2} s)");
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
        stopped = report.Stopped,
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
