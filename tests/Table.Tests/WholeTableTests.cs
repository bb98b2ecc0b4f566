using AppCore.Engine.Headless;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>Whole tables played headless: every hand ends, no chip is made or lost, and each recorded hand replays.</summary>
public class WholeTableTests
{
    [Fact]
    public void Many_seeded_tables_end_every_hand_and_conserve_the_chips_through_leaving_joining_buying_and_new_levels()
    {
        var totals = new TableSimulationReport();
        // Enough seeds that every road is still taken when the bots' play changes which hands they win.
        for (ulong seed = 1; seed <= 36; seed++)
        {
            // Short stacks make the player go broke and buy; stacks just short of the next level's buy-in get it offered
            // once they win it during the sitting, which is the only time a level is offered.
            var chips = seed % 3 == 0 ? 12_000 : seed % 3 == 1 ? 5_000_000 : 35_000;
            using var run = new TableSimulation(new TableSimulationOptions { Hands = 40, Seed = seed, StartingChips = chips });
            var report = run.Run();
            Assert.True(report.Errors == 0, $"seed {seed}: " + string.Join("; ", report.FirstErrors));
            Assert.Equal(0, report.ConservationViolations);
            Assert.Equal(0, report.RegistryMismatches);
            Assert.Equal(0, report.EventsToDestroyedViews);
            Assert.Equal(40, report.Hands);
            totals.LevelOffers += report.LevelOffers;
            totals.LevelsTaken += report.LevelsTaken;
            totals.InsufficientFunds += report.InsufficientFunds;
            totals.BotChipsLeft += report.BotChipsLeft;
        }
        // The runs went down every road they are meant to check.
        Assert.True(totals.LevelOffers > totals.LevelsTaken && totals.LevelsTaken > 0, $"level offers both taken and declined ({totals.LevelOffers} offers, {totals.LevelsTaken} taken)");
        Assert.True(totals.InsufficientFunds > 0, "the player went broke and bought chips");
        Assert.True(totals.BotChipsLeft > 0, "bots left the table");
    }

    [Fact]
    public void The_same_seed_plays_the_same_table()
    {
        // Builds a new simulation on each call, so the two runs have only the seed and the options
        // in common.
        TableSimulationReport Play()
        {
            using var run = new TableSimulation(new TableSimulationOptions { Hands = 30, Seed = 77 });
            return run.Run();
        }
        var first = Play();
        var second = Play();
        Assert.Equal(first.ProfileChipsAfter, second.ProfileChipsAfter);
        Assert.Equal(first.BotChipsSeated, second.BotChipsSeated);
        Assert.Equal(first.GameSeconds, second.GameSeconds);
        Assert.Equal(first.LevelOffers, second.LevelOffers);
    }

    [Theory]
    [InlineData(HumanPlay.Random, 5)]
    [InlineData(HumanPlay.Call, 6)]
    [InlineData(HumanPlay.Fold, 7)]
    public void Every_recorded_hand_replays_to_the_same_pots_and_stacks(HumanPlay human, ulong seed)
    {
        var history = new HandHistory(null, null, AppCore.Platform.Logging.Log.Null);
        var lines = new List<string>();
        history.Recorded += record => lines.Add(HandHistory.Serialize(record));
        TableSimulationReport report;
        using (var run = new TableSimulation(new TableSimulationOptions { Hands = 120, Seed = seed, Human = human, History = history }))
            Assert.Equal(0, (report = run.Run()).Errors);

        // The hands the player sat out are not his, and not in his history.
        Assert.True(lines.Count + report.HandsSatOut >= 120);
        foreach (var line in lines)
        {
            var record = HandHistory.Parse(line);
            Assert.Equal(AppCore.Engine.PokerGame.CurrentRules, record.Rules);
            var replayed = Replay.Run(ReplayScript.Parse(line));
            Assert.True(replayed.Finished, "hand " + record.Hand);
            Assert.Empty(replayed.Ignored);
            Assert.Equal(record.Outcome.Pots.Select(p => p.Money), replayed.Pots.Select(p => p.money));
            foreach (var player in replayed.Players)
                Assert.True(record.Outcome.Stacks[player.id.ToString()] == player.money, $"hand {record.Hand}, seat {player.id}");
        }
        if (human == HumanPlay.Fold) Assert.Contains(lines, l => l.Contains("\"timeout\":true") || l.Contains("\"bet\":-1"));
    }
}
