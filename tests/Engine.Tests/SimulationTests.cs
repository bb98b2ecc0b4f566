using AppCore.Engine;
using AppCore.Engine.Headless;

namespace Engine.Tests;

public class SimulationTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_run_has_no_errors_and_conserves_every_chip(int players)
    {
        var report = Simulation.Run(new SimulationOptions { Hands = 1500, Players = players, Seed = 5 });
        Assert.Equal((0L, 0L), (report.Errors, report.ConservationViolations));
        Assert.Equal(report.ChipsBefore, report.ChipsAfter);
        Assert.Equal(report.Hands, report.Showdowns + report.FoldWins);
        Assert.True(report.Showdowns > 0 && report.FoldWins > 0);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        static string Summary(ulong seed)
        {
            var r = Simulation.Run(new SimulationOptions { Hands = 300, Players = 6, Seed = seed });
            return $"{r.Showdowns} {r.ChipsAfter} {string.Join(",", r.HandTypes)} {string.Join(",", r.Seats.Select(s => s.ChipsWon))}";
        }
        Assert.Equal(Summary(42), Summary(42));
        Assert.NotEqual(Summary(42), Summary(43));
    }
}

public class SimplePolicyTests
{
    [Fact]
    public void Maniacs_raise_the_least_four_times_a_betting_round_then_call_and_never_fold()
    {
        var seen = new List<(int Round, int Id, AppCore.Engine.BetType Action, long Added)>();
        var clock = new AppCore.Platform.Timing.ManualClock(new AppCore.Platform.Timing.Scheduler());
        using var table = new HeadlessTable(clock, AppCore.Platform.Logging.Log.Null, new AppCore.Engine.RandomCardDraw(new AppCore.Platform.Randomness.SeededRandom(3)));
        var game = table.Game;
        game.Init(14, 50, 100);
        game.SetPlayers([new(0, "A", null, false, 1_000_000, 0), new(1, "B", null, false, 1_000_000, 1)]);
        table.SetPolicy(0, new ManiacPolicy());
        table.SetPolicy(1, new ManiacPolicy());
        game.ActionTaken += (player, action) => seen.Add((game.Hand.Street, player.id, action, game.Hand.LastAdded));
        Assert.True(table.PlayHand().Finished);

        foreach (var round in seen.GroupBy(s => s.Round))
        {
            foreach (var seat in round.GroupBy(s => s.Id))
                Assert.Equal(ManiacPolicy.RaisesPerRound, seat.Count(s => s.Action == AppCore.Engine.BetType.RAISE));
            // The round is closed by a call, once both have raised four times.
            Assert.Equal(AppCore.Engine.BetType.CALL, round.Last().Action);
        }
        Assert.Equal(4, seen.Select(s => s.Round).Distinct().Count());
        Assert.DoesNotContain(seen, s => s.Action == AppCore.Engine.BetType.FOLD);
        // With nothing to call the least bet is a big blind, not a chip.
        Assert.Contains(seen, s => s.Round == 1 && s.Action == AppCore.Engine.BetType.RAISE && s.Added == 100);
    }

    // Results 100, -100, 300, -300: mean 0, sample variance 66,666.7, standard error 129.1 chips; 1.96 of them is
    // 253.0 chips, which at a big blind of 100 is 253.0 big blinds per 100 hands.
    [Fact]
    public void The_interval_is_1_96_standard_errors_of_the_per_hand_mean()
    {
        Assert.Equal(253.03, SeatReport.Margin(4, 0, 2 * 100.0 * 100 + 2 * 300.0 * 300, 100), 2);
        Assert.Equal(0, SeatReport.Margin(1, 100, 10_000, 100));
    }
}

public class SimulationStopTests
{
    /// <summary>Plays at random and asks the run to stop at the given turn of the whole run, mid-hand.</summary>
    private sealed class StopAtTurn(ISeatPolicy inner, Func<bool> turnTaken) : ISeatPolicy
    {
        public void OnTurn(AppCore.Engine.PlayerView seat)
        {
            turnTaken();
            inner.OnTurn(seat);
        }
    }

    [Fact]
    public void A_stopped_run_finishes_the_hand_in_play_and_reports_exactly_the_hands_played()
    {
        using var stop = new CancellationTokenSource();
        var turns = 0;
        var stopped = Simulation.Run(new SimulationOptions
        {
            Hands = 1000,
            Players = 6,
            Seed = 9,
            Stop = stop.Token,
            PolicyFor = seat => new StopAtTurn(new RandomPolicy(seat.Random), () =>
            {
                if (++turns == 400) stop.Cancel();
                return true;
            }),
        });

        Assert.True(stopped.Stopped);
        Assert.InRange(stopped.Hands, 2, 999);
        // The hand that was in play when the stop came was played out and paid, not cut off.
        Assert.Equal((0L, 0L), (stopped.Errors, stopped.ConservationViolations));
        Assert.Equal(stopped.Hands, stopped.Showdowns + stopped.FoldWins);

        // The same hands, asked for up front, give the same counts: the stop only shortens the run.
        var whole = Simulation.Run(new SimulationOptions { Hands = (int)stopped.Hands, Players = 6, Seed = 9 });
        Assert.False(whole.Stopped);
        Assert.Equal(Counts(whole), Counts(stopped));
    }

