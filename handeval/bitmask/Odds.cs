using System.Numerics;

namespace MaskRank;

/// <summary>
/// Works out how often each of several hold'em hands wins, ties and loses once the board is complete: by dealing
/// every board (and every pocket of a random hand) when that takes few enough evaluations, by seeded random deals
/// otherwise.
/// </summary>
/// <remarks>
/// The counts of an exact run are the same on any number of threads; a sampled run deals its samples in fixed chunks,
/// each from its own generator seeded from the run's seed, so one seed gives one result on any machine.
/// </remarks>
public static class Odds
{
    /// <summary>The most evaluations (deals times hands) an exact run may take; above it the deals are sampled.</summary>
    public const long ExactLimit = 200_000_000;

    /// <summary>The most hands at one table: 23 pockets and a board use 51 of the 52 cards.</summary>
    public const int MaxHands = 23;

    /// <summary>The samples of a sampled run unless the caller asks for another number.</summary>
    public const long DefaultSamples = 1_000_000;

    /// <summary>The most samples a run takes.</summary>
    public const long MaxSamples = 1_000_000_000;

    private const int SampleChunks = 256;

    /// <summary>Works out the odds of the hands.</summary>
    /// <param name="hands">Each hand's two-card mask, or null for a random hand dealt from the unseen cards.</param>
    /// <param name="board">The board cards so far: none, three, four or five.</param>
    /// <param name="dead">Cards out of play that no hand holds and the board cannot get.</param>
    /// <param name="samples">The deals of a sampled run, from 1 to <see cref="MaxSamples"/>.</param>
    /// <param name="seed">The seed of a sampled run's deals.</param>
    /// <param name="maxThreads">The most threads to use; -1 for all cores.</param>
    /// <param name="cancellation">Stops the run between deals, throwing <see cref="OperationCanceledException"/>.</param>
    /// <param name="exactLimit">The most evaluations to deal every board for; above it the deals are sampled.</param>
    /// <returns>The counts and equities of every hand, in the order given.</returns>
    /// <exception cref="ArgumentException">The hands, board or dead cards are not a deal that can be played out.</exception>
    public static OddsResult Calculate(
        IReadOnlyList<ulong?> hands,
        ulong board,
        ulong dead = 0,
        long samples = DefaultSamples,
        ulong seed = 1,
        int maxThreads = -1,
        CancellationToken cancellation = default,
        long exactLimit = ExactLimit)
    {
        var plan = Plan(hands, board, dead, samples) with { Limit = exactLimit };
        var options = new ParallelOptions { MaxDegreeOfParallelism = maxThreads, CancellationToken = cancellation };
        var tally = plan.Exact ? Enumerate(plan, options) : Sample(plan, samples, seed, options);
        return tally.ToResult(plan.Exact);
    }

    /// <summary>
    /// Deals every remaining board to fixed hands on the calling thread alone, the way an exact run does it on each of
    /// its threads; for measuring the evaluation rate of an enumeration.
    /// </summary>
    /// <param name="hands">The two-card masks of the hands.</param>
    /// <param name="board">The board cards so far.</param>
    /// <returns>The counts and equities of every hand.</returns>
    /// <exception cref="ArgumentException">The hands and board are not a deal that can be played out.</exception>
    public static OddsResult EnumerateOnOneThread(IReadOnlyList<ulong> hands, ulong board)
    {
        var plan = Plan(hands.Select(h => (ulong?)h).ToList(), board, 0, DefaultSamples);
        var tally = new Tally(hands.Count);
        EnumerateBoards(plan.Deck, 0, plan.MissingBoard, plan.Board, plan.Holes, tally);
        return tally.ToResult(exact: true);
    }

    /// <summary>The number of evaluations an exact run of these hands would take.</summary>
    /// <param name="hands">Each hand's two-card mask, or null for a random hand.</param>
    /// <param name="board">The board cards so far.</param>
    /// <param name="dead">The dead cards.</param>
    /// <returns>The evaluations, or <see cref="long.MaxValue"/> when more than one hand is random.</returns>
    /// <exception cref="ArgumentException">The hands, board or dead cards are not a deal that can be played out.</exception>
    public static long ExactEvaluations(IReadOnlyList<ulong?> hands, ulong board, ulong dead = 0) =>
        Plan(hands, board, dead, DefaultSamples).Evaluations;

