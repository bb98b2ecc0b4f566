/*
 * Answers one odds request: it works out the chances of the given hands, or builds one of three
 * equity and strategy tables and writes it to a file. Run parses the arguments and tries the table
 * options first; otherwise it reads hands, board and dead cards through ReadCards, turns them into
 * bit masks, calls Odds.Calculate and hands the result to Print or ToJson. A table run probes its
 * path with WriteProblem, computes, and saves the finished text at the end. Results go to the
 * output writer, progress and problems to the error writer, and a UsageException becomes one line
 * there with exit code 2.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using AppCore.Bots;
using MaskRank;

namespace AppCore.App;

/// <summary>
/// "odds": the chance of each hand to win, tie or lose once the board is out, dealt exactly when that is cheap enough
/// and sampled otherwise; also makes the pre-flop table the game ships.
/// </summary>
internal static class OddsCommand
{
    /// <summary>
    /// This is help text only: Run gives CommandLine.Parse its own lists of options, so a new
    /// option has to be entered in both places. The limits and defaults quoted from Odds follow its
    /// constants by themselves.
    /// </summary>
    public static readonly CommandHelp Help = new(
        "kestrel-holdem odds HAND HAND [HAND ...] [options]",
        "prints each hand's wins, ties, losses and equity (a HAND is two cards such as AsAd or Th9h, or ?? for a random hand)",
        [
            new("--board CARDS", "the board so far: 3, 4 or 5 cards such as 2c7d9h (default none)"),
            new("--dead CARDS", "cards out of play that neither a hand nor the board can get"),
            new("--samples N", $"deals to sample when dealing every board would take over {Odds.ExactLimit:N0} evaluations (default {Odds.DefaultSamples:N0})"),
            new("--seed S", "the seed of the sampled deals; the same seed gives the same figures (default 1)"),
            new("--json", "print one JSON object instead of the table"),
            new("--preflop-table FILE", "write the table of the 169 starting hands against 1 to 6 random hands to FILE instead"),
            new("--heads-up-table FILE", "write the exact all-in equity of each starting hand against each other one to FILE instead (about 6 minutes of one core, spread over all)"),
            new("--push-fold-table FILE", "write the push-or-fold chart for 1 to 15 big blinds, solved from the shipped heads-up equities, to FILE instead (about 4 minutes of one core, spread over all)"),
            CommandHelp.HelpOption,
        ]);

    /// <summary>The samples of each multiway column of the pre-flop table unless --samples says otherwise.</summary>
    public const long PreflopSamples = 2_000_000;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Returns 0 after help, figures or a written table, and 2 for a usage error or a table that
    /// could not be saved. Exceptions that are not turned into a UsageException pass through to the
    /// caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Comes before parsing, so a request for help is answered whatever else is on the line.
        if (CommandLine.AsksForHelp(args))
        {
            Help.WriteTo(output);
            return 0;
        }

        try
        {
            // The first list holds the options that carry a value, the second the bare flags.
            var line = CommandLine.Parse(args, ["--board", "--dead", "--samples", "--seed", "--preflop-table", "--heads-up-table", "--push-fold-table"], ["--json"]);
            // The lower bound of 0 matters for the cast below: a negative long would turn into a
            // huge ulong, and the seed printed with the result would not be the one typed.
            long seedNumber = line.GetLong("--seed", 1, 0, long.MaxValue);
            var seed = (ulong)seedNumber;
            // The three table options are tried in this order and each branch returns, so if
            // several are given the first one tested here decides.
            if (line.Get("--preflop-table") is { } path)
            {
                if (line.Positional.Count > 0) throw new UsageException("--preflop-table takes no hands.");
                // The same option has another default here than for hands on the command line. It
                // governs the sampled columns only, as the column against one opponent is dealt
                // exactly.
                long tableSamples = line.GetLong("--samples", PreflopSamples, 1, Odds.MaxSamples);
                // The table takes many minutes: a path it cannot write is told before, not after.
                if (WriteProblem(path) is { } problem) throw new UsageException($"cannot write {path}: {problem}");
                return WritePreflopTable(path, tableSamples, seed, output, errors);
            }

            if (line.Get("--heads-up-table") is { } headsUpPath)
            {
                if (line.Positional.Count > 0) throw new UsageException("--heads-up-table takes no hands.");
                if (WriteProblem(headsUpPath) is { } problem) throw new UsageException($"cannot write {headsUpPath}: {problem}");
                return WriteHeadsUpTable(headsUpPath, output, errors);
            }

            if (line.Get("--push-fold-table") is { } chartPath)
            {
                if (line.Positional.Count > 0) throw new UsageException("--push-fold-table takes no hands.");
                if (WriteProblem(chartPath) is { } problem) throw new UsageException($"cannot write {chartPath}: {problem}");
                return WritePushFoldTable(chartPath, output, errors);
            }

            long samples = line.GetLong("--samples", Odds.DefaultSamples, 1, Odds.MaxSamples);
            // Maps a card's number to the place that first used it. The hands, the board and the
            // dead cards share this one dictionary, which is how a clash between them is found and
            // both places are named.
            var used = new Dictionary<int, string>();
            // Stays in the order of line.Positional, because Print and ToJson pair names[i] with
            // result.Hands[i]. A null entry stands for a random hand.
            var hands = new List<ulong?>();
            foreach (var word in line.Positional)
            {
                if (word == "??")
                {
                    // A random hand claims no card in the dictionary, so ?? may be given more than
                    // once.
                    hands.Add(null);
                    continue;
                }

                var cards = ReadCards(word, $"the hand '{word}'", used);
                // ReadCards takes any number of cards, so the count is checked here: AsAdKh reads
                // cleanly as three cards and is refused at this point, while AsAs has already
                // failed as a repeated card.
                if (cards.Count != 2) throw new UsageException($"The hand '{word}' must be two cards, such as AsAd, not {cards.Count}.");
                hands.Add(MaskOf(cards));
            }

            // Read after the hands, so when a board card is also in a hand the message names the
            // hand first and the board second.
            var boardCards = line.Get("--board") is { } boardText ? ReadCards(boardText, $"the board '{boardText}'", used) : [];
            var deadCards = line.Get("--dead") is { } deadText ? ReadCards(deadText, $"the dead cards '{deadText}'", used) : [];
            // The counts are judged once all cards have been read, so a misspelt or repeated card
            // is reported before a wrong number of hands or board cards.
            if (hands.Count < 2) throw new UsageException($"At least 2 hands are needed, not {hands.Count}.");
            if (hands.Count > Odds.MaxHands) throw new UsageException($"At most {Odds.MaxHands} players fit at a table, not {hands.Count}.");
            // What passes is 0, 3, 4 or 5 cards: before the flop, flop, turn and river.
            if (boardCards.Count is 1 or 2 or > 5) throw new UsageException($"The board must be 3, 4 or 5 cards, not {boardCards.Count}.");

            ulong board = MaskOf(boardCards);
            ulong dead = MaskOf(deadCards);
            OddsResult result;
            try
            {
                // Calculate chooses between dealing everything and sampling, and result.Exact
                // tells which it was; samples and seed shape the figures only in the second case.
                result = Odds.Calculate(hands, board, dead, samples, seed);
            }
            catch (ArgumentException e)
            {
                // Turned into a UsageException so that input refused by the calculation ends like
                // other bad input, with one line and exit code 2.
                throw new UsageException(e.Message);
            }

            var names = line.Positional;
            // The names are shown as typed, but board and dead cards are spelled afresh from the
            // cards that were read.
            if (line.Has("--json")) output.WriteLine(ToJson(result, names, Text(boardCards), Text(deadCards), samples, seed));
            else Print(result, names, Text(boardCards), Text(deadCards), seed, output);
            return 0;
        }
        catch (UsageException e)
        {
            // One line, so a script sees exactly what went wrong.
            errors.WriteLine("odds: " + e.Message);
            return 2;
        }
    }

    // Reads cards strictly: every character must belong to a card, and no card may appear twice in the whole command.
    private static List<int> ReadCards(string text, string what, Dictionary<int, string> used)
    {
        // Empty or blank text gives an empty list and no error; judging the count is left to the
        // caller.
        var cards = new List<int>();
        int index = 0;
        while (true)
        {
            while (index < text.Length && text[index] == ' ') index++;
            // Tested after the spaces are skipped, so trailing spaces end the loop instead of
            // being read as a bad card.
            if (index >= text.Length) break;
            // NextCard moves index, so the start is kept to quote the faulty text from where the
            // card began.
            int start = index;
            int card;
            try
            {
                card = Hand.NextCard(text, ref index);
            }
            catch (ArgumentException)
            {
                // A thrown exception and a negative return both mean "no card"; this joins them so
                // that one message below serves both.
                card = -2;
            }

            if (card < 0)
            {
                // Quotes two characters at most and stays inside the text: if the last K of "AsK"
                // is refused, start is 2 and the end is min(3, 4) = 3, which gives "K".
                var bad = text[start..Math.Min(text.Length, start + 2)];
                throw new UsageException($"'{bad}' in {what} is not a card; cards read like As, Kd, Th, 10h or 7c.");
            }

            if (used.TryGetValue(card, out var where))
            {
                throw new UsageException($"{Hand.CardTable[card]} is given twice, in {where} and in {what}.");
            }

            // Recorded at once, before the next card is read, so a repeat inside the same word is
            // caught as well.
            used[card] = what;
            cards.Add(card);
        }

        return cards;
    }

    /// <summary>
    /// An empty list folds to 0, which is how "no board" and "no dead cards" reach Odds.Calculate.
    /// The mask loses the order of the cards, so Text works from the lists instead.
    /// </summary>
    private static ulong MaskOf(List<int> cards) => cards.Aggregate(0UL, (mask, card) => mask | Hand.Mask(card));

    private static void Print(OddsResult result, List<string> names, string board, string dead, ulong seed, TextWriter output)
    {
        var how = result.Exact
            ? $"exact: all {result.Deals:N0} deals"
            : $"sampled: {result.Deals:N0} deals, seed {seed}";
        output.WriteLine($"board: {(board.Length == 0 ? "-" : board)}   dead: {(dead.Length == 0 ? "-" : dead)}   {how}");
        // The header and the rows both test result.Exact, so the standard error column appears in
        // both or in neither; change their widths together.
        output.WriteLine(result.Exact
            ? "hand          win %    tie %  equity %            wins            ties          losses"
            : "hand          win %    tie %  equity %  std err %            wins            ties          losses");
        for (int i = 0; i < names.Count; i++)
        {
            var hand = result.Hands[i];
            // At least 1, so a result without deals prints 0 % and not NaN. Being a double it also
            // keeps the divisions below from dropping fractions: 3 wins in 4 deals print as
            // 75.000.
            double deals = Math.Max(1, result.Deals);
            var error = result.Exact ? "" : $"  {100 * hand.StandardError,9:F3}";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{names[i],-8} {100 * hand.Wins / deals,9:F3} {100 * hand.Ties / deals,8:F3} {100 * hand.Equity,9:F3}{error} {hand.Wins,15:N0} {hand.Ties,15:N0} {hand.Losses,15:N0}"));
        }
    }

    /// <summary>
    /// Looks the text up by card number, so two spellings of one card, such as Th and 10h, come out
    /// the same, in the order given.
    /// </summary>
    private static string Text(List<int> cards) => string.Concat(cards.Select(card => Hand.CardTable[card]));

    /// <summary>
    /// The property names of the anonymous objects are the JSON keys, so renaming one changes the
    /// output for whoever reads it. For an exact result samples and seed are written as 0, since
    /// neither had a part in it.
    /// </summary>
    private static string ToJson(OddsResult result, List<string> names, string board, string dead, long samples, ulong seed) =>
        JsonSerializer.Serialize(new
        {
            exact = result.Exact,
            deals = result.Deals,
            board,
            dead,
            samples = result.Exact ? 0 : samples,
            seed = result.Exact ? 0 : seed,
            hands = names.Select((name, i) => new
            {
                hand = name,
                wins = result.Hands[i].Wins,
                ties = result.Hands[i].Ties,
                losses = result.Hands[i].Losses,
                tieShare = result.Hands[i].TieShare,
                equity = result.Hands[i].Equity,
                standardError = result.Hands[i].StandardError,
            }),
        });

    // Opens the file for writing as the table will, without changing it; a file made only to try is taken away again.
    private static string? WriteProblem(string path)
    {
        // Asked first because opening a folder as a file would fail with a message about access,
        // which hides the real reason.
        if (Directory.Exists(path)) return "it is a folder";
        // Must be noted before the open below, which creates a missing file; afterwards the two
        // cases look alike.
        var existed = File.Exists(path);
        try
        {
            // OpenOrCreate leaves the content of an existing table alone, where Create would empty
            // it. The stream is closed at once, so the delete that follows does not meet an open
            // handle.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller sets this reason at the end of its own message, without a full stop; null
            // means the path could be opened.
            return e.Message.TrimEnd('.');
        }
    }

    // The table was long to make: a file that cannot be written is named, and the run's exit code says it failed.
    private static bool TryWrite(string path, string text, TextWriter errors)
    {
        try
        {
            // Replaces the whole file in one call. Callers come here with the complete text, so a
            // run that breaks off while computing leaves an older table as it was.
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"odds: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Gives one row per starting hand and one column per number of opponents. A single pocket
    /// stands for its whole starting hand, as suits are interchangeable while no board or dead card
    /// is fixed.
    /// </summary>
    private static int WritePreflopTable(string path, long samples, ulong seed, TextWriter output, TextWriter errors)
    {
        var started = DateTime.UtcNow;
        var text = new StringBuilder();
        text.AppendLine("# Pre-flop equity in percent of each of the 169 starting hands against 1 to 6 random hands (pots won, splits counted by their share).");
        text.AppendLine("# vs1: exact, every opponent pocket and every board dealt (1,225 pockets x 1,712,304 boards per hand).");
        // A share between 0 and 1 has a standard deviation of at most 0.5, so the mean of n deals
        // is off by at most 0.5 / √n: for 2,000,000 samples 0.5 / 1414.2 = 0.00035, printed as
        // 0.035 points.
        text.AppendLine($"# vs2-vs6: sampled, {samples:N0} random deals per cell, seed {seed}; the standard error of a cell is at most {100 * 0.5 / Math.Sqrt(samples):F3} points.");
        // Adds --samples and --seed only where they differ from the defaults, so the recorded
        // command makes the same figures again.
        text.AppendLine("# Made by: dotnet run -c Release --project app -- odds --preflop-table handeval/bitmask/PreflopEquity.csv" +
                        (samples == PreflopSamples ? "" : $" --samples {samples}") + (seed == 1 ? "" : $" --seed {seed}"));
        text.AppendLine("hand,vs1,vs2,vs3,vs4,vs5,vs6");
        foreach (var startingHand in PreflopEquity.StartingHands)
        {
            ulong cards = PreflopEquity.CardsOf(startingHand);
            var row = new StringBuilder(startingHand);
            for (int opponents = 1; opponents <= PreflopEquity.MaxOpponents; opponents++)
            {
                var hands = new List<ulong?> { cards };
                for (int o = 0; o < opponents; o++) hands.Add(null);
                // Lifting the limit forces the exact way against one opponent: 50 cards left give
                // 1,225 pockets, 48 left give 1,712,304 boards, together 2,097,572,400 deals. More
                // opponents keep the usual limit.
                var result = Odds.Calculate(hands, 0, 0, samples, seed, exactLimit: opponents == 1 ? long.MaxValue : Odds.ExactLimit);
                // Index 0 is the starting hand, added before its random opponents. The invariant
                // culture matters: a decimal comma would split the cell in two.
                row.Append(string.Create(CultureInfo.InvariantCulture, $",{100 * result.Hands[0].Equity:F2}"));
            }

            text.AppendLine(row.ToString());
            // Echoes the row as progress on the error writer, so the output writer gets just the
            // closing line.
            errors.WriteLine(row.ToString());
        }

        if (!TryWrite(path, text.ToString(), errors)) return 2;

        output.WriteLine($"wrote {path}: 169 starting hands against 1 to 6 random hands in {(DateTime.UtcNow - started).TotalSeconds:F0} s");
        return 0;
    }

    private static int WriteHeadsUpTable(string path, TextWriter output, TextWriter errors)
    {
        var started = DateTime.UtcNow;
        // Compute reports progress as a share of 1, hence the factor 100, and returns the cells
        // already in percent.
        var (percent, matchups) = HeadsUpEquity.Compute(progress: share => errors.WriteLine($"{100 * share:F0} % of the pairs of pockets dealt"));
        // Taken before the text is built, because the header quotes it.
        var seconds = (DateTime.UtcNow - started).TotalSeconds;
        var text = new StringBuilder();
        text.AppendLine("# All-in equity in percent of each starting hand (row) against each other one (column), heads-up before the flop; splits count half.");
        text.AppendLine($"# Exact: each of the {matchups:N0} pairs of pockets that differ by more than a relabelling of the suits is dealt every one of the 1,712,304 boards,");
        text.AppendLine("# and a cell averages the pairs of pockets of its two hands that share no card, each as often as it is dealt. The lower triangle is 100 minus the upper.");
        text.AppendLine($"# Made by: dotnet run -c Release --project app -- odds --heads-up-table handeval/bitmask/HeadsUpEquity.csv (took {seconds:F0} s on {Environment.ProcessorCount} cores)");
        // Columns follow the same StartingHands order as the rows, so percent[row, column] lines
        // up with both labels.
        text.AppendLine("hand," + string.Join(',', PreflopEquity.StartingHands));
        for (int row = 0; row < HeadsUpEquity.Hands; row++)
        {
            var line = new StringBuilder(PreflopEquity.StartingHands[row]);
            for (int column = 0; column < HeadsUpEquity.Hands; column++)
            {
                line.Append(string.Create(CultureInfo.InvariantCulture, $",{percent[row, column]:F2}"));
            }

            text.AppendLine(line.ToString());
        }

        if (!TryWrite(path, text.ToString(), errors)) return 2;

        output.WriteLine($"wrote {path}: 169 x 169 heads-up equities from {matchups:N0} pairs of pockets in {seconds:F0} s");
        return 0;
    }

    private static int WritePushFoldTable(string path, TextWriter output, TextWriter errors)
    {
        var started = DateTime.UtcNow;
        // Works from the shipped heads-up equities and computes none here, so a changed heads-up
        // table has to be shipped before this chart follows it. The one solver serves all the
        // parallel calls below, so its solve methods must not write to shared state.
        var solver = new PushFoldSolver(HeadsUpEquity.LoadShipped());
        var spots = PushFoldChart.Antes.SelectMany(ante => PushFoldChart.Stacks.Select(stack => (ante, stack))).ToArray();
        var solutions = new PushFoldSolution[spots.Length];
        // Each iteration fills only its own slot, so no lock is needed and the order matches spots
        // however the threads run. Parallel.For returns when all are done, so later steps see a
        // full array.
        Parallel.For(0, spots.Length, i => solutions[i] = solver.Solve(spots[i].stack, spots[i].ante));
        // Range takes a start and a count: with MostBehind at 9 it yields 8 values, 2 to 9. One
        // player behind is the heads-up case, solved above.
        var firstInSpots = spots.SelectMany(spot => Enumerable.Range(2, PushFoldChart.MostBehind - 1).Select(behind => (spot.ante, spot.stack, behind))).ToArray();
        var firstIn = new FirstInSolution[firstInSpots.Length];
        Parallel.For(0, firstInSpots.Length, i => firstIn[i] = solver.SolveFirstIn(firstInSpots[i].stack, firstInSpots[i].ante, firstInSpots[i].behind));
        foreach (var s in solutions)
        {
            // Finds a spot's first-in results by the ante and stack they carry, so the solver must
            // hand these back unchanged. Max throws on an empty sequence, so each spot needs at
            // least one such result.
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ante {s.Ante}, {s.Stack} bb: {s.Passes} passes, gains {s.PusherGain:F6} / {s.CallerGain:F6} bb; first in with more behind, gains up to {firstIn.Where(f => f.Ante == s.Ante && f.Stack == s.Stack).Max(f => f.PusherGain):F6} bb"));
        }
        var seconds = (DateTime.UtcNow - started).TotalSeconds;
        // The largest gain left to either side in any heads-up spot. It goes into the chart's
        // notes and the closing line as the measured bound on how far the strategies are from
        // their best answers.
        var worst = solutions.Max(s => Math.Max(s.PusherGain, s.CallerGain));
        var worstFirstIn = firstIn.Max(f => f.PusherGain);
        // These lines explain the chart inside its own file. The gains and the time are measured
        // in this run, but figures such as "1,000 rounds" and "behind 2 to 9" are plain text and
        // must be kept in step with the solver and MostBehind by hand.
        string[] method =
        [
            "Push or fold before the flop, heads-up: the small blind (0.5) pushes all in or folds, the big blind (1) calls or folds.",
            "stack: the effective stack in big blinds, blinds included; ante: the dead money in the pot beyond the blinds, in big blinds.",
            "Solved from the exact heads-up all-in equities of handeval/bitmask/HeadsUpEquity.csv, with exact card removal, by regret matching",
            "(regrets kept non-negative, strategies averaged with rising weights) until neither side gains by deviating:",
            string.Create(CultureInfo.InvariantCulture, $"gain bb is the most that side could win, in big blinds a hand, by its best answer to the other (here at most {worst:F6} before the cells are rounded to whole percents)."),
            "A hand's cell is how often in percent it pushes (or calls); range % is the share of the 1,326 pockets so played.",
            "Lines with behind 2 to 9 push first in with that many players still to act, the last two the blinds: each of them calls with his best",
            "answer to the pushing range, priced by his own blind, and the pusher answers them all, the first call ending the action (no overcalls);",
            "1,000 rounds of fictitious play, later rounds weighing more; the averaged range is written the short way (\"A2s+\" is A2s to AKs,",
            string.Create(CultureInfo.InvariantCulture, $"\"QTs:87\" pushes QTs 87 % of the time); gain bb is what the pusher could still win against the averaged calls (here at most {worstFirstIn:F6})."),
            $"Made by: dotnet run -c Release --project app -- odds --push-fold-table bots/PushFold/PushFoldChart.csv (took {seconds:F0} s on {Environment.ProcessorCount} cores)",
        ];
        if (!TryWrite(path, PushFoldChart.Write(solutions, firstIn, method), errors)) return 2;

        output.WriteLine($"wrote {path}: push and call ranges of {spots.Length} stacks and antes and {firstIn.Length} first-in ranges in {seconds:F0} s, every side within {worst:F6} bb of its best answer heads-up, {worstFirstIn:F6} bb first in with more behind");
        return 0;
    }
}
