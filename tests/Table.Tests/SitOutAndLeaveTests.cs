/*
 * Plays the table through its sit-out and leave buttons and checks where the player's chips are at
 * each step. Both buttons are tapped during a hand and take effect only once that hand is over.
 * The first test follows the chips through a hand dealt without him and back into play, comparing
 * the table, the stored profile and the hand history. The second checks that the stack he has
 * after the payout is the one he takes to the lobby.
 */
using System.Text.Json;
using AppCore.Constants;
using AppCore.Platform.Storage;
using AppCore.Table;

namespace Table.Tests;

/// <summary>"Sit out next hand" and "Leave after this hand" at the table, played through the table's own buttons.</summary>
public sealed class SitOutAndLeaveTests
{
    /// <summary>
    /// A player sitting out is not among the hand's players, so his stack is added from
    /// SatOutPlayer. Chips already bet are in neither place, so two totals compare only when taken
    /// outside the betting.
    /// </summary>
    private static long TableChips(TableRun run) =>
        run.Game.Hand.Players.Sum(p => p.money) + (run.Table.Manager.SatOutPlayer?.money ?? 0);

    [Fact]
    public void A_player_sitting_out_is_dealt_nothing_posts_nothing_keeps_his_chips_stored_and_is_dealt_in_again_when_he_takes_it_back()
    {
        // The run is declared inside the try, so it is disposed before the finally block deletes
        // the folder its history is written to.
        var folder = Directory.CreateTempSubdirectory("kestrel-sitout-");
        try
        {
            var history = new AppCore.Table.History.HandHistory(Path.Combine(folder.FullName, "history"), null, AppCore.Platform.Logging.Log.Null);
            using var run = new TableRun(seed: 6, history: history);
            var table = run.Open();
            var manager = table.Manager;
            var store = run.Run.Stage.Services.Get<IKeyValueStore>();
            run.WaitForMyTurn();
            run.Tap(table.Controls.foldButton);
            run.Tap(table.Controls.sitOutButton);
            Assert.True(manager.SitOutNextHand);

            var settled = 0;
            manager.HandSettled += _ => settled++;
            long? chips = null;
            // Taken as the hand is being prepared, before any blind leaves a stack. The value
            // stays null while he still plays, and ??= then keeps the total of the first hand he
            // sits out.
            table.Table.HandPreparing += () => chips ??= manager.SittingOut ? TableChips(run) : null;
            run.WaitUntil(() => manager.SittingOut && table.Game.Hand.IsPlaying, "a hand dealt without the player");
            var stack = manager.SatOutPlayer!.money;
            // Read while the hand without him is being played, so the next settlement is that
            // hand's and the one after it belongs to the next hand.
            var before = settled;
            Assert.DoesNotContain(table.Game.Hand.Players, p => p.id == PokerTable.MainSeat);
            Assert.All(table.Table.mainHub.result.cards, c => Assert.False(c.Active));
            Assert.False(table.Controls.actionBar.Active);
            // Killed now, the game finds every chip of his in the stored profile and no hand of his to settle.
            Assert.False(store.HasKey(StoreKeys.UnfinishedHand));
            using (var record = JsonDocument.Parse(store.GetString(StoreKeys.PlayerRecord)))
                Assert.Equal(stack, record.RootElement.GetProperty("money").GetInt64());

            run.WaitUntil(() => settled > before && !table.Game.Hand.IsPlaying, "the end of the hand sat out");
            // By now he may still be sitting out or be back among the players, so his stack is
            // read from whichever place holds him.
            Assert.Equal(stack, manager.SatOutPlayer?.money ?? table.Game.GetMainPlayer()!.money);
            Assert.Equal(chips, TableChips(run));
            Assert.Equal(stack, run.Run.Profile.money);

            run.Tap(table.Controls.sitOutButton);
            run.WaitUntil(() => !manager.SittingOut && table.Game.Hand.IsPlaying, "a hand dealt to the player again");
            Assert.Equal(2, table.Game.GetMainPlayer()!.hand.Count);
            Assert.Equal(1, manager.HandsSatOut);
            // The first settlement after before was the hand he sat out; the second is the hand he
            // came back for.
            run.WaitUntil(() => settled > before + 1, "the end of the hand he is back in");
            // The history keeps the hands he played and none he sat out.
            var written = Directory.GetFiles(Path.Combine(folder.FullName, "history")).SelectMany(File.ReadAllLines).Where(l => l.Length > 0).ToList();
            // One line for the hand he folded and one for the hand he came back to; the hand
            // between them leaves no line.
            Assert.Equal(2, written.Count);
            Assert.All(written, line => Assert.Contains("\"id\":6", line));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Leave_after_this_hand_plays_the_hand_to_its_end_then_goes_to_the_lobby_with_the_chips()
    {
        using var run = new TableRun(seed: 6);
        var table = run.Open();
        run.WaitForMyTurn();
        run.Tap(table.Controls.leaveAfterHandButton);
        Assert.True(table.Manager.LeaveAfterHand);
        run.Tap(table.Controls.callButton.Interactible ? table.Controls.callButton.Button : table.Controls.checkButton.Button);

        var settled = false;
        table.Manager.HandSettled += _ => settled = true;
        run.WaitUntil(() => settled, "the end of the hand");
        // Settling the hand does not change the scene by itself: the table is still there when the
        // pot has been paid.
        Assert.Equal(Scenes.PokerGame, run.SceneName);
        // Read after the payout and before he leaves, so it is the amount the profile must hold in
        // the lobby.
        var stack = table.Game.GetMainPlayer()!.money;
        run.WaitUntil(() => run.SceneName == Scenes.Lobby, "the lobby", 30);
        Assert.True(table.Manager.HasLeft);
        Assert.Equal(stack, run.Run.Profile.money);
    }
}
