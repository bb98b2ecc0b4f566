using AppCore.Engine;

namespace Engine.Tests;

public class HandPlayerTests
{
    // stack, already in the round, highest bet of the round, chips sent -> action, stack after, round bet after
    [Theory]
    [InlineData(1000, 0, 100, -1, BetType.FOLD, 1000, 0)]
    [InlineData(1000, 0, 100, 0, BetType.CHECK, 1000, 0)] // a check while facing a bet moves nothing
    [InlineData(1000, 0, 100, 100, BetType.CALL, 900, 100)]
    [InlineData(1000, 50, 100, 50, BetType.CALL, 950, 100)]
    [InlineData(1000, 0, 100, 300, BetType.RAISE, 700, 300)]
    [InlineData(1000, 0, 100, 150, BetType.RAISE, 850, 150)] // below the least raise, still a raise
    [InlineData(1000, 0, 100, 50, BetType.NONE, 1000, 0)] // short call that is not the whole stack
    [InlineData(100, 0, 100, 100, BetType.ALLIN, 0, 100)] // a call that takes the stack exactly
    [InlineData(60, 0, 100, 60, BetType.ALLIN, 0, 60)] // short call with the whole stack
    [InlineData(500, 0, 100, 5000, BetType.ALLIN, 0, 500)] // more than the stack puts in the stack
    [InlineData(500, 0, 1000, 5000, BetType.ALLIN, 0, 500)]
    public void Bet_applies_one_action(long stack, long inRound, long reach, long send, BetType expected, long stackAfter, long roundAfter)
    {
        var player = new HandPlayer(1, "A", null, false, stack + inRound, 1);
        player.NewGame();
        if (inRound > 0) player.SetSmallBlind(inRound);
        var result = player.bet(player.money, reach, send);
        Assert.Equal(expected, result);
        Assert.Equal(expected, player.betType);
        Assert.Equal(expected, player.lastBetType);
        Assert.Equal(stackAfter, player.money);
        Assert.Equal(roundAfter, player.chipBetInRound);
        Assert.Equal(roundAfter, player.chipBetInMatch);
    }

    [Theory]
    [InlineData(BetType.CHECK, BetType.NONE)]
    [InlineData(BetType.CALL, BetType.NONE)]
    [InlineData(BetType.RAISE, BetType.NONE)]
    [InlineData(BetType.ALLIN, BetType.ALLIN)]
    [InlineData(BetType.FOLD, BetType.FOLD)]
    public void OnNewRound_keeps_all_in_and_fold_only(BetType before, BetType after)
    {
        var player = new HandPlayer(1, "A", null, false, 100, 1) { betType = before, lastBetType = before, chipBetInRound = 40 };
        player.OnNewRound();
        Assert.Equal(after, player.betType);
        Assert.Equal(before, player.lastBetType);
        Assert.Equal(0, player.chipBetInRound);
    }

    [Fact]
    public void Money_raises_its_event_on_every_set_even_unchanged()
    {
        var player = new HandPlayer(1, "A", null, false, 100, 1);
        var seen = new List<long>();
        player.OnMoneyChanged += seen.Add;
        player.money = 100;
        player.SetBigBlind(40);
        player.bet(60, 40, 60);
        Assert.Equal([100, 60, 0], seen);
    }
}
