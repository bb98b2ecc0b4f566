using AppCore.Engine;

namespace Engine.Tests;

/// <summary>Hands the betting rules alone would leave hanging; each must still end with every chip accounted for.</summary>
public class UnfinishableHandTests
{
    [Theory]
    [InlineData(new long[] { 1000, 30, 1000 }, 1)] // the small blind's whole stack
    [InlineData(new long[] { 1000, 1000, 100 }, 2)] // a big blind of exactly the stack
    [InlineData(new long[] { 1000, 1000, 60 }, 2)] // a big blind short of the blind
    public void A_blind_that_takes_the_whole_stack_is_an_all_in(long[] stacks, int shortSeat)
    {
        using var t = new TestTable(stacks).Begin();
        Assert.Equal(BetType.ALLIN, t[shortSeat].betType);
        Assert.Equal(0, t[shortSeat].money);
        while (t.Game.Hand.IsPlaying) t.Act(t.Game.Hand.WaitingFor!.id, t.Game.Hand.ToCall);
        Assert.Equal(stacks.Sum(), t.TotalChips());
        Assert.Contains(t.Game.Hand.Pots, p => p.userInPots.Contains(t[shortSeat]));
    }

    [Fact]
    public void Heads_up_blinds_that_put_both_all_in_play_the_board_out_without_a_turn()
    {
        using var t = new TestTable([40, 70]).Begin();
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.DoesNotContain(t.Reports, r => r.StartsWith("OnTurn"));
        Assert.Equal(5, t.Game.Hand.Board.Count);
        Assert.Equal(110, t.TotalChips());
    }

    [Fact]
    public void A_raise_into_players_who_are_all_all_in_ends_the_betting()
    {
        using var t = new TestTable([1000, 200, 300]).Begin();
        t.Act(0, 1000);
        t.Act(1, 150);
        t.Act(2, 200);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(1500, t.TotalChips());
        Assert.Equal([(600L, 3), (200L, 2)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
    }

    [Fact]
    public void The_last_player_able_to_act_with_nothing_to_call_gets_no_turn()
    {
        // Seats 0 and 1 go all in; of the two left, one folds on the flop. A turn for the other could only be a free
        // fold that would leave the side pot with nobody to win it.
        using var t = new TestTable([2000, 150, 250, 2000]).Begin();
        t.Act(3, 500);
        t.Act(0, 500);
        t.Act(1, 100);
        t.Act(2, 150);
        Assert.Equal(1, t.Game.Hand.Street);
        Assert.Equal(3, t.Game.Hand.WaitingFor!.id);
        t.Act(3, -1);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(4400, t.TotalChips());
        Assert.All(t.Game.Hand.Pots, p => Assert.NotEmpty(p.winPlayers));
    }
}
