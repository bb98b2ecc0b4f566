using AppCore.Platform.Storage;
using AppCore.Profile.Statistics;
using AppCore.Profile.Tournaments;
using AppCore.Shell;
using AppCore.Table.Headless;
using StoreKeys = AppCore.Constants.StoreKeys;

namespace Table.Tests;

public sealed class TournamentTests
{
    [Theory]
    // place, pool, prize: the shares are 50/30/20 % and the winner takes what rounding leaves.
    [InlineData(1, 60_000, 30_000)]
    [InlineData(2, 60_000, 18_000)]
    [InlineData(3, 60_000, 12_000)]
    [InlineData(4, 60_000, 0)]
    [InlineData(6, 60_000, 0)]
    [InlineData(1, 101, 51)]
    [InlineData(2, 101, 30)]
    [InlineData(3, 101, 20)]
    public void Prizes_share_the_pool_to_the_last_three(int place, long pool, long prize)
    {
        Assert.Equal(prize, Prizes.For(place, pool));
        Assert.Equal(pool, Enumerable.Range(1, 6).Sum(p => Prizes.For(p, pool)));
    }

    [Theory]
    // hands played, level (1-based), hands to the next level (0: the last level)
    [InlineData(0, 1, 10)]
    [InlineData(9, 1, 1)]
    [InlineData(10, 2, 10)]
    [InlineData(45, 5, 5)]
    [InlineData(109, 11, 1)]
    [InlineData(110, 12, 0)]
    [InlineData(5000, 12, 0)]
    public void The_blinds_rise_every_ten_hands_with_antes_from_the_fifth_level(int hands, int level, int toNext)
    {
        var schedule = BlindSchedule.Default;
        Assert.True(schedule.Levels.Count >= 10);
        Assert.Equal(level, schedule.LevelIndex(hands) + 1);
        Assert.Equal(toNext == 0 ? null : toNext, schedule.HandsToNextLevel(hands));
        Assert.Equal(level >= 5, schedule.LevelAt(hands).Ante > 0);
    }

    [Fact]
    public void Seats_knocked_out_in_one_hand_place_by_the_chips_they_started_it_with()
    {
        var state = new TournamentState { Seats = Enumerable.Range(0, 5).Select(i => new TournamentSeat { Id = i, Stack = i < 3 ? 0 : 4_500 }).ToList() };
        var broke = state.TakeOutBroke(new Dictionary<int, long> { [0] = 200, [1] = 900, [2] = 400 });
        Assert.Equal([1, 2, 0], broke.Select(s => s.Id));
        Assert.Equal([3, 4, 5], broke.Select(s => s.Place!.Value));
        Assert.Equal([3, 4], state.Seats.Select(s => s.Id));
    }

    [Fact]
    public void The_buy_in_is_taken_once_and_a_second_entry_is_refused_while_one_is_open()
    {
        using var run = new TableSimulation(new TableSimulationOptions { Autoplay = false });
        var ledger = run.Stage.Services.Get<TournamentLedger>();
        var before = run.Profile.money;
        Assert.NotNull(ledger.Enter(SitAndGo.All[1]));
        Assert.Null(ledger.Enter(SitAndGo.All[0]));
        Assert.Equal(before - 100_000, run.Profile.money);
    }

    [Fact]
    public void Leaving_forfeits_in_the_place_the_player_stands_in_and_pays_it_once()
    {
        using var run = new TableSimulation(new TableSimulationOptions { Autoplay = false });
        var ledger = run.Stage.Services.Get<TournamentLedger>();
        var before = run.Profile.money;
        var state = ledger.Enter(SitAndGo.All[0])!;
        // Three are out already: the player stands third of the three left.
        foreach (var id in new[] { 0, 1, 2 })
        {
            var seat = state.Seat(id)!;
            state.Seats.Remove(seat);
            state.Seat(3)!.Stack += seat.Stack;
        }
        ledger.Save(state);
        run.Stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
        var tournament = run.Table!.Tournament!;
        Assert.Equal(3, tournament.PlaceIfLeaving);
        tournament.Forfeit();
        tournament.Forfeit();
        Assert.Equal(3, tournament.Result!.Place);
        Assert.Equal(before - 10_000 + 12_000, run.Profile.money);
        Assert.False(ledger.HasOpen);
    }

