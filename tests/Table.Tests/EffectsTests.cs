/*
 * Checks the table's timed visuals by moving simulated time on and reading node state in between.
 * The coin burst needs only a bare stage and a hand-driven clock, while the other tests open a
 * whole table through TableRun with a fixed seed or the default one. Waits are placed just before
 * and just after the moment a change is due, so a changed duration in the view shows up here as a
 * failure.
 */
using System.Numerics;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using AppCore.Profile;
using AppCore.Table.Board;

namespace Table.Tests;

/// <summary>The coin burst, the seat effects and the last-hand viewer.</summary>
public class EffectsTests
{
    [Fact]
    public void A_burst_of_three_seconds_spawns_a_coin_every_twentieth_of_a_second_and_each_lands_within_its_flight()
    {
        var scheduler = new Scheduler();
        var clock = new ManualClock(scheduler, 0.05);
        var stage = new Stage(scheduler, Log.Null);
        ArtCatalog.RegisterPlaceholders(stage.Resources);
        var burst = stage.Root.AddChild(new CoinFly(stage.Resources, new SeededRandom(2)) { startPos = new Vector2(0, 100), endPos = new Vector2(300, -200) });
        burst.RunAnim(3);
        clock.Advance(3.2);
        // One at once, then one each 0.05 s while the count is at most 3 s: 61 in all.
        Assert.Equal(61, burst.CoinsSpawned);
        // The last coin flies at most 1.5 s.
        clock.Advance(1.5);
        // The last coin leaves at 3.0 s and lands by 4.5 s at the latest; the clock now stands at
        // 4.7 s.
        Assert.Equal(0, burst.CoinsFlying);
    }

    [Fact]
    public void After_the_first_hand_the_last_hand_button_shows_the_picture_taken_at_its_end()
    {
        using var run = new TableRun(seed: 9, chips: 30_000);
        var table = run.Open();
        var controls = table.Controls;
        Assert.False(controls.lastGameButton.Active);
        var settled = 0;
        table.Manager.HandSettled += _ => settled++;
        // The payout must be over as well as the hand settled. Asking for exactly one settled hand
        // keeps the picture compared below that of the first hand.
        run.WaitUntil(() => settled == 1 && !table.Manager.ShowingPayout, "the end of the first hand", 200);
        Assert.True(controls.lastGameButton.Active);
        var picture = run.Run.Profile.LastGameSprite;
        Assert.NotNull(picture);
        run.Tap(controls.lastGameButton);
        var popup = run.Popup<LastHandPopup>()!;
        Assert.Same(picture, popup.lastHandPopupImage.Sprite);
        run.Wait(0.5);
        run.Tap(popup.hideButton);
        run.Wait(0.5);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_raise_shows_its_banner_for_two_seconds_and_a_fold_greys_the_avatar_over_one()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        var hub = table.Table.mainHub;
        if (table.Controls.raiseButton.Interactible)
        {
            run.Tap(table.Controls.raiseButton.Button);
            run.Wait(0.4);
            run.Tap(table.Controls.pkRaise.confirmButton);
            // Either banner will do, because the amount confirmed may be the whole stack.
            Assert.True(hub.effect.panelRaise.Active || hub.effect.panelAllIn.Active);
            Assert.Contains(run.Effects, e => e is "RAISE" or "ALLIN");
            run.Wait(1.9);
            // Checked at 1.9 s and again at 2.1 s, which brackets the two seconds.
            Assert.True(hub.effect.panelRaise.Active || hub.effect.panelAllIn.Active);
            run.Wait(0.2);
            Assert.False(hub.effect.panelRaise.Active || hub.effect.panelAllIn.Active);
            // The raise used up the turn, so the fold below needs a new one.
            run.WaitForMyTurn();
        }
        run.Tap(table.Controls.foldButton);
        Assert.Equal("FOLD", run.Effects.Last());
        run.Wait(0.5);
        // Halfway through the second the grey is only partly in; the range is wide so that the
        // easing and frame rounding do not matter.
        Assert.InRange(hub.info.avatarMaterial.GetFloat("_GrayscaleAmount"), 0.2f, 0.9f);
        run.Wait(0.6);
        Assert.Equal(1f, hub.info.avatarMaterial.GetFloat("_GrayscaleAmount"));
        Assert.All(hub.result.cards, c => Assert.False(c.Active));
    }
}

/// <summary>The board's cards.</summary>
public class BoardTests
{
    [Fact]
    public void Each_new_board_card_grows_after_a_fifth_of_a_second_then_turns_face_up_with_its_sound_and_punches()
    {
        using var run = new TableRun();
        var table = run.Open();
        // A board of its own: the table's clears its board as the first hand starts.
        var board = run.Run.Stage.Root.AddChild(new BoardView(run.Run.Stage.Resources));
        board.Bind(table);
        var audio = run.Audio;
        audio.ClearHistory();
        board.ShowCards(["Ah", "Kd", "2c"]);
        // The list holds the whole board, not just the new card: the three already lying are kept,
        // which gives four cards and four flip sounds rather than seven.
        board.ShowCards(["Ah", "Kd", "2c", "9s"]);
        Assert.Equal(4, board.cards.Count);
        // Held here because Clear empties the dictionary, and the card's destruction is checked
        // after that.
        var turn = board.cards["9s"];
        run.Wait(0.2);
        Assert.True(turn.Scale.X < 0.05f);
        run.Wait(0.3);
        Assert.Equal(4, audio.EffectNames.Count(e => e == "FlipCard"));
        run.Wait(0.1);
        Assert.Equal("Cards/9s", turn.img.Sprite!.Path);
        // The punch springs the card back to its size.
        run.Wait(1.0);
        Assert.Equal(1f, turn.Scale.X, 0.01f);
        board.Clear();
        Assert.Empty(board.cards);
        Assert.True(turn.IsDestroyed);
    }
}
