/*
 * Moves a test clock to check how long the seat to act has: 14 seconds for the turn, then whatever
 * its time bank holds, after which a seat facing the big blind is folded.
 */
using AppCore.Engine;

namespace Engine.Tests;

/// <summary>The turn's clock: the plain countdown, a seat's time bank and a held clock.</summary>
public class ClockTests
{
    [Theory]
    [InlineData(0f, false, 13.9, 14.1)]
    [InlineData(30f, false, 43.9, 44.1)]
    [InlineData(30f, true, 600, 0)]
    public void A_turn_times_out_after_its_own_time_and_the_seats_bank_and_never_while_held(float bank, bool held, double stillActing, double timedOut)
    {
        // A bank of 30 stretches the turn to 14 + 30 = 44 seconds. The held row returns before
        // timedOut is read, so its 0 has no effect.
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        var first = t.Game.Hand.WaitingFor!.id;
        t.Game.SetTimeBank(first, bank);
        t.Game.HoldClock(first, held);
        t.Clock.Advance(stillActing);
        Assert.Equal(first, t.Game.Hand.WaitingFor?.id);
        Assert.Equal(bank > 0 && !held, t.Game.Hand.OnTimeBank);
        if (held) return;
        t.Clock.Advance(timedOut - stillActing);
        Assert.True(t[first].IsFolded);
        Assert.Equal(0, t.Game.Hand.TimeBank(first));
    }

    [Fact]
    public void What_a_turn_used_of_the_bank_is_gone_and_a_held_seat_leaves_the_others_clocks_running()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        var first = t.Game.Hand.WaitingFor!.id;
        t.Game.SetTimeBank(first, 30);
        t.Clock.Advance(24);
        t.Call(first);
        // The 24 seconds ran 10 past the turn's 14, so 30 - 10 = 20 are left in the bank.
        Assert.InRange(t.Game.Hand.TimeBank(first), 19.8f, 20.2f);
        t.Game.HoldClock(first, true);
        var second = t.Game.Hand.WaitingFor!.id;
        Assert.False(t.Game.Hand.OnTimeBank);
        t.Clock.Advance(14.2);
        Assert.True(t[second].IsFolded);
    }
}