    private static string Counts(SimulationReport r) =>
        $"{r.Hands} {r.Showdowns} {r.FoldWins} {r.ChipsAfter} {string.Join(",", r.HandTypes)} " +
        string.Join(",", r.Seats.Select(s => $"{s.HandsPlayed}/{s.ChipsWon}/{s.Folds}/{s.Checks}/{s.Calls}/{s.Raises}/{s.AllIns}"));
}

public class DuplicateRunTests
{
    /// <summary>Checks or calls every time, and writes down its seat's cards, the board and the stacks it saw.</summary>
    private sealed class Recorder(string name, Dictionary<(string Policy, int Seat, int Hand), string> dealt, List<long> startStacks) : ISeatPolicy
    {
        private int _hand = -1;

        public void Watch(PlayerView seat) =>
            seat.HandEnded += _ => dealt[(name, seat.SeatId, seat.HandNumber)] = string.Join(' ', seat.HoleCards) + " | " + string.Join(' ', seat.Board);

        public void OnTurn(PlayerView seat)
        {
            if (_hand != seat.HandNumber)
            {
                // What each seat has left plus what it has put in is the stack it started the hand with.
                _hand = seat.HandNumber;
                startStacks.AddRange(seat.Seats.Select(s => s.Money + s.BetInHand));
            }
            var (amount, type) = CallPolicy.Choose(seat);
            seat.Act(amount, type);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void Each_deck_is_dealt_twice_with_the_policies_swapped_from_reset_stacks(int players)
    {
        var dealt = new Dictionary<(string Policy, int Seat, int Hand), string>();
        var startStacks = new List<long>();
        var names = Enumerable.Range(0, players).Select(i => i % 2 == 0 ? "a" : "b").ToList();
        var report = Simulation.Run(new SimulationOptions
        {
            Hands = 200,
            Players = players,
            Seed = 4,
            ResetStacks = 100,
            Duplicate = true,
            PolicyNames = names,
            PolicyFor = seat => new Recorder(seat.Policy, dealt, startStacks),
        });

        Assert.Equal((200L, 0L, 0L), (report.Hands, report.Errors, report.ConservationViolations));
        Assert.All(startStacks, stack => Assert.Equal(100 * 100, stack));
        // The second deal of every deck gives each seat the cards and the board of the first, with the other policy in it.
        for (var hand = 1; hand <= 100; hand++)
        {
            for (var seat = 0; seat < players; seat++)
            {
                var first = dealt[(names[seat], seat, hand)];
                Assert.Equal(first, dealt[(names[seat] == "a" ? "b" : "a", seat, hand)]);
                Assert.Matches(@"^\S+ \S+ \| \S+ \S+ \S+ \S+ \S+$", first);
            }
        }
        // Different decks from pair to pair.
        Assert.NotEqual(dealt[("a", 0, 1)], dealt[("a", 0, 2)]);
        Assert.Equal([1, 1, 2, 2], report.Seats.Select(s => s.Deal).Distinct().SelectMany(d => new[] { d, d }));
    }

    [Fact]
    public void A_fixed_strategy_against_itself_scores_exactly_nothing_over_each_pair()
    {
        var report = Simulation.Run(new SimulationOptions
        {
            Hands = 400,
            Players = 2,
            Seed = 8,
            ResetStacks = 100,
            Duplicate = true,
            PolicyNames = ["a", "b"],
            PolicyFor = _ => new CallPolicy(),
        });

        // The same play with the sides swapped gives each side back what it lost: every pair adds up to 0.
        Assert.Equal(200, report.Policies[0].Hands);
        Assert.All(report.Policies, p => Assert.Equal((0.0, 0.0), (p.BigBlindsPer100(100), p.BigBlindsPer100Margin(100))));
        Assert.Contains(report.Seats, s => s.ChipsWon != 0);
    }

    [Fact]
    public void Reset_stacks_start_every_hand_at_the_same_depth_without_a_duplicate()
    {
        var startStacks = new List<long>();
        var dealt = new Dictionary<(string Policy, int Seat, int Hand), string>();
        var report = Simulation.Run(new SimulationOptions
        {
            Hands = 300,
            Players = 3,
            Seed = 2,
            ResetStacks = 40,
            PolicyFor = _ => new Recorder("", dealt, startStacks),
        });
        Assert.Equal((0L, 0L), (report.Errors, report.ConservationViolations));
        // Each of the three seats, at its first turn of each hand, saw all three stacks.
        Assert.Equal(300 * 3 * 3, startStacks.Count);
        Assert.All(startStacks, stack => Assert.Equal(40 * 100, stack));
    }

    [Theory]
    [InlineData(0, new[] { "a", "b" }, "needs the stacks reset")]
    [InlineData(100, new[] { "a", "b", "c" }, "needs two policies")]
    [InlineData(100, new[] { "a", "b", "b" }, "needs two policies")]
    [InlineData(100, new[] { "a", "a" }, "needs two policies")]
    public void A_duplicate_run_that_cannot_swap_its_sides_is_refused(long reset, string[] names, string expected)
    {
        var options = new SimulationOptions { Players = names.Length, PolicyNames = names, ResetStacks = reset, Duplicate = true };
        Assert.Contains(expected, Simulation.DuplicateProblem(options));
        Assert.Throws<ArgumentException>(() => Simulation.Run(options));
    }
}