    private static DealPlan Plan(IReadOnlyList<ulong?> hands, ulong board, ulong dead, long samples)
    {
        if (hands.Count < 2) throw new ArgumentException($"Odds need at least 2 hands, not {hands.Count}.");
        if (hands.Count > MaxHands) throw new ArgumentException($"At most {MaxHands} hands fit at one table, not {hands.Count}.");
        if (samples < 1 || samples > MaxSamples) throw new ArgumentException($"The samples must be from 1 to {MaxSamples}, not {samples}.");
        const ulong deck = (1UL << Hand.NumberOfCards) - 1;
        if (((board | dead) & ~deck) != 0) throw new ArgumentException("A card mask has bits beyond the deck.");
        int boardCards = BitOperations.PopCount(board);
        if (boardCards is 1 or 2 or > 5) throw new ArgumentException($"A board has 0, 3, 4 or 5 cards, not {boardCards}.");
        if ((board & dead) != 0) throw new ArgumentException($"{Hand.MaskToString(board & dead)} is both on the board and dead.");

        ulong used = board | dead;
        var holes = new HandKey[hands.Count];
        var random = new List<int>();
        for (int i = 0; i < hands.Count; i++)
        {
            if (hands[i] is not { } hand)
            {
                random.Add(i);
                continue;
            }

            if ((hand & ~deck) != 0 || BitOperations.PopCount(hand) != 2) throw new ArgumentException($"Hand {i + 1} must hold exactly two cards.");
            if ((hand & used) != 0) throw new ArgumentException($"{Hand.MaskToString(hand & used)} is dealt twice.");
            used |= hand;
            holes[i] = HandKey.Of(hand);
        }

        int left = Hand.NumberOfCards - BitOperations.PopCount(used);
        int missing = 5 - boardCards;
        if (left < missing + (2 * random.Count))
        {
            throw new ArgumentException($"Only {left} cards are left, too few for the board and {random.Count} random hands.");
        }

        var remaining = new int[left];
        int n = 0;
        for (int card = 0; card < Hand.NumberOfCards; card++)
        {
            if ((used & (1UL << card)) == 0) remaining[n++] = card;
        }

        long evaluations = random.Count switch
        {
            0 => Choose(left, missing) * hands.Count,
            1 => Choose(left, 2) * Choose(left - 2, missing) * hands.Count,
            _ => long.MaxValue,
        };
        return new DealPlan(holes, [.. random], HandKey.Of(board), missing, remaining, evaluations);
    }

    private static Tally Enumerate(DealPlan plan, ParallelOptions options)
    {
        var total = new Tally(plan.Holes.Length);
        if (plan.Random.Length == 1)
        {
            // Every pocket of the random hand, each with every board the rest of the deck gives.
            int[] deck = plan.Deck;
            int pairs = deck.Length * (deck.Length - 1) / 2;
            Parallel.For(0, pairs, options, () => new Worker(plan), (pair, _, worker) =>
            {
                (int a, int b) = PairOf(pair, deck.Length);
                int n = 0;
                for (int i = 0; i < deck.Length; i++)
                {
                    if (i != a && i != b) worker.PairDeck[n++] = deck[i];
                }

                worker.Holes[plan.Random[0]] = HandKey.Empty.Add(deck[a]).Add(deck[b]);
                EnumerateBoards(worker.PairDeck, 0, plan.MissingBoard, plan.Board, worker.Holes, worker.Tally);
                return worker;
            }, worker => total.AddLocked(worker.Tally));
            return total;
        }

        if (plan.MissingBoard == 0)
        {
            Showdown(plan.Board, plan.Holes, total);
            return total;
        }

        // One task per first board card; the rest of the board comes from the cards after it.
        Parallel.For(0, plan.Deck.Length - plan.MissingBoard + 1, options, () => new Worker(plan), (first, _, worker) =>
        {
            var board = plan.Board.Add(plan.Deck[first]);
            EnumerateBoards(plan.Deck, first + 1, plan.MissingBoard - 1, board, worker.Holes, worker.Tally);
            return worker;
        }, worker => total.AddLocked(worker.Tally));
        return total;
    }