    /// <summary>
    /// Every save of a whole sit-and-go is a moment a kill can leave on the disk: from each (a sample spread over the
    /// tournament, and every one that keeps a hand in play), the next start resumes and plays to the player's end,
    /// and his chips come out as the buy-in taken once and the prize of his place paid once, counted once.
    /// </summary>
    [Fact]
    public void The_buy_in_and_the_prize_are_paid_once_across_a_kill_at_every_moment()
    {
        var store = new SnapshotStore();
        long chipsAtStart;
        using (var run = new TableSimulation(new TableSimulationOptions { Seed = 11, Human = HumanPlay.Call, Store = store }))
        {
            chipsAtStart = run.Profile.money;
            var report = run.RunTournaments(1, SitAndGo.All[0]);
            Assert.Equal(0, report.Violations);
        }
        var saves = store.Saves;
        var entered = saves.FindIndex(s => s.ContainsKey(StoreKeys.Tournament));
        var finished = saves.FindLastIndex(s => s.ContainsKey(StoreKeys.Tournament)) + 1;
        Assert.True(entered > 0 && finished < saves.Count);
        var withHand = Enumerable.Range(entered, finished - entered).Where(i => saves[i][StoreKeys.Tournament] is string t && t.Contains("\"hand\":")).ToList();
        Assert.NotEmpty(withHand);
        var killPoints = new SortedSet<int> { entered - 1, entered, finished - 1, finished, saves.Count - 1 };
        for (var i = entered; i < finished; i += Math.Max(1, (finished - entered) / 8)) killPoints.Add(i);
        foreach (var i in withHand.Where((_, n) => n % Math.Max(1, withHand.Count / 6) == 0)) killPoints.Add(i);

        foreach (var point in killPoints)
        {
            var restarted = new SnapshotStore(saves[point]);
            using var run = new TableSimulation(new TableSimulationOptions { Seed = (ulong)point, Human = HumanPlay.Call, Store = restarted });
            var open = restarted.HasKey(StoreKeys.Tournament);
            var tournament = run.ResumeTournament();
            var totals = run.Stage.Services.Get<PlayerStatistics>().Record.Tournaments;
            if (point < entered)
            {
                Assert.Equal(chipsAtStart, run.Profile.money);
                Assert.Null(totals);
                continue;
            }
            if (open)
            {
                Assert.NotNull(tournament);
                Assert.Equal(chipsAtStart - 10_000 + tournament!.Result!.Prize, run.Profile.money);
            }
            else
            {
                Assert.Null(tournament);
                Assert.Equal(chipsAtStart - 10_000 + Prizes.For(PlaceIn(saves[point]), 60_000), run.Profile.money);
            }
            Assert.Equal(1, totals?.Played);
            Assert.False(restarted.HasKey(StoreKeys.Tournament));
        }
    }

