using System.Text.Json;
using AppCore.Constants;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.Controls;
using AppCore.Table.History;

namespace App.Tests;

/// <summary>
/// The player's chips at the table with the game killed at each point of a hand, on each road into it, then started
/// again on the same data folder: the chips he holds are what a fold at the kill would have left him, or, when he was
/// all in and had no decision left, what the hand played to its end gave him; never a chip more or less. Either way the
/// hand is in the history once, as the table played it up to the kill and, when he left it, as his fold there, and
/// its line replays to its recorded stacks.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class TableKillTests : IDisposable
{
    // Hands the driver may play before the road comes up (the bots fold some hands early).
    private const int MostHands = 40;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>What the player does on the street of the road, after checking or calling up to it.</summary>
    public enum Road
    {
        Call,
        Bet,
        Raise,
        AllIn,
        // Checks or calls to the end of the hand.
        CheckDown,
        // Folds hands until he is dealt one in the blinds, and leaves that one before his turn.
        Blind,
    }

    public enum KillPoint
    {
        AfterTheAction,
        AtTheResult,
        WhileTheResultShows,
        AfterNextLevel,
        AfterLeaving,
    }

    [Theory]
    [InlineData(0, Road.Call, KillPoint.AfterTheAction)]
    [InlineData(0, Road.Raise, KillPoint.AfterTheAction)]
    [InlineData(0, Road.AllIn, KillPoint.AfterTheAction)]
    [InlineData(1, Road.Bet, KillPoint.AfterTheAction)]
    [InlineData(1, Road.Call, KillPoint.AfterTheAction)]
    [InlineData(1, Road.AllIn, KillPoint.AfterTheAction)]
    [InlineData(2, Road.Raise, KillPoint.AfterTheAction)]
    [InlineData(2, Road.AllIn, KillPoint.AfterTheAction)]
    [InlineData(3, Road.Call, KillPoint.AfterTheAction)]
    [InlineData(3, Road.AllIn, KillPoint.AfterTheAction)]
    [InlineData(0, Road.CheckDown, KillPoint.AtTheResult)]
    [InlineData(0, Road.CheckDown, KillPoint.WhileTheResultShows)]
    [InlineData(0, Road.Blind, KillPoint.AfterNextLevel)]
    [InlineData(0, Road.Call, KillPoint.AfterLeaving)]
    [InlineData(0, Road.AllIn, KillPoint.AfterLeaving)]
    public async Task A_kill_at_the_table_costs_what_the_folded_or_finished_hand_costs(int street, Road road, KillPoint kill)
    {
        // What the player holds once the hand is folded at the kill, or finished for him; unknown for a hand he is
        // all in at the kill, which only the next start finishes.
        long? expected;
        long behind;
        bool settledAtTheTable;
        List<string> dealt;
        var allIn = road == Road.AllIn;
        var live = new List<HandAction>();
        List<HandAction>? actionsLeft = null;
        List<string> liveBoard;
        await using (var game = await GameRun.StartAsync(_data.Path, history: History()))
        {
            await EnterTheTable(game);
            var table = Table(game)!;
            table.Game.ActionTaken += (player, action) => live.Add(new HandAction
            {
                Id = player.id,
                Bet = action == BetType.FOLD ? -1 : action == BetType.CHECK ? 0 : table.Game.Hand.LastAdded,
            });
            table.Table.HandPreparing += live.Clear;

            await PlayTheRoad(game, table, street, road, kill);
            var me = table.Game.GetMainPlayer()!;
            liveBoard = table.Game.Hand.Board.ToList();
            dealt = table.Game.Hand.Players.SelectMany(p => p.hand).ToList();
            // Whatever comes next, the disk already holds his chips less what he has put in.
            Assert.Equal(me.money, StoredChips());
            expected = allIn ? null : me.money;
            behind = me.money;
            // His last action may have ended the hand, which the table then settled.
            settledAtTheTable = table.Manager.ShowingPayout || !table.Game.Hand.IsPlaying;
            if (kill == KillPoint.AfterNextLevel)
            {
                actionsLeft = live.ToList();
                game.Tap(Alert(game).okButton);
                await game.RunUntil(() => Table(game) is { } next && !ReferenceEquals(next, table) && next.Game.Hand.IsPlaying, "the next level's first hand");
                var next = Table(game)!.Game.GetMainPlayer()!;
                // The hand left was given up as a fold: the blind is lost, nothing more.
                Assert.Equal(expected, next.money + next.chipBetInMatch);
                expected = next.money;
                live.Clear();
            }
            else if (kill == KillPoint.AfterLeaving)
            {
                // The raise panel folds away first.
                game.Wait(0.5);
                game.Tap(table.Controls.lobbyButton);
                game.Wait(0.5);
                liveBoard = table.Game.Hand.Board.ToList();
                game.Tap(Alert(game).okButton);
                // What the table plays on while the lobby loads is no part of the hand he left.
                actionsLeft = live.ToList();
                await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");
                // A hand he was all in was finished as he left.
                if (allIn) Assert.Equal(LastHand().Outcome.Stacks[PokerTable.MainSeat.ToString()], game.Profile.money);
                else Assert.Equal(expected, game.Profile.money);
                expected = game.Profile.money;
            }
            Assert.Equal(expected ?? 0, StoredChips());
            await game.KillAsync();
        }

        await using var again = await GameRun.StartAsync(_data.Path, history: History());
        await again.RunUntil(() => again.SceneName == "Lobby" && !again.Find<LoadingScreen>()!.Active, "the lobby of the next start");
        Assert.False(again.Services.Store.HasKey(StoreKeys.UnfinishedHand));
        if (expected is { } chips) Assert.Equal(chips, again.Profile.money);

        // The hand of the kill is in the history once, on the cards the table had dealt and drawn.
        var record = Assert.Single(Hands(), r => r.Deck.Take(dealt.Count).SequenceEqual(dealt));
        var seat = PokerTable.MainSeat.ToString();
        // All in, it was played to its end for him; otherwise he kept his chips behind and the rest was the bots'.
        if (allIn) Assert.Equal(record.Outcome.Stacks[seat], again.Profile.money);
        else Assert.Equal(behind, record.Outcome.Stacks[seat]);
        var actions = actionsLeft ?? live;
        Assert.Equal(actions, record.Actions.Take(actions.Count), HandActions.Instance);
        if (!allIn && !settledAtTheTable)
            Assert.Equal(new HandAction { Id = PokerTable.MainSeat, Bet = -1, Leave = true }, record.Actions[actions.Count], HandActions.Instance);
        Assert.Equal(settledAtTheTable || allIn ? 0 : 1, record.Actions.Count(a => a.Leave == true));
        Assert.Equal(liveBoard, record.Outcome.Board.Take(liveBoard.Count));
        if (record.Outcome.FoldWinner is null) Assert.Equal(5, record.Outcome.Board.Count);
        Assert.Equal(record.Seats.Sum(s => s.Stack), record.Outcome.Stacks.Values.Sum());
        var replayed = Replay.Run(ReplayScript.Parse(HandHistory.ReplayJson(record)));
        Assert.Empty(replayed.Ignored);
        Assert.Equal(record.Outcome.Stacks, replayed.Players.ToDictionary(p => p.id.ToString(), p => p.money));
    }

    // Checks or calls (folds, on the blind road) until the road's street comes up in a hand, and takes the road
    // there; returns at the kill point, the frame it is reached.
    private static async Task PlayTheRoad(GameRun game, TableContext table, int street, Road road, KillPoint kill)
    {
        var controls = table.Controls;
        var manager = table.Manager;
        var dealt = 0;
        table.Table.HandPrepared += () => dealt++;
        var seen = 0;
        for (var hands = 0; hands < MostHands;)
        {
            if (road == Road.Blind && table.Game.Hand.IsPlaying && table.Game.GetMainPlayer()!.chipBetInMatch > 0 && FrontPopup(game) is null)
            {
                game.Tap(controls.nextSceneButton);
                game.Wait(0.5);
                Assert.Equal(TableControls.NextLevelTitle, Alert(game).titleText.Text);
                Assert.Equal(TableControls.NextLevelFolds, Alert(game).descriptionText.Text);
                return;
            }
            await game.RunUntil(() => FrontPopup(game) is NewGamePopup || MyTurn(table) || manager.ShowingPayout || dealt != seen, "the player's turn or the hand's end");
            if (FrontPopup(game) is NewGamePopup offer)
            {
                game.Wait(0.5);
                game.Tap(offer.skipButton);
                continue;
            }
            if (dealt != seen)
            {
                seen = dealt;
                hands++;
                continue;
            }
            if (manager.ShowingPayout)
            {
                if (road == Road.CheckDown)
                {
                    if (kill == KillPoint.WhileTheResultShows) await game.RunUntil(() => manager.ShowingWinner, "the winner shown");
                    return;
                }
                await game.RunUntil(() => !manager.ShowingPayout, "the clearing");
                continue;
            }
            var hand = table.Game.Hand;
            if (road == Road.Blind)
            {
                game.Tap(controls.foldButton);
                continue;
            }
            if (road == Road.CheckDown || hand.Street < street)
            {
                CheckOrCall(game, controls);
                continue;
            }
            switch (road)
            {
                case Road.Call:
                    CheckOrCall(game, controls);
                    break;
                case Road.Bet or Road.Raise when controls.raiseButton.Interactible:
                    game.Tap(controls.raiseButton.Button);
                    game.Wait(0.3);
                    game.Tap(controls.pkRaise.plusButton);
                    game.Tap(controls.pkRaise.confirmButton);
                    break;
                case Road.AllIn when controls.raiseButton.Interactible:
                    game.Tap(controls.raiseButton.Button);
                    game.Wait(0.3);
                    game.Tap(controls.pkRaise.allInButton);
                    game.Tap(controls.pkRaise.confirmButton);
                    Assert.Equal(0, table.Game.GetMainPlayer()!.money);
                    break;
                default:
                    // No raise is open here: this hand cannot take the road.
                    CheckOrCall(game, controls);
                    continue;
            }
            Assert.NotEqual(BetType.FOLD, table.Game.GetMainPlayer()!.betType);
            return;
        }
        Assert.Fail($"No hand in {MostHands} came to the road {road} on street {street}");
    }

    private static bool MyTurn(TableContext table) =>
        table.Controls.IsMyTurn && table.Game.Hand is { IsPlaying: true, IsCounting: true, WaitingFor.id: PokerTable.MainSeat };

    private static void CheckOrCall(GameRun game, TableControls controls) =>
        game.Tap(controls.checkButton.Interactible ? controls.checkButton.Button : controls.callButton.Button);

    private static async Task EnterTheTable(GameRun game)
    {
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
        await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");
        game.SkipTheNameEntry();
        // The game's own bots, whose play needs nothing prepared in the background.
        game.Services.Store.SetString(StoreKeys.Opponents, "Classic");
        var lobby = game.Find<AppCore.Lobby.LobbyController>()!;
        game.Tap(lobby.gameItems[0].button);
        await game.RunUntil(() => Table(game) is { } table && table.Game.Hand.IsPlaying, "the table's first hand");
    }

    private static TableContext? Table(GameRun game) => game.Stage.Root.FindAll<PokerScene>().FirstOrDefault(p => !p.IsDestroyed)?.Context;

    private static Popup? FrontPopup(GameRun game) =>
        game.Stage.FindWithTag(Layers.PopupsTag)?.FindAll<Popup>().LastOrDefault(p => !p.IsClosing && !p.IsDestroyed);

    private static AlertPopup Alert(GameRun game) => Assert.IsType<AlertPopup>(FrontPopup(game));

    private HandHistory History() => new(Path.Combine(_data.Path, "history"), null, Log.Null);

    private List<HandRecord> Hands() =>
        Directory.GetFiles(Path.Combine(_data.Path, "history"), "hands-*.jsonl").SelectMany(File.ReadLines).Select(HandHistory.Parse).ToList();

    private HandRecord LastHand() =>
        HandHistory.Parse(File.ReadLines(Directory.GetFiles(Path.Combine(_data.Path, "history"), "hands-*.jsonl").Single()).Last());

    // Read as the next start would find the file, without opening a store on it.
    private long StoredChips()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, KeyValueStore.FileName)));
        using var record = JsonDocument.Parse(file.RootElement.GetProperty(StoreKeys.PlayerRecord).GetString()!);
        return record.RootElement.GetProperty("money").GetInt64();
    }

    private sealed class HandActions : IEqualityComparer<HandAction>
    {
        public static readonly HandActions Instance = new();

        public bool Equals(HandAction? x, HandAction? y) => x?.Id == y?.Id && x?.Bet == y?.Bet && x?.Leave == y?.Leave;

        public int GetHashCode(HandAction action) => HashCode.Combine(action.Id, action.Bet);
    }
}
