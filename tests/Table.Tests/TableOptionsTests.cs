using AppCore.Profile;
using AppCore.Table;

namespace Table.Tests;

/// <summary>The animation speed and the deck the player chose, as the table keeps to them.</summary>
public sealed class TableOptionsTests
{
    private const double Frame = 1 / 60.0;

    private sealed record Timing(double ToFirstTurn, double BotPause, int FirstActor);

    // From the table's opening to the first turn is the seating, the deal and the look at the cards; from there to the
    // first action is the first bot's pause. The same seed deals the same cards and draws the same pause at every speed.
    private static Timing Measure(AnimationSpeed speed)
    {
        using var run = new TableRun(seed: 5);
        run.Run.Stage.Services.Get<PlayerOptions>().SetAnimationSpeed(speed);
        var table = run.Open();
        var acted = false;
        table.Game.ActionTaken += (_, _) => acted = true;
        var toTurn = 0.0;
        while (!table.Game.Hand.IsCounting && toTurn < 30) { run.Wait(Frame); toTurn += Frame; }
        var actor = table.Game.Hand.WaitingFor!.id;
        var pause = 0.0;
        while (!acted && pause < 30) { run.Wait(Frame); pause += Frame; }
        return new Timing(toTurn, pause, actor);
    }

    [Fact]
    public void Fast_halves_the_deal_before_the_first_turn_instant_leaves_none_and_the_bots_pause_stays()
    {
        var normal = Measure(AnimationSpeed.Normal);
        var fast = Measure(AnimationSpeed.Fast);
        var instant = Measure(AnimationSpeed.Instant);

        Assert.NotEqual(PokerTable.MainSeat, normal.FirstActor);
        Assert.InRange(normal.ToFirstTurn, 3.5, 4.2);
        // Each step of the deal ends on a frame, so half the time comes out a few frames long.
        Assert.InRange(fast.ToFirstTurn, normal.ToFirstTurn / 2 - 2 * Frame, normal.ToFirstTurn / 2 + 8 * Frame);
        Assert.InRange(instant.ToFirstTurn, 0, 20 * Frame);
        // A bot thinks as long whatever the player chose: its pause is its decision's, not an animation.
        Assert.InRange(normal.BotPause, 1, 2 + 2 * Frame);
        Assert.Equal(normal.BotPause, fast.BotPause, 3);
        Assert.Equal(normal.BotPause, instant.BotPause, 3);
    }

    [Theory]
    [InlineData(null, AnimationSpeed.Normal, false)]
    [InlineData("Fast", AnimationSpeed.Fast, false)]
    [InlineData("instant", AnimationSpeed.Instant, false)]
    [InlineData("Slow", AnimationSpeed.Normal, true)]
    [InlineData("7", AnimationSpeed.Normal, true)]
    public void A_stored_speed_reads_back_and_one_this_build_does_not_know_is_normal_with_a_warning(string? stored, AnimationSpeed expected, bool warned)
    {
        var store = new AppCore.Platform.Storage.KeyValueStore();
        if (stored != null) store.SetString("AnimationSpeedKey", stored);
        var log = new AppCore.Platform.Logging.MemoryLog();
        var options = new PlayerOptions(store, log);
        Assert.Equal(expected, options.AnimationSpeed);
        Assert.Equal(warned, log.Entries.Any(e => e.Level == AppCore.Platform.Logging.LogLevel.Warning));
        Assert.Equal(expected switch { AnimationSpeed.Fast => 0.5, AnimationSpeed.Instant => 0, _ => 1 }, options.Pace(1));
    }

    [Theory]
    [InlineData(false, false, "Cards/")]
    [InlineData(true, false, "Cards/four/")]
    [InlineData(false, true, "Cards/large/")]
    [InlineData(true, true, "Cards/large-four/")]
    public void The_players_cards_and_the_board_are_turned_in_the_deck_he_chose_and_a_change_reaches_the_next_card(bool four, bool large, string folder)
    {
        using var run = new TableRun(seed: 5);
        var options = run.Run.Stage.Services.Get<PlayerOptions>();
        options.SetFourColourDeck(four);
        options.SetLargeCards(large);
        var table = run.Open();
        run.WaitUntil(() => table.Table.mainHub.result.cards.All(c => c.FaceUp), "the player's cards face up");
        foreach (var card in table.Table.mainHub.result.cards)
            Assert.Equal(folder + card.cardID, card.img.Sprite!.Path);

        options.SetFourColourDeck(!four);
        var turned = table.Table.mainHub.result.cards[0];
        turned.SetData(turned.cardID, false);
        run.Wait(0.2);
        Assert.Equal(ArtCatalog.Card(turned.cardID, !four, large), turned.img.Sprite!.Path);
    }
}
