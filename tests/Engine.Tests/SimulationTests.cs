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

public class SimulationStopTests
{
    /// <summary>Plays at random and asks the run to stop at the given turn of the whole run, mid-hand.</summary>
    private sealed class StopAtTurn(ISeatPolicy inner, Func<bool> turnTaken) : ISeatPolicy
    {
        public void OnTurn(AppCore.Engine.PokerGame game, AppCore.Engine.PKPlayer player)
        {
            turnTaken();
            inner.OnTurn(game, player);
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