    // The store sells profile chips and NEXT LEVEL leaves for a level's table: neither belongs at a sit-and-go, whose
    // stacks are tournament chips. Chips reaching the profile there (a purchase, a bonus, the prize itself) once joined
    // the player's stack: his seat showed 39K after a win of 30K with 9K.
    [Fact]
    public void At_a_sit_and_go_no_store_no_next_level_and_no_profile_chips_join_the_stack()
    {
        using var run = new TableSimulation(new TableSimulationOptions { Seed = 4, Human = HumanPlay.Fold });
        var ledger = run.Stage.Services.Get<TournamentLedger>();
        Assert.True(run.Profile.NextSceneButtonAvailable);
        ledger.Enter(SitAndGo.All[0]);
        run.Stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
        var table = run.Table!;
        var tournament = table.Tournament!;
        var controls = table.Controls;
        var nextLevelSeen = false;
        Assert.True(run.WaitUntil(() =>
        {
            nextLevelSeen |= controls.nextSceneButton.Scale.X > 0;
            return tournament.State.Hands >= 3 && !table.Manager.PlayerInHand;
        }, 600));
        Assert.False(nextLevelSeen);
        Assert.False(controls.shopButton.Active);
        Assert.False(controls.sitOutButton.ActiveInHierarchy || controls.leaveAfterHandButton.ActiveInHierarchy);

        var me = table.Game.GetPlayerById(AppCore.Table.PokerTable.MainSeat)!;
        var stack = me.money;
        run.Profile.AddMoney(50_000);
        Assert.Equal(stack, me.money);
        Assert.Equal(SitAndGo.StartingStack * SitAndGo.Seats, table.Game.Hand.Players.Sum(p => p.money));
    }

    // Every stack near 1,500 showed "1.5K" at a sit-and-go, where the few chips are all the difference between seats.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sit_and_go_writes_its_stacks_bets_and_pots_in_full_and_a_level_s_table_short(bool sitAndGo)
    {
        using var run = new TableSimulation(new TableSimulationOptions { Seed = 8, Autoplay = false, StartingChips = 1_550_000 });
        if (sitAndGo)
        {
            var ledger = run.Stage.Services.Get<TournamentLedger>();
            var state = ledger.Enter(SitAndGo.All[0])!;
            long[] stacks = [1_550, 1_450, 1_525, 1_475, 1_510, 1_490];
            for (var i = 0; i < stacks.Length; i++) state.Seats[i].Stack = stacks[i];
            ledger.Save(state);
            run.Stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
        }
        else run.Open();
        var table = run.Table!;
        string Chips(long chips) => sitAndGo ? AppCore.Profile.ChipText.Whole(chips) : MoneyText.ParseMoney(chips);

        // The player's turn after the blinds, then after a call and the flop: stacks, bets and a pot to read.
        for (var turn = 0; turn < 2; turn++)
        {
            Assert.True(run.WaitUntil(() => table.Controls.IsMyTurn, 120), "the player's turn never came");
            run.Wait(1.5);
            var hand = table.Game.Hand;
            var shown = table.Manager.playerHubs.Values.Where(h => h.player is not null).OrderBy(h => h.player!.id).ToList();
            Assert.Equal(hand.Players.Select(p => Chips(p.money)), shown.Select(h => h.info.txtMoney.Text));
            Assert.Equal(hand.Players.Where(p => p.chipBetInRound > 0).Select(p => Chips(p.chipBetInRound)),
                shown.Where(h => h.bet.panel.ActiveInHierarchy).Select(h => h.bet.txtMoney.Text));
            Assert.Equal(hand.Pots.Select(p => Chips(p.money)), table.Manager.potBar.pots.Select(p => p.txtMoney.Text));
            if (sitAndGo) Assert.Contains(shown, h => h.info.txtMoney.Text.Contains(','));
            if (turn == 0) Assert.True(run.Stage.Input.Click(table.Controls.callButton.Button), "the call did not reach its button");
        }
    }

    // A resumed sit-and-go showed its bots with new faces, drawn again at every start.
    [Fact]
    public void The_bots_keep_their_faces_across_a_restart()
    {
        var store = new SnapshotStore();
        Dictionary<int, int> Faces(TableSimulation run) => run.Table!.Game.Hand.Players
            .Where(p => p.id != AppCore.Table.PokerTable.MainSeat)
            .ToDictionary(p => p.id, p => run.Profile.AvatarIndex(p.avatar));
        Dictionary<int, int> before;
        using (var run = new TableSimulation(new TableSimulationOptions { Seed = 5, Autoplay = false, Store = store }))
        {
            run.Stage.Services.Get<TournamentLedger>().Enter(SitAndGo.All[0]);
            run.Stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
            before = Faces(run);
            Assert.Equal(5, before.Values.Distinct().Count());
        }
        using (var run = new TableSimulation(new TableSimulationOptions { Seed = 6, Autoplay = false, Store = new SnapshotStore(store.Saves[^1]) }))
        {
            run.Stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
            Assert.Equal(before, Faces(run));
        }
    }

