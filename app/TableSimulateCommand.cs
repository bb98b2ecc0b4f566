/*
 * Plays a batch of table hands from the command line and turns the outcome into an exit code. Run
 * settles the options first, and a refused one ends the command before a hand is played. The
 * accepted options go to one TableSimulation, whose report supplies the counts for the text
 * summary, the error list and the optional JSON. The same report decides the exit code.
 */
using System.Text.Json;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace AppCore.App;

/// <summary>
/// "simulate --table": the real table scene played headless on the manual clock, the human player's seat played by
/// tapping its buttons, with the chips counted at every hand start.
/// </summary>
internal static class TableSimulateCommand
{
    private const string Usage = "usage: simulate --table [--hands N] [--seed S] [--human random|call|fold] [--data-dir DIR] [--json]";

    public static int Run(string[] args)
    {
        TableSimulationOptions options;
        bool json;
        try
        {
            var line = CommandLine.Parse(args, ["--hands", "--seed", "--human", "--data-dir"], ["--table", "--json"]);
            line.RefuseWords();
            var human = SceneSimulateOptions.Human(line);
            // Stays null without --data-dir, and the simulation then gets no history to write to.
            HandHistory? history = null;
            if (line.Has("--data-dir"))
            {
                // The game's own checks: a run that writes nothing where it was asked to must not look like a success.
                if (DataDirOption.Problem(line.Get("--data-dir"), out var dataDir) is { } problem)
                {
                    // This return bypasses the catch below, so the problem is printed without
                    // Usage, and code 2 keeps it apart from the 1 of a run that failed its checks.
                    Console.Error.WriteLine(problem);
                    return 2;
                }
                history = new HandHistory(Path.Combine(dataDir, "history"), null, Log.Null);
            }
            // The --hands limit of 10,000,000 fits an int, so the cast from long cannot overflow;
            // a raised limit must not pass 2,147,483,647.
            options = new TableSimulationOptions
            {
                Hands = (int)line.GetLong("--hands", 100, 1, 10_000_000),
                Seed = SceneSimulateOptions.Seed(line),
                Human = human,
                History = history,
            };
            json = line.Has("--json");
        }
        catch (UsageException e)
        {
            return e.Report(Console.Error, Usage);
        }

        TableSimulationReport report;
        // The simulation is disposed before anything is printed, so the report has to stay
        // readable after that.
        using (var run = new TableSimulation(options)) report = run.Run();
        Console.WriteLine($"{report.Hands} hands at the table, {SceneSimulateOptions.Played(options)}: " +
                          $"{report.GameSecondsPerHand:F1} game seconds a hand, {report.HandsPerSecond:F0} hands per second");
        Console.WriteLine($"player's chips {report.ProfileChipsBefore} -> {report.ProfileChipsAfter} ({report.ChipsBought} bought); " +
                          $"bots brought {report.BotChipsJoined}, took away {report.BotChipsLeft}, hold {report.BotChipsSeated}");
        Console.WriteLine($"{report.LevelOffers} level offers ({report.LevelsTaken} taken), {report.InsufficientFunds} times short of chips, " +
                          $"{report.PreActionsFired} turns played by pre-actions, {report.TimeBankUsed} on the time bank, {report.HandsSatOut} hands sat out, {report.LeftAfterHand} left after the hand, " +
                          $"{report.ConservationViolations} conservation violations, {report.Errors} errors");
        foreach (var error in report.FirstErrors) Console.WriteLine("  error: " + error);
        // The JSON follows the text on the same standard output, as one line, so a script must
        // take the last line and not the whole output.
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                hands = report.Hands,
                gameSecondsPerHand = Math.Round(report.GameSecondsPerHand, 2),
                profileChipsBefore = report.ProfileChipsBefore,
                profileChipsAfter = report.ProfileChipsAfter,
                chipsBought = report.ChipsBought,
                botChipsJoined = report.BotChipsJoined,
                botChipsLeft = report.BotChipsLeft,
                botChipsSeated = report.BotChipsSeated,
                conservationViolations = report.ConservationViolations,
                uncalledReturned = report.UncalledReturned,
                registryMismatches = report.RegistryMismatches,
                eventsToDestroyedViews = report.EventsToDestroyedViews,
                levelOffers = report.LevelOffers,
                levelsTaken = report.LevelsTaken,
                insufficientFunds = report.InsufficientFunds,
                presetsUsed = report.PresetsUsed,
                amountsTyped = report.AmountsTyped,
                preActionsFired = report.PreActionsFired,
                timeBankUsed = report.TimeBankUsed,
                handsSatOut = report.HandsSatOut,
                leftAfterHand = report.LeftAfterHand,
                errors = report.Errors,
                handsPerSecond = Math.Round(report.HandsPerSecond, 1),
            }));
        }
        // Registry mismatches and events to destroyed views are printed only in the JSON, yet they
        // count here: a summary showing 0 violations and 0 errors can still end in 1, and --json
        // tells why.
        return report.Errors == 0 && report.ConservationViolations == 0 && report.RegistryMismatches == 0 && report.EventsToDestroyedViews == 0 ? 0 : 1;
    }
}
