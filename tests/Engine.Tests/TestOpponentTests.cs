using AppCore.Engine;
using AppCore.Engine.Headless;

namespace Engine.Tests;

public class TestOpponentTests
{
    /// <summary>Lets <paramref name="inner"/> act and checks that the engine took its action as meant, within the turn's limits.</summary>
    private sealed class Checked(ISeatPolicy inner, List<string> faults) : ISeatPolicy
    {
        private bool _taken;

        public void Watch(PlayerView seat) => seat.ActionTaken += (state, _) => _taken |= state.Id == seat.SeatId;

        public void OnTurn(PlayerView seat)
        {
            var (toCall, least, stack) = (seat.ToCall, LegalBet.Least(seat), seat.MaxRaise);
            var hand = seat.HandNumber;
            _taken = false;
            inner.OnTurn(seat);
            if (!_taken) faults.Add($"hand {hand}: the action was refused (to call {toCall}, least {least}, stack {stack})");
            var added = seat.LastAdded;
            if (added < 0 || added > stack || (added > toCall && added < least && added != stack))
                faults.Add($"hand {hand}: added {added} (to call {toCall}, least {least}, stack {stack})");
        }
    }

    [Theory]
    [InlineData("tag", 100)]
    [InlineData("tag", 0)]
    [InlineData("shove", 100)]
    [InlineData("shove", 0)]
    public void The_test_opponents_only_make_actions_the_engine_takes(string tested, long resetStacks)
    {
        var faults = new List<string>();
        ISeatPolicy Make(string name, SeatContext seat) => name switch
        {
            "tag" => new TagPolicy(),
            "shove" => new ShovePolicy(),
            "maniac" => new ManiacPolicy(),
            "call" => new CallPolicy(),
            _ => new RandomPolicy(seat.Random),
        };
        // Against every simple player, at reset and at growing stacks (short ones among them).
        string[] seats = [tested, "random", tested, "maniac", "call", tested == "tag" ? "shove" : "tag"];
        var report = Simulation.Run(new SimulationOptions
        {
            Hands = 3000,
            Players = seats.Length,
            Seed = 11,
            ResetStacks = resetStacks,
            PolicyNames = seats,
            PolicyFor = seat => seat.Policy == tested ? new Checked(Make(tested, seat), faults) : Make(seat.Policy, seat),
        });
        Assert.Empty(faults.Take(5));
        Assert.Equal((0L, 0L), (report.Errors, report.ConservationViolations));
    }

    [Theory]
    [InlineData("As Kd", "Ah 7c 2s", true)] // top pair
    [InlineData("Qs Qd", "Jh 7c 2s", true)] // an overpair
    [InlineData("Ks 7d", "Ah 7c 2s", false)] // second pair
    [InlineData("As Kd", "7h 7c 2s", false)] // the board's pair and an ace
    [InlineData("Ks 7d", "Kh 7c 7s 2d", true)] // a full house with the board's pair
    [InlineData("8s 9d", "10h Jc Qs", true)] // a straight
    [InlineData("As Ad", "Kh Kc Ks Kd 2s", false)] // the board's four kings play by themselves
    [InlineData("5s 6s", "Ah Kc 2s", false)] // nothing
    public void Top_pair_or_better_needs_the_hole_cards(string hole, string board, bool expected)
    {
        Assert.Equal(expected, TagPolicy.TopPairOrBetter(hole.Split(' '), board.Split(' ')));
    }

    [Fact]
    public void Starting_hands_are_ranked_by_their_equity_with_every_hand_counted_once()
    {
        Assert.Equal(6.0 / 1326, StartingHandRank.Share(["As", "Ah"]), 9);
        Assert.Equal(12.0 / 1326, StartingHandRank.Share(["Kc", "Kd"]), 9);
        Assert.Equal(1.0, StartingHandRank.Share(["3c", "2d"]), 9);
        Assert.True(StartingHandRank.Share(["7c", "2d"]) > 0.9);
        // Suits do not matter beyond being the same or not.
        Assert.Equal(StartingHandRank.Share(["Ad", "Kd"]), StartingHandRank.Share(["Ac", "Kc"]));
        Assert.True(StartingHandRank.Share(["Ad", "Kd"]) < StartingHandRank.Share(["Ad", "Kc"]));
        Assert.True(StartingHandRank.Share(["Qd", "Qc"]) <= TagPolicy.ReraiseShare);
        Assert.InRange(StartingHandRank.Share(["Ad", "Jc"]), TagPolicy.ReraiseShare, TagPolicy.OpenShare);
        Assert.True(StartingHandRank.Share(["9d", "8d"]) > TagPolicy.OpenShare);
    }

    [Fact]
    public void Once_readied_a_starting_hand_is_ranked_without_reading_the_shipped_table_again()
    {
        // The game readies the ranking on a worker at start, so that the first bot's judgement costs its frame nothing.
        StartingHandRank.Ready();
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartingHandRank.Share(["Qs", "Jh"]);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024);
    }
}
