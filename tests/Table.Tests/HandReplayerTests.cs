using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Shell;
using AppCore.Table.Headless;
using AppCore.Table.History;
using AppCore.Table.Replayer;

namespace Table.Tests;

/// <summary>The hand replayer, opened from the history viewer at the table, on history lines written here.</summary>
public sealed class HandReplayerTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kestrel-replayer-");
    private readonly MemoryLog _log = new();
    private TableSimulation? _run;

    public void Dispose()
    {
        _run?.Dispose();
        _folder.Delete(recursive: true);
    }

    // Ann and Bob post the blinds; the player raises, Ann calls and Bob folds; Ann checks and calls a flop bet, both
    // check the turn, Ann goes all in on the river and the player calls with the better hand.
    private static ReplayScript Showdown() => new()
    {
        SmallBlind = 250,
        BigBlind = 500,
        Button = 6,
        Rules = 2,
        Seats = [new() { Id = 0, Name = "Ann", Stack = 5000 }, new() { Id = 3, Name = "Bob", Stack = 5000 }, new() { Id = 6, Name = "Me", Stack = 5000 }],
        Deck = ["3d", "8s", "2c", "7h", "As", "Ad", "Ah", "Kd", "Kc", "9s", "4h"],
        Actions = new (int Id, long Bet)[] { (6, 1500), (0, 1250), (3, -1), (0, 0), (6, 1000), (0, 1000), (0, 0), (6, 0), (0, 2500), (6, 2500) }
            .Select(a => new ReplayAction { Id = a.Id, Bet = a.Bet }).ToList(),
    };

    // A line from before the rules number was kept: a river bet everyone folded to, which stayed in the pot.
    private const string OldRulesLine =
        """{"hand":1,"time":"2027-01-02T10:55:22.7741461+00:00","smallBlind":250,"bigBlind":500,"button":1,"seats":[{"id":1,"name":"paisley","stack":12781},{"id":2,"name":"FeltBadger31645","stack":27647},{"id":3,"name":"FeltBadger20332","stack":21514},{"id":5,"name":"hudson","stack":13918},{"id":6,"name":"FeltBadger7006","stack":5000000}],"deck":["As","4s","2h","Js","2d","9h","9d","5d","9c","10d","4d","8c","7h","9s","3d"],"actions":[{"id":5,"bet":500},{"id":6,"bet":2000},{"id":1,"bet":-1},{"id":2,"bet":-1},{"id":3,"bet":-1},{"id":5,"bet":1500},{"id":5,"bet":0},{"id":6,"bet":0},{"id":5,"bet":3325},{"id":6,"bet":3325},{"id":5,"bet":7979},{"id":6,"bet":-1}],"outcome":{"board":["4d","8c","7h","9s","3d"],"pots":[{"money":19379,"winners":[5],"shares":[19379]}],"stacks":{"1":12781,"2":27397,"3":21014,"5":19993,"6":4994675},"handTypes":{},"foldWinner":5}}""";

    // Ann's clock runs out facing the raise; the player leaves the table on the flop while Bob is to act.
    private static string LeaveAndTimeoutLine()
    {
        var script = Showdown();
        script.Actions = [new() { Id = 6, Bet = 1500 }, new() { Id = 0, Timeout = true }, new() { Id = 3, Bet = 1000 }, new() { Id = 6, Bet = -1, Leave = true }];
        var record = HandStatisticsTests.Recorded(script);
        record.Actions[3].Leave = true;
        return HandHistory.Serialize(record);
    }

    private HandReplayer Watch(params string[] lines)
    {
        var history = Path.Combine(_folder.FullName, "history");
        Directory.CreateDirectory(history);
        File.WriteAllLines(Path.Combine(history, "hands-2026-12-24.jsonl"), lines);
        _run = new TableSimulation(new TableSimulationOptions { Autoplay = false, Seed = 3, Log = _log, History = new HandHistory(history, null, _log) });
        var table = _run.Open();
        Tap(table.Controls.historyButton);
        _run.Wait(0.5);
        var viewer = _run.Stage.FindFirst<HandHistoryPopup>()!;
        Tap(viewer.Rows[0]);
        _run.Wait(0.5);
        Tap(viewer.WatchButton);
        _run.Wait(0.1);
        return _run.Stage.FindFirst<HandReplayer>()!;
    }

    private void Tap(Node node) => Assert.True(_run!.Stage.Input.Click(node), $"The tap on {node.Name} did not reach it");

    // Lets the motion of the frame shown end, and the counts on the seats come to rest.
    private void Settle(HandReplayer replayer)
    {
        Assert.True(_run!.WaitUntil(() => !replayer.IsMoving, 60));
        _run.Wait(1.5);
    }

    private void PlayToTheEnd(HandReplayer replayer)
    {
        Assert.True(_run!.WaitUntil(() => !replayer.IsPlaying && !replayer.IsMoving, 300), "the replay never ended");
        _run.Wait(1.5);
    }

    /// <summary>What the felt shows: each seat's stack, bet and cards (face-up ones by name), the board and the pots.</summary>
    private static string Felt(ReplayTable table) =>
        string.Join(" | ", table.Seats.OrderBy(s => s.Key).Select(s =>
            $"{s.Key}: {s.Value.info.txtMoney.Text} bet {(s.Value.bet.panel.ActiveInHierarchy ? s.Value.bet.txtMoney.Text : "-")} [{string.Join(' ', s.Value.result.cards.Where(c => c.ActiveInHierarchy).Select(c => c.FaceUp ? c.cardID : "back"))}]"))
        // A dimmed board card is one the result sequence left out of the winning hand; mid-hand none is.
        + " | board " + string.Join(' ', table.Board.cards.Values.Where(c => !c.IsDestroyed && c.FaceUp).Select(c => c.cardID + (c.panelEmpty!.Active ? " (dimmed)" : "")))
        + " | pots " + string.Join(' ', table.PotViews.Select(p => p.txtMoney.Text));

    /// <summary>The same, from the engine itself played to its <paramref name="actions"/>th action, every card face up.</summary>
    private static string EngineAt(ReplayScript script, int actions)
    {
        using var run = new ReplayRun(script);
        run.Start();
        for (var i = 0; i < actions; i++)
            if (!run.PlayNextAction()) run.PlayOnClock();
        var hand = run.Hand;
        return string.Join(" | ", hand.Players.Select(p =>
            $"{p.id}: {MoneyText.ParseMoney(p.money)} bet {(p.chipBetInRound > 0 ? MoneyText.ParseMoney(p.chipBetInRound) : "-")} [{string.Join(' ', p.hand)}]"))
            + " | board " + string.Join(' ', hand.Board)
            + " | pots " + string.Join(' ', hand.Pots.Select(p => MoneyText.ParseMoney(p.money)));
    }

    [Fact]
    public void Watch_opens_the_hand_on_a_felt_in_front_of_the_table_and_Close_goes_back_to_the_viewer()
    {
        var replayer = Watch(HandHistory.Serialize(HandStatisticsTests.Recorded(Showdown())));

        Assert.Equal(11, replayer.Frames.Count);
        Assert.True(replayer.IsPlaying);
        Assert.Equal(["Ann", "Bob", "Me"], replayer.Table.Seats.OrderBy(s => s.Key).Select(s => s.Value.info.txtNickname.Text));
        Assert.Equal([4750L, 4500, 5000], replayer.Frames[0].Seats.Select(s => s.Stack));
        // Nobody sits behind the replayed seats: only the record acts.
        Assert.All(replayer.Table.Seats.Values, s => Assert.Null(s.bot));
        // The whole bar takes taps: nothing of the table below or of the viewer lies over it.
        Tap(replayer.PlayButton);
        Assert.False(replayer.IsPlaying);
        // The keys do what the buttons do: Space plays, the Right arrow steps (and stops the play).
        _run!.Stage.Input.PressKey(AppCore.Platform.Input.Key.Space);
        Assert.True(replayer.IsPlaying);
        var at = replayer.FrameIndex;
        _run.Stage.Input.PressKey(AppCore.Platform.Input.Key.Right);
        Assert.Equal((false, at + 1), (replayer.IsPlaying, replayer.FrameIndex));
        Tap(replayer.SpeedButtons[2]);
        Tap(replayer.FaceUpButton);
        Tap(replayer.FaceUpButton);
        Tap(replayer.CloseButton);
        _run!.Wait(1);
        Assert.True(replayer.IsDestroyed);
        var viewer = _run.Stage.FindFirst<HandHistoryPopup>()!;
        Assert.True(viewer.DetailView.ActiveInHierarchy);
        Tap(viewer.BackButton);
    }

    [Fact]
    public void Stepping_forward_and_back_shows_what_the_engine_holds_after_that_many_actions()
    {
        var script = Showdown();
        var replayer = Watch(HandHistory.Serialize(HandStatisticsTests.Recorded(script)));
        Tap(replayer.PlayButton);
        Settle(replayer);
        while (replayer.FrameIndex > 0) Tap(replayer.BackButton);
        Assert.Equal(EngineAt(script, 0), Felt(replayer.Table));

        foreach (var actions in new[] { 1, 2, 3, 5, 6, 8 })
        {
            while (replayer.FrameIndex < actions)
            {
                Tap(replayer.ForwardButton);
                Settle(replayer);
            }
            Assert.Equal(EngineAt(script, actions), Felt(replayer.Table));
            // Two on with their motion, two back at once: the same felt.
            Tap(replayer.ForwardButton);
            Settle(replayer);
            Tap(replayer.ForwardButton);
            Settle(replayer);
            Tap(replayer.BackButton);
            Tap(replayer.BackButton);
            _run!.Wait(1);
            Assert.Equal(actions, replayer.FrameIndex);
            Assert.Equal(EngineAt(script, actions), Felt(replayer.Table));
        }
    }

    /// <summary>The seats with the dealer button, and those with the WINNER banner.</summary>
    private static string Marks(ReplayTable table) =>
        "button " + string.Join(',', table.Seats.Where(s => s.Value.status.dealer.ActiveInHierarchy).Select(s => s.Key).Order())
        + " winner " + string.Join(',', table.Seats.Where(s => s.Value.effect.panelWinner.ActiveInHierarchy).Select(s => s.Key).Order());

    [Fact]
    public void The_button_and_the_winner_stay_on_their_seats_however_a_frame_is_reached()
    {
        var replayer = Watch(HandHistory.Serialize(HandStatisticsTests.Recorded(Showdown())));
        Tap(replayer.PlayButton);
        Settle(replayer);
        while (replayer.FrameIndex > 0) Tap(replayer.BackButton);
        var last = replayer.Frames.Count - 1;
        string Expected(int frame) => "button 6 winner " + (frame == last ? "6" : "");

        for (var frame = 0; frame <= last; frame++)
        {
            if (frame > 0)
            {
                Tap(replayer.ForwardButton);
                Settle(replayer);
            }
            Assert.Equal((frame, Expected(frame)), (replayer.FrameIndex, Marks(replayer.Table)));
            Tap(replayer.FaceUpButton);
            _run!.Wait(0.5);
            Assert.Equal((frame, Expected(frame)), (replayer.FrameIndex, Marks(replayer.Table)));
            Tap(replayer.FaceUpButton);
            _run.Wait(0.5);
            Assert.Equal((frame, Expected(frame)), (replayer.FrameIndex, Marks(replayer.Table)));
        }

        // The end stays as it is however long it is looked at, and a step back and on again shows it the same.
        _run!.Wait(10);
        Assert.Equal(Expected(last), Marks(replayer.Table));
        Tap(replayer.BackButton);
        Assert.Equal(Expected(last - 1), Marks(replayer.Table));
        Tap(replayer.ForwardButton);
        Settle(replayer);
        _run.Wait(10);
        Assert.Equal(Expected(last), Marks(replayer.Table));

        // Played through by itself, the hand leaves the same felt.
        Tap(replayer.PlayButton);
        PlayToTheEnd(replayer);
        _run.Wait(10);
        Assert.Equal(Expected(last), Marks(replayer.Table));
    }

    // Seven seats, every one the table has; everyone folds round to the big blind.
    private static ReplayScript FullTable() => new()
    {
        SmallBlind = 250,
        BigBlind = 500,
        Button = 6,
        Rules = 2,
        Seats = new[] { "Ann", "Abby", "Bobo", "Cleo", "Dan", "Eve", "Me" }.Select((name, id) => new ReplaySeat { Id = id, Name = name, Stack = 5000 }).ToList(),
        Deck = ["3d", "8s", "2c", "7h", "As", "Ad", "Ah", "Kd", "Kc", "9s", "4h", "5c", "6c", "Qd", "Jd", "Td", "2s", "3s", "4s"],
        Actions = new[] { 2, 3, 4, 5, 6, 0 }.Select(id => new ReplayAction { Id = id, Bet = -1 }).ToList(),
    };

    [Fact]
    public void Every_seat_has_a_face_of_its_own_the_player_his_and_stepping_keeps_them()
    {
        var record = HandStatisticsTests.Recorded(FullTable());
        var replayer = Watch(HandHistory.Serialize(record));
        var profile = _run!.Stage.Services.Get<AppCore.Profile.UserProfile>();
        Dictionary<int, AppCore.Engine.AvatarSettings?> Faces() => replayer.Table.Seats.ToDictionary(s => s.Key, s => s.Value.info.avatar);
        var faces = Faces();

        Assert.Equal(7, faces.Count);
        Assert.Same(profile.avatarPlayer, faces[6]);
        Assert.All(faces.Values, f => Assert.NotNull(f));
        Assert.Equal(7, faces.Values.Distinct().Count());
        Assert.Equal(faces.Values.Select(f => f!.sprite), replayer.Table.Seats.OrderBy(s => s.Key).Select(s => s.Value.info.imgAvartar.Sprite));

        Tap(replayer.PlayButton);
        Settle(replayer);
        Tap(replayer.ForwardButton);
        Settle(replayer);
        Tap(replayer.BackButton);
        Tap(replayer.BackButton);
        Tap(replayer.FaceUpButton);
        Assert.Equal(faces, Faces());
        // The same hand draws the same faces whenever it is watched; another hand may draw others.
        var seed = HandReplayer.FaceSeed(record);
        Assert.Equal(seed, HandReplayer.FaceSeed(HandHistory.Parse(HandHistory.Serialize(record))));
        Assert.Equal(faces, (IEnumerable<KeyValuePair<int, AppCore.Engine.AvatarSettings?>>)ReplayTable.Faces([0, 1, 2, 3, 4, 5, 6], 6, profile.Avatars, profile.avatarPlayer, seed));
    }

    [Fact]
    public void The_switch_hides_exactly_the_cards_the_player_did_not_see()
    {
        var replayer = Watch(HandHistory.Serialize(HandStatisticsTests.Recorded(Showdown())));
        Tap(replayer.PlayButton);
        Settle(replayer);
        while (replayer.FrameIndex > 3) Tap(replayer.BackButton);
        while (replayer.FrameIndex < 3)
        {
            Tap(replayer.ForwardButton);
            Settle(replayer);
        }

        // After the flop is dealt: Bob has folded; every card is face up, his dimmed.
        string Cards() => string.Join(" | ", replayer.Table.Seats.OrderBy(s => s.Key).Select(s =>
            string.Join(' ', s.Value.result.cards.Where(c => c.ActiveInHierarchy).Select(c => c.FaceUp ? c.cardID : "back"))));
        Assert.Equal("3d 8s | 2c 7h | As Ad", Cards());
        Tap(replayer.FaceUpButton);
        _run!.Wait(0.5);
        Assert.Equal((false, HandReplayer.MyViewText), (replayer.FaceUp, replayer.FaceUpButton.Label!.Text));
        Assert.Equal("back back |  | As Ad", Cards());

        // At the showdown Ann turned her cards up; Bob's folded hand was never seen.
        Tap(replayer.PlayButton);
        PlayToTheEnd(replayer);
        Assert.Equal("3d 8s |  | As Ad", Cards());
        Tap(replayer.FaceUpButton);
        _run.Wait(0.5);
        Assert.Equal("3d 8s | 2c 7h | As Ad", Cards());
    }

    [Fact]
    public void Each_speed_plays_the_hand_in_its_share_of_the_time()
    {
        var replayer = Watch(HandHistory.Serialize(HandStatisticsTests.Recorded(Showdown())));
        PlayToTheEnd(replayer);
        var seconds = new List<double>();
        for (var i = 0; i < HandReplayer.Speeds.Count; i++)
        {
            Tap(replayer.SpeedButtons[i]);
            var start = _run!.Stage.Scheduler.Time;
            Tap(replayer.PlayButton);
            Assert.True(_run.WaitUntil(() => !replayer.IsPlaying, 300));
            seconds.Add(_run.Stage.Scheduler.Time - start);
            _run.Wait(1);
        }

        Assert.InRange(seconds[0], 15, 60);
        // Every wait ends on a frame of 1/60 s, which rounds the short ones of the fast speeds up a little.
        Assert.InRange(seconds[0] / seconds[1], 1.9, 2.05);
        Assert.InRange(seconds[0] / seconds[2], 3.7, 4.05);
    }

    public static TheoryData<string, string> Lines() => new()
    {
        { "a showdown", HandHistory.Serialize(HandStatisticsTests.Recorded(Showdown())) },
        { "an old line by the old rules", OldRulesLine },
        { "a time-out and a player leaving", LeaveAndTimeoutLine() },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_hand_ends_with_the_stacks_and_pots_replay_computes(string name, string line)
    {
        var record = HandHistory.Parse(line);
        var replayed = Replay.Run(ReplayScript.Parse(HandHistory.ReplayJson(record)));
        Assert.True(replayed.Finished, name);
        var replayer = Watch(line);
        Tap(replayer.SpeedButtons[2]);
        PlayToTheEnd(replayer);

        var end = replayer.Frames[^1];
        Assert.True(end.Over);
        Assert.Equal(record.Outcome.Stacks, end.Seats.ToDictionary(s => s.Id.ToString(), s => s.Stack));
        Assert.Equal(replayed.Players.Select(p => p.money), end.Seats.Select(s => s.Stack));
        Assert.Equal(replayed.Pots.Select(p => p.money), end.Pots);
        Assert.Equal(replayed.Players.Select(p => MoneyText.ParseMoney(p.money)), replayer.Table.Seats.OrderBy(s => s.Key).Select(s => s.Value.info.txtMoney.Text));
        Assert.Equal(replayed.Pots.Select(p => MoneyText.ParseMoney(p.money)), replayer.Table.PotViews.Select(p => p.txtMoney.Text));
        Assert.Equal(replayed.Board, replayer.Table.Board.cards.Values.Select(c => c.cardID));
        Assert.Equal(replayed.Steps.Count + 1, replayer.Frames.Count);
    }
}