    // Killed while all in on the hand that wins the tournament, the next start settled it and showed the result over a
    // table without the player's seat. The record is one from before the faces were kept.
    [Fact]
    public void A_win_settled_at_the_next_start_is_shown_over_the_winners_seat()
    {
        const string hand = """{"rules":2,"smallBlind":75,"bigBlind":150,"ante":15,"button":6,"tournament":"Sit \u0026 Go 10K","seats":[{"id":1,"name":"Lucas","stack":100},{"id":6,"name":"Tess","stack":8900}],"deck":["2c","7d","As","Ah","Kd","9s","4h","3c","Jd"],"actions":[{"id":6,"bet":8810}],"player":6,"stack":0,"allIn":true,"styles":{"1":"Tight-Aggressive"},"seed":7}""";
        var state = new TournamentState
        {
            Id = SitAndGo.All[0].Id, Entry = "e1", BuyIn = 10_000, Hands = 44, Button = 1, Hand = hand,
            Seats = [new TournamentSeat { Id = 1, Name = "Lucas", Style = "Tight-Aggressive", Stack = 100 }, new TournamentSeat { Id = 6, Name = "Tess", Stack = 8900 }],
            Out = new[] { 6, 5, 4, 3 }.Select((place, i) => new TournamentSeat { Id = new[] { 4, 0, 3, 2 }[i], Name = "Bot " + i, Style = "Sharp", Place = place }).ToList(),
        };
        var store = new SnapshotStore(new Dictionary<string, object> { [StoreKeys.Tournament] = state.ToJson() });
        using var run = new TableSimulation(new TableSimulationOptions { Autoplay = false, Store = store });
        var chips = run.Profile.money;
        run.Stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
        var table = run.Table!;
        Assert.Equal(1, table.Tournament!.Result!.Place);
        Assert.Equal(chips + 30_000, run.Profile.money);
        var seat = table.Table.mainHub;
        Assert.True(seat.ActiveInHierarchy);
        Assert.Equal("9,000", seat.info.txtMoney.Text);
        var alert = run.Stage.FindWithTag(AppCore.Shell.Layers.PopupsTag)!.FindAll<AppCore.Shell.AlertPopup>().Single();
        Assert.Equal("You Won Sit & Go 10K!", alert.titleText.Text);
        Assert.Equal("You finished 1st of 6.\nPrize: 30K chips\nHands played: 45", alert.descriptionText.Text);
    }

    // The statistics saved with the prize say where the player finished: cashed or not, won or not.
    private static int PlaceIn(IReadOnlyDictionary<string, object> save)
    {
        var record = System.Text.Json.JsonSerializer.Deserialize<StatisticsRecord>((string)save[StoreKeys.PlayerStatistics])!;
        var totals = record.Tournaments!;
        return totals.Won == 1 ? 1 : totals.Cashed == 0 ? 4 : totals.Net == 18_000 - 10_000 ? 2 : 3;
    }

    /// <summary>A store in memory that keeps what every save wrote, so a test can start again from any of them.</summary>
    private sealed class SnapshotStore(IReadOnlyDictionary<string, object>? from = null) : IKeyValueStore
    {
        private readonly Dictionary<string, object> _values = from is null ? new() : new(from);

        public List<Dictionary<string, object>> Saves { get; } = new();

        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public void SetInt(string key, int value) => _values[key] = value;
        public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        public void SetString(string key, string value) => _values[key] = value;
        public bool HasKey(string key) => _values.ContainsKey(key);
        public void DeleteKey(string key) => _values.Remove(key);
        public void Save() => Saves.Add(new Dictionary<string, object>(_values));
    }
}
