/*
 * Plays a number of tournaments of one buy-in and reports how they went. Run turns the command
 * line into a SitAndGo, a count and simulation options, with bad values ending in the usage
 * report. One TableSimulation then plays them all through RunTournaments, and its report feeds the
 * text, the optional JSON line and the exit code.
 */
using System.Text.Json;
using AppCore.Profile.Tournaments;
using AppCore.Table.Headless;

namespace AppCore.App;

/// <summary>
/// "simulate --tournament": whole sit-and-gos at the real table scene, headless on the manual clock, the player's
/// seat played by tapping its buttons and the bots playing on to a winner once he is out, each one checked.
/// </summary>
internal static class TournamentSimulateCommand
{
    private const string Usage = "usage: simulate --tournament [--tournaments N] [--buy-in 10k|100k|1m] [--seed S] [--human random|call|fold] [--json]";

    public static int Run(string[] args)
    {
        TableSimulationOptions options;
        SitAndGo kind;
        int count;
        bool json;
        try
        {
            var line = CommandLine.Parse(args, ["--tournaments", "--buy-in", "--seed", "--human"], ["--tournament", "--json"]);
            line.RefuseWords();
            var human = SceneSimulateOptions.Human(line);
            // A missing --buy-in means 10k, and lower-casing lets "1M" match "1m". The choice
            // depends on the order of SitAndGo.All, so reordering that list changes what is
            // played. An unknown value throws inside the try and is quoted lower-cased: "5K" is
            // reported as '5k'.
            kind = (line.Get("--buy-in") ?? "10k").ToLowerInvariant() switch
            {
                "10k" => SitAndGo.All[0],
                "100k" => SitAndGo.All[1],
                "1m" => SitAndGo.All[2],
                var other => throw new UsageException($"--buy-in must be 10k, 100k or 1m, not '{other}'."),
            };
            count = (int)line.GetLong("--tournaments", 1, 1, 100_000);
            // Hands is 0 because the length of this run is given by count, passed to
            // RunTournaments below.
            options = new TableSimulationOptions { Seed = SceneSimulateOptions.Seed(line), Human = human, Hands = 0 };
            json = line.Has("--json");
        }
        catch (UsageException e)
        {
            return e.Report(Console.Error, Usage);
        }

        TournamentRunReport report;
        using (var run = new TableSimulation(options)) report = run.RunTournaments(count, kind);
        // With no tournaments the average prints as zero instead of the NaN that 0 / 0.0 would
        // give; 250 hands over 3 tournaments average 83.3.
        Console.WriteLine($"{report.Tournaments} tournaments of {kind.Name}, {SceneSimulateOptions.Played(options)}: " +
                          $"{report.Hands} hands ({(report.Tournaments == 0 ? 0 : report.Hands / (double)report.Tournaments):F1} a tournament, the longest {report.LongestTournament}), " +
                          $"up to level {report.HighestLevel}, {report.HandsWithAntes} hands with antes, {report.WallSeconds:F1} s");
        Console.WriteLine($"the player cashed {report.PlayerCashed} times, won {report.PlayerWon}, net {report.PlayerNet} chips; winners: " +
                          string.Join(", ", report.Winners.Select(w => w.Key + " " + w.Value)) + $"; {report.Violations} violations");
        foreach (var violation in report.FirstViolations) Console.WriteLine("  violation: " + violation);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                tournaments = report.Tournaments,
                hands = report.Hands,
                longestTournament = report.LongestTournament,
                highestLevel = report.HighestLevel,
                handsWithAntes = report.HandsWithAntes,
                playerCashed = report.PlayerCashed,
                playerWon = report.PlayerWon,
                playerNet = report.PlayerNet,
                winners = report.Winners,
                violations = report.Violations,
                wallSeconds = Math.Round(report.WallSeconds, 1),
            }));
        }
        // A run that stops short fails even without violations: 4 tournaments reported out of 5
        // asked for return 1. The player's own results do not affect the code.
        return report.Violations == 0 && report.Tournaments == count ? 0 : 1;
    }
}