    private static void EnumerateBoards(int[] deck, int start, int missing, HandKey board, HandKey[] holes, Tally tally)
    {
        if (missing == 0)
        {
            Showdown(board, holes, tally);
            return;
        }

        if (missing == 1)
        {
            if (holes.Length == 2)
            {
                LastCardHeadsUp(deck, start, board, holes[0], holes[1], tally);
                return;
            }

            for (int i = start; i < deck.Length; i++)
            {
                Showdown(board.Add(deck[i]), holes, tally);
            }

            return;
        }

        for (int i = start; i <= deck.Length - missing; i++)
        {
            EnumerateBoards(deck, i + 1, missing - 1, board.Add(deck[i]), holes, tally);
        }
    }

    // Two hands, the most common run, counted in registers: the general showdown's arrays cost more than the lookups.
    private static void LastCardHeadsUp(int[] deck, int start, HandKey board, HandKey first, HandKey second, Tally tally)
    {
        long firstWins = 0, secondWins = 0, splits = 0;
        for (int i = start; i < deck.Length; i++)
        {
            var full = board.Add(deck[i]);
            uint a = (full + first).Value;
            uint b = (full + second).Value;
            if (a > b) firstWins++;
            else if (b > a) secondWins++;
            else splits++;
        }

        tally.Deals += firstWins + secondWins + splits;
        tally.Wins[0] += firstWins;
        tally.Wins[1] += secondWins;
        tally.Splits[2] += splits;
        tally.Splits[Tally.SplitSizes + 2] += splits;
    }

    private static Tally Sample(DealPlan plan, long samples, ulong seed, ParallelOptions options)
    {
        var total = new Tally(plan.Holes.Length);
        int dealt = plan.MissingBoard + (2 * plan.Random.Length);
        Parallel.For(0, SampleChunks, options, () => new Worker(plan), (chunk, _, worker) =>
        {
            long count = (samples / SampleChunks) + (chunk < samples % SampleChunks ? 1 : 0);
            var random = new SplitMix(seed, (ulong)chunk);
            int[] deck = worker.Deck;
            plan.Deck.CopyTo(deck, 0);
            for (long s = 0; s < count; s++)
            {
                if ((s & 0xFFF) == 0) options.CancellationToken.ThrowIfCancellationRequested();

                // A partial shuffle of the unseen cards: the first cards of the array are this deal's. The array stays
                // a permutation, so the next deal may shuffle it again from where it is.
                for (int j = 0; j < dealt; j++)
                {
                    int k = j + random.Below(deck.Length - j);
                    (deck[j], deck[k]) = (deck[k], deck[j]);
                }

                var board = plan.Board;
                for (int j = 0; j < plan.MissingBoard; j++)
                {
                    board = board.Add(deck[j]);
                }

                for (int r = 0; r < plan.Random.Length; r++)
                {
                    int at = plan.MissingBoard + (2 * r);
                    worker.Holes[plan.Random[r]] = HandKey.Empty.Add(deck[at]).Add(deck[at + 1]);
                }

                Showdown(board, worker.Holes, worker.Tally);
            }

            return worker;
        }, worker => total.AddLocked(worker.Tally));
        return total;
    }

    private static void Showdown(HandKey board, HandKey[] holes, Tally tally)
    {
        uint[] values = tally.Values;
        uint best = 0;
        int winners = 0;
        for (int i = 0; i < holes.Length; i++)
        {
            uint value = (board + holes[i]).Value;
            values[i] = value;
            if (value > best)
            {
                best = value;
                winners = 1;
            }
            else if (value == best)
            {
                winners++;
            }
        }

        tally.Deals++;
        if (winners == 1)
        {
            int winner = Array.IndexOf(values, best);
            tally.Wins[winner]++;
            return;
        }

        // Splits are counted by how many took part, so that the shares are summed exactly at the end.
        for (int i = 0; i < holes.Length; i++)
        {
            if (values[i] == best) tally.Splits[(i * Tally.SplitSizes) + winners]++;
        }
    }

    private static long Choose(int n, int k)
    {
        long result = 1;
        for (int i = 0; i < k; i++)
        {
            result = result * (n - i) / (i + 1);
        }

        return result;
    }

    // The pair of positions, first below second, that a running number stands for.
    private static (int First, int Second) PairOf(int pair, int cards)
    {
        int first = 0;
        int row = cards - 1;
        while (pair >= row)
        {
            pair -= row;
            first++;
            row--;
        }

        return (first, first + 1 + pair);
    }

