using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Nodes;
using AppCore.Platform.Timing;
using AppCore.Profile;
using AppCore.Table.Controls;

namespace Table.Tests;

/// <summary>The pre-actions: switches the player turns on and off while the others act, and what they do at his turn.</summary>
public class PreActionTests
{
    /// <summary>Three seats at 50/100; seat 0 has the button and acts first before the flop, seat 2 is the big blind.</summary>
    private sealed class Spot : IDisposable
    {
        private readonly ManualClock _clock = new(new Scheduler());
        public readonly HeadlessTable Table;
        public readonly PreActionBar Bar;

        public Spot(int seat)
        {
            Table = new HeadlessTable(_clock, Log.Null, new RandomCardDraw(new SeededRandom(5)));
            Table.Game.Init(14, 50, 100);
            Table.Game.SetPlayers(Enumerable.Range(0, 3).Select(i => new HandPlayer(i, "P" + i, null, false, 10_000, i)));
            Table.Deal();
            Table.Start();
            var resources = new ResourceLibrary(Log.Null);
            ArtCatalog.RegisterPlaceholders(resources);
            Bar = new PreActionBar(resources, new Row()) { Hand = Table.Game.Hand, Seat = seat };
            Bar.Refresh();
        }

        public HandView Hand => Table.Game.Hand;

        /// <summary>The seat to act puts in <paramref name="bet"/> (-1 folds), and the bar sees it as the table would.</summary>
        public void Act(long bet)
        {
            Table.Game.SetBetMoney(Hand.WaitingFor!.id, bet, BetType.NONE, false);
            _clock.AdvanceUntil(() => Hand.IsCounting, 2);
            Bar.Refresh();
        }

        public void Call() => Act(Hand.ToCall);

        public void Dispose() => Table.Dispose();
    }

    public enum Then { Nothing, Raise, ReRaise, RoundEnds }

    [Theory]
    // The big blind, with nothing to call before the flop.
    [InlineData(2, PreAction.Check, Then.Nothing, 0L)]
    [InlineData(2, PreAction.Check, Then.Raise, null)]
    [InlineData(2, PreAction.CheckFold, Then.Nothing, 0L)]
    [InlineData(2, PreAction.CheckFold, Then.Raise, -1L)]
    [InlineData(2, PreAction.CallAny, Then.Nothing, 0L)]
    [InlineData(2, PreAction.CallAny, Then.Raise, 200L)]
    // The big blind facing a raise to 300: "Call 200" holds only while 200 is the call.
    [InlineData(2, PreAction.CallAmount, Then.Nothing, 200L)]
    [InlineData(2, PreAction.CallAmount, Then.ReRaise, null)]
    [InlineData(2, PreAction.CallAny, Then.ReRaise, 700L)]
    // The button, armed before the flop: the choice is for that betting round only.
    [InlineData(0, PreAction.CheckFold, Then.RoundEnds, null)]
    [InlineData(0, PreAction.CallAny, Then.RoundEnds, null)]
    public void A_pre_action_acts_only_as_the_player_chose(int seat, PreAction armed, Then then, long? acts)
    {
        using var spot = new Spot(seat);
        if (seat == 0)
        {
            spot.Call();
            spot.Bar.ButtonOf(armed).Click();
            spot.Call();
            spot.Act(0);
            Assert.Equal(1, spot.Hand.Street);
        }
        else
        {
            if (armed == PreAction.CallAmount || then == Then.ReRaise) spot.Act(300);
            Assert.True(spot.Bar.ButtonOf(armed).Click(), "the pre-action's button is shown");
            Assert.Equal(armed, spot.Bar.Armed);
            if (then == Then.Raise) spot.Act(300);
            if (then == Then.ReRaise) spot.Act(750);
            if (then is Then.Nothing or Then.Raise) spot.Call();
        }
        if (seat == 0) spot.Call();
        Assert.Equal(acts == null ? PreAction.None : armed, spot.Bar.Armed);
        Assert.Equal(acts, spot.Bar.TakeTurnAction(spot.Bar.ToCallNow()));
        Assert.Equal(PreAction.None, spot.Bar.Armed);
    }

    [Fact]
    public void A_second_click_switches_a_pre_action_off_and_another_takes_its_place()
    {
        using var spot = new Spot(2);
        spot.Bar.checkFoldButton.Click();
        Assert.Equal(PreAction.CheckFold, spot.Bar.Armed);
        spot.Bar.callAnyButton.Click();
        Assert.Equal(PreAction.CallAny, spot.Bar.Armed);
        spot.Bar.callAnyButton.Click();
        Assert.Equal(PreAction.None, spot.Bar.Armed);
        spot.Act(300);
        Assert.Null(spot.Bar.TakeTurnAction(spot.Bar.ToCallNow()));
    }

    [Fact]
    public void Facing_a_bet_the_bar_offers_the_call_of_its_amount_in_place_of_the_check()
    {
        using var spot = new Spot(2);
        Assert.True(spot.Bar.checkButton.Active);
        Assert.False(spot.Bar.callAmountButton.Active);
        spot.Act(300);
        Assert.False(spot.Bar.checkButton.Active);
        Assert.True(spot.Bar.callAmountButton.Active);
        Assert.Equal("Call 200", spot.Bar.callAmountButton.Label!.Text);
    }
}
