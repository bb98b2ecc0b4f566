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