    private sealed record DealPlan(HandKey[] Holes, int[] Random, HandKey Board, int MissingBoard, int[] Deck, long Evaluations)
    {
        public long Limit { get; init; } = ExactLimit;

        public bool Exact => Evaluations <= Limit;
    }

    // What one thread owns: its copy of the pockets (random ones are dealt into it), its deck and its counts.
    private sealed class Worker(DealPlan plan)
    {
        public HandKey[] Holes { get; } = (HandKey[])plan.Holes.Clone();

        public int[] Deck { get; } = new int[plan.Deck.Length];

        // The unseen cards less the random hand's pocket, when every pocket is dealt in turn.
        public int[] PairDeck { get; } = new int[Math.Max(0, plan.Deck.Length - 2)];

        public Tally Tally { get; } = new(plan.Holes.Length);
    }

    private sealed class Tally(int hands)
    {
        public long Deals;

        public long[] Wins { get; } = new long[hands];

        public const int SplitSizes = MaxHands + 1;

        // Per hand, the deals it split with 2, 3, ... hands in all.
        public long[] Splits { get; } = new long[hands * SplitSizes];

        public uint[] Values { get; } = new uint[hands];

        public void AddLocked(Tally other)
        {
            lock (this)
            {
                Deals += other.Deals;
                for (int i = 0; i < Wins.Length; i++)
                {
                    Wins[i] += other.Wins[i];
                }

                for (int i = 0; i < Splits.Length; i++)
                {
                    Splits[i] += other.Splits[i];
                }
            }
        }

        public OddsResult ToResult(bool exact)
        {
            var hands = new HandOdds[Wins.Length];
            for (int i = 0; i < hands.Length; i++)
            {
                long ties = 0;
                double tieShare = 0;
                double squares = Wins[i];
                for (int size = 2; size < SplitSizes; size++)
                {
                    long splits = Splits[(i * SplitSizes) + size];
                    ties += splits;
                    tieShare += splits / (double)size;
                    squares += splits / (double)(size * size);
                }

                double equity = Deals == 0 ? 0 : (Wins[i] + tieShare) / Deals;
                double error = 0;
                if (!exact && Deals > 1)
                {
                    // Each deal pays this hand 1, 1/n or 0 of a pot; the error of their mean.
                    double variance = Math.Max(0, (squares / Deals) - (equity * equity));
                    error = Math.Sqrt(variance / (Deals - 1));
                }

                hands[i] = new HandOdds(Wins[i], ties, Deals - Wins[i] - ties, tieShare, equity, error);
            }

            return new OddsResult(exact, Deals, hands);
        }
    }

    // SplitMix64: small, fast and good enough for dealing cards; each chunk's stream starts from the seed and the
    // chunk's number.
    private struct SplitMix(ulong seed, ulong stream)
    {
        private ulong state = (seed * 0x9E3779B97F4A7C15) ^ ((stream + 1) * 0xD1B54A32D192ED03);

        public int Below(int bound)
        {
            // The high bits times the bound: Lemire's multiply-shift, whose bias at 52 cards is below 2^-58.
            return (int)((Next() >> 32) * (ulong)bound >> 32);
        }

        private ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            return z ^ (z >> 31);
        }
    }
}

/// <summary>The outcome of one hand over all deals of an odds run.</summary>
/// <param name="Wins">The deals this hand won alone.</param>
/// <param name="Ties">The deals this hand split with others.</param>
/// <param name="Losses">The deals another hand won.</param>
/// <param name="TieShare">The pots won through splits, in whole pots: each 3-way split counting a third.</param>
/// <param name="Equity">Its share of all pots, from 0 to 1: the wins plus each split's fraction, over the deals.</param>
/// <param name="StandardError">The standard error of the equity of a sampled run; 0 for an exact one.</param>
public sealed record HandOdds(long Wins, long Ties, long Losses, double TieShare, double Equity, double StandardError);

/// <summary>The outcome of an odds run.</summary>
/// <param name="Exact">True when every deal was played out; false when the deals were sampled.</param>
/// <param name="Deals">The deals played out or sampled.</param>
/// <param name="Hands">Each hand's outcome, in the order the hands were given.</param>
public sealed record OddsResult(bool Exact, long Deals, IReadOnlyList<HandOdds> Hands);
