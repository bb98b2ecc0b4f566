/*
 * Plays a run of hands without a window and reports on it as a table and, if asked, as JSON. The
 * console Run sends the table and tournament modes to their own commands and ties Ctrl+C to a
 * cancellation token; the other Run checks the options, builds a policy factory and starts the
 * simulation. The factory makes the player for a seat from its SeatContext, so no policy exists
 * before the run asks for one. Results go to the output writer, the log and usage errors to the
 * error writer.
 */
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
    /// <summary>
    /// Only the text of the help: an option also has to be named in the Parse call of the command
    /// that takes it, and a default or range changed there has to be changed here. The bot styles
    /// come from BotStyle.All, so a new style is listed by itself.
    /// </summary>
    public static readonly CommandHelp Help = new(
        "kestrel-holdem simulate [options]",
        "plays many hands headless through the real engine and payout and prints a summary; Ctrl+C stops after the hand in play",
        [
            new("--hands N", "how many hands to play, 1 to 100,000,000 (default 1000)"),
            new("--players P", "how many seats, 2 to 7 (default 6)"),
            new("--seed S", "the seed of the cards, stacks and choices; the same seed plays the same run (default 1)"),
            new("--policy bots|random", "the game's bots in every seat, or random legal actions (default bots)"),
            new("--seats A,B,...", "one policy per seat, in seat order (sets the number of seats): bots (the game's own bot, as classic), random, call (checks or calls), maniac (the least raise, up to four a betting round, else calls), shove (all in every turn), tag (a plain tight-aggressive player), or a bot style: " + string.Join(", ", BotStyle.All.Select(s => s.Key))),
            new("--reset-stacks N", "set every stack to N big blinds before each hand, 1 to 1,000,000 (default: stacks grow, a broken seat is refilled)"),
            new("--duplicate", "deal each deck twice, the two policies of --seats swapping seats, and take each policy's interval over the pairs (needs --reset-stacks and two policies with as many seats each; --hands counts both deals)"),
            new("--why", "every styled bot writes one line per decision saying why (to standard error)"),
            new("--json", "end with one line of JSON holding the counts"),
            new("--tournament", "play whole sit-and-gos at the real table scene (with --tournaments N, --buy-in 10k|100k|1m, --seed, --human, --json)"),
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
        // The scene modes read their own options, so they get the arguments whole, before this
        // command's parser could refuse them. The tournament is asked about first and wins if both
        // are given; a request for help stays here, as the help covers all the modes.
        if (args.Contains("--tournament") && !CommandLine.AsksForHelp(args)) return TournamentSimulateCommand.Run(args);
        if (args.Contains("--table") && !CommandLine.AsksForHelp(args)) return TableSimulateCommand.Run(args);
        using var stop = new CancellationTokenSource();
        // Setting Cancel keeps the process alive, so the run can finish its hand and print. The
        // second press returns without setting it, which leaves the runtime to end the process.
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
            // The event is static and outlives this call. A handler left on it would hold on to
            // the source and call Cancel on it after it was disposed.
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

        // Filled inside the try below, so that a wrong option is reported before any hand is
        // played. An empty list of names means that --seats was not given.
        Func<SeatContext, ISeatPolicy> policy;
        IReadOnlyList<string> names = [];
        int hands, players;
        long resetStacks;
        ulong seed;
        bool json, why, duplicate;
        LogLevel logLevel;
        try
        {
            var line = CommandLine.Parse(args, ["--hands", "--players", "--seed", "--policy", "--seats", "--reset-stacks", "--log-level"], ["--json", "--why", "--duplicate"]);
            line.RefuseWords();
            why = line.Has("--why");
            // The arguments after the name are the default, the least and the greatest value; the
            // range keeps the cast to int from losing anything.
            players = (int)line.GetLong("--players", 6, 2, 7);
            if (line.Get("--seats") is { } seats)
            {
                if (line.Get("--policy") != null) throw new UsageException("Give either --policy or --seats, not both.");
                names = seats.Split(',', StringSplitOptions.TrimEntries);
                if (names.Count is < 2 or > 7) throw new UsageException($"--seats needs 2 to 7 policies, not {names.Count}.");
                // Compared only when --players was really given, since the default of 6 would
                // otherwise clash with every list of another length. With "bots,tag" alone the run
                // has two seats.
                if (line.Get("--players") != null && players != names.Count)
                    throw new UsageException($"--players {players} does not match the {names.Count} seats of --seats.");
                // By name, not by seat: the second deal of a duplicate run seats the other policy.
                var makers = names.Distinct().ToDictionary(name => name, name => SeatPolicy(name, why));
                // ToDictionary has already called SeatPolicy for each name, so an unknown one
                // fails as a usage error here and not in the middle of a run. The context's Policy
                // must be spelled as in the list, since it is the key.
                policy = seat => makers[seat.Policy](seat);
                players = names.Count;
            }
            else
            {
                // Reasons are written only by a bot given a style, so --why turns the default bots
                // into the classic style. Random play has no reasons to give and takes its choices
                // from the seat's own generator.
                policy = line.Get("--policy") switch
                {
                    null or "bots" => why ? SeatPolicy("classic", why) : seat => new BotPolicy(seat),
                    "random" => seat => new RandomPolicy(seat.Random),
                    var other => throw new UsageException($"--policy must be bots or random, not '{other}'."),
                };
            }
            hands = (int)line.GetLong("--hands", 1000, 1, 100_000_000);
            // 0 means that stacks are not reset; it cannot be typed in, as the least value allowed
            // is 1. The default of 100 does not come into play, since the option is known to be
            // present.
            resetStacks = line.Get("--reset-stacks") != null ? line.GetLong("--reset-stacks", 100, 1, 1_000_000) : 0;
            duplicate = line.Has("--duplicate");
            if (duplicate)
            {
                if (names.Count == 0) throw new UsageException("--duplicate needs --seats with two policies.");
                // Asks the simulation itself whether the seats can be swapped, with options
                // holding only what the question needs; null means no objection. The reset stacks
                // must have been read by now, as they are part of the question.
                var problem = Simulation.DuplicateProblem(new SimulationOptions { Players = names.Count, PolicyNames = names, ResetStacks = resetStacks });
                if (problem != null) throw new UsageException(problem);
            }
            // The range starts at 0, so the cast to ulong cannot turn a negative number into a
            // huge seed.
            seed = (ulong)line.GetLong("--seed", 1, 0, long.MaxValue);
            logLevel = line.GetLogLevel();
            json = line.Has("--json");
        }
        catch (UsageException e)
        {
            // Report writes the message with the usage line and supplies the exit code.
            return e.Report(errors, Help.UsageLine);
        }

        // The decisions' lines are information lines: asking for them must not be hidden by a stricter level.
        using var sink = new TextLog(errors, minimum: why && logLevel > LogLevel.Info ? LogLevel.Info : logLevel);
        var options = new SimulationOptions
        {
            PolicyFor = policy,
            PolicyNames = names,
            Hands = hands,
            Players = players,
            Seed = seed,
            ResetStacks = resetStacks,
            Duplicate = duplicate,
            Log = new Log(sink),
            Stop = stop,
        };
        // The figure is of hands played: the evaluator's one-time tables are built before the clock starts.
        BotPolicy.PrepareTables();
        // Returns after the last hand, or earlier once the token is cancelled; the report then
        // covers the hands played so far, and the summary and JSON are still written.
        var report = Simulation.Run(options);
        PrintSummary(report, options, output);
        if (json) output.WriteLine(ToJson(report, options));
        // Failures count before a stop: a run ended by Ctrl+C that also met an error returns 1,
        // not 130, so a script checking the rules does not miss it.
        if (report.Errors != 0 || report.ConservationViolations != 0) return 1;
        return report.Stopped ? StoppedExitCode : 0;
    }

    /// <summary>The policy of a <c>--seats</c> entry; a name that is none gives a usage error listing the names.</summary>
    private static Func<SeatContext, ISeatPolicy> SeatPolicy(string name, bool why)
    {
        // Case does not matter for these names. They are tried before the bot styles, so a style
        // whose key equals one of them could not be reached from here.
        switch (name.ToLowerInvariant())
        {
            // Calls itself at most once: "classic" is no case of this switch and goes on to the
            // styles, whose bots can be told to give reasons.
            case "bots": return why ? SeatPolicy("classic", why) : seat => new BotPolicy(seat);
            case "random": return seat => new RandomPolicy(seat.Random);
            case "call": return _ => new CallPolicy();
            case "maniac": return _ => new ManiacPolicy();
            case "shove": return _ => new ShovePolicy();
            case "tag": return _ => new TagPolicy();
        }
        if (!BotStyle.TryFind(name, out var style))
            throw new UsageException($"Unknown seat policy '{name}': use bots, random, call, maniac, shove, tag or " + string.Join(", ", BotStyle.All.Select(s => s.Key)) + ".");
        // Each call makes a new bot, so seats with the same policy share the style but not the
        // bot.
        return seat => new BotPolicy(seat, style, why);
    }

    private static void PrintSummary(SimulationReport report, SimulationOptions options, TextWriter output)
    {
        if (report.Stopped) output.WriteLine($"stopped after {report.Hands} of {options.Hands} hands");
        var depth = options.ResetStacks > 0 ? $", every stack {options.ResetStacks} big blinds" : "";
        // Two hands are played from each deck, so 1000 hands are 500 decks.
        if (options.Duplicate) depth += $", each deck dealt twice ({report.Hands / 2} decks)";
        output.WriteLine($"{report.Hands} hands, {options.Players} players, seed {options.Seed}{depth}: " +
                          $"{report.Showdowns} showdowns ({Share(report.Showdowns, report.Hands)}), {report.FoldWins} won by folds");
        output.WriteLine($"chips before {report.ChipsBefore}, after {report.ChipsAfter}; " +
                          $"{report.ConservationViolations} hands lost or made chips; {report.Errors} errors");
        foreach (var error in report.FirstErrors) output.WriteLine($"  error: {error}");
        output.WriteLine("hand types at showdown: " +
                          string.Join(", ", report.HandTypes.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        output.WriteLine("seat  hands      chips won     fold   check    call   raise  all in     bb/100 (95 %)  policy");
        foreach (var seat in report.Seats)
        {
            // A duplicate run lists its seats once per deal, and seat 0 opens each block. The
            // headings are right only while the report keeps the seats of a deal together and in
            // order.
            if (options.Duplicate && seat.Id == 0) output.WriteLine(seat.Deal == 1 ? "first deal of each deck:" : "second deal, the policies swapped:");
            // The shares are of the seat's actions, not of its hands: 30 folds among 120 actions
            // print as 25.0%, however many hands they came from.
            var actions = seat.Folds + seat.Checks + seat.Calls + seat.Raises + seat.AllIns;
            var rate = $"{seat.BigBlindsPer100(options.BigBlind),8:F1} ± {seat.BigBlindsPer100Margin(options.BigBlind):F1}";
            // The widths match the heading line above, so change both together. Trimming removes
            // the spaces left at the end when a seat has no policy name.
            output.WriteLine($"{seat.Id,4} {seat.HandsPlayed,6} {seat.ChipsWon,14} " +
                              $"{Share(seat.Folds, actions),7} {Share(seat.Checks, actions),7} {Share(seat.Calls, actions),7} " +
                              $"{Share(seat.Raises, actions),7} {Share(seat.AllIns, actions),7} {rate,17}  {seat.Policy}".TrimEnd());
        }
        PrintPolicyTotals(report, options, output);
        output.WriteLine($"{report.HandsPerSecond:F0} hands per second ({report.Seconds:F2} s)");
    }

    /// <summary>With named seats: each policy's seats taken together hand by hand, as the rate of one of its seats.</summary>
    private static void PrintPolicyTotals(SimulationReport report, SimulationOptions options, TextWriter output)
    {
        // With two deals a sample is a pair of hands from the same deck, not a single hand, and
        // the closing words name the unit accordingly.
        foreach (var policy in report.Policies)
            output.WriteLine($"{policy.Policy}: {policy.BigBlindsPer100(options.BigBlind):F1} ± {policy.BigBlindsPer100Margin(options.BigBlind):F1} bb/100 per seat " +
                              $"(95 % interval; {policy.SeatIds.Count} seats pooled over {policy.Hands} " + (policy.Deals == 2 ? "pairs of deals)" : "hands)"));
    }

    /// <summary>
    /// A whole of zero gives a dash, as for a seat that never acted. The 100.0 makes the division a
    /// floating-point one: 1 of 3 is 33.3%, where whole numbers would give 33.
    /// </summary>
    private static string Share(long part, long whole) => whole == 0 ? "-" : $"{100.0 * part / whole:F1}%";

    /// <summary>
    /// The share of showdowns is a fraction here, 0.25 where the summary prints 25.0%. Without
    /// hands it is set to 0, because 0 / 0 would be NaN, which the serializer refuses to write by
    /// default. The property names are the keys of the output, so renaming one changes what its
    /// readers find.
    /// </summary>
    private static string ToJson(SimulationReport report, SimulationOptions options) => JsonSerializer.Serialize(new
    {
        hands = report.Hands,
        showdowns = report.Showdowns,
        foldWins = report.FoldWins,
        showdownShare = report.Hands == 0 ? 0 : (double)report.Showdowns / report.Hands,
        chipsBefore = report.ChipsBefore,
        chipsAfter = report.ChipsAfter,
        conservationViolations = report.ConservationViolations,
        uncalledReturned = report.UncalledReturned,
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
            policy = s.Policy,
            deal = s.Deal,
            bbPer100 = Math.Round(s.BigBlindsPer100(options.BigBlind), 2),
            bbPer100Margin95 = Math.Round(s.BigBlindsPer100Margin(options.BigBlind), 2),
        }),
        policies = report.Policies.Select(p => new
        {
            policy = p.Policy,
            seats = p.SeatIds,
            samples = p.Hands,
            deals = p.Deals,
            bbPer100 = Math.Round(p.BigBlindsPer100(options.BigBlind), 2),
            bbPer100Margin95 = Math.Round(p.BigBlindsPer100Margin(options.BigBlind), 2),
        }),
    });
}
