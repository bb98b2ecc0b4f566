using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Table;
using AppCore.Table.History;
using StoreKeys = AppCore.Constants.StoreKeys;

namespace Table.Tests;

/// <summary>
/// A hand the player left, played to its end without him by the bots of the table's styles and written to the
/// history: all in, his share is credited; otherwise he folded where he left, which costs what his profile already
/// paid.
/// </summary>
public class UnfinishedHandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("unfinished-hand-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The player at seat 6 is all in for far more than any bot holds; the bots decide the rest.
    private static UnfinishedHand AllInFor(long stack, string style) => new()
    {
        SmallBlind = 250,
        BigBlind = 500,
        Button = 1,
        Seats =
        [
            new HandSeat { Id = 1, Name = "Ada", Stack = 19_000 },
            new HandSeat { Id = 2, Name = "Bo", Stack = 12_000 },
            new HandSeat { Id = 3, Name = "Cy", Stack = 15_500 },
            new HandSeat { Id = 6, Name = "Me", Stack = stack },
        ],
        // Ada, Bo, Cy and the player's cards in the deal's order, then the board drawn when he went all in.
        Deck = ["Ah", "Ad", "7c", "2d", "Kc", "Qc", "9s", "9h", "3s", "8d", "Jh", "4c", "5s"],
        Actions = [new HandAction { Id = 6, Bet = stack }],
        Player = 6,
        Stack = 0,
        AllIn = true,
        Styles = { ["1"] = style, ["2"] = style, ["3"] = style },
        Seed = 7,
    };

    [Theory]
    [InlineData("Classic")]
    [InlineData("Tight-Passive")]
    [InlineData("Loose-Aggressive")]
    [InlineData("Sharp")]
    public void The_uncalled_part_of_the_players_all_in_comes_back_and_the_chips_add_up(string style)
    {
        const long stack = 5_000_000;
        var hand = AllInFor(stack, style);

        var (mine, record) = hand.PlayOut()!.Value;

        // No bot can match more than its own stack, so the player never loses more than the biggest of them.
        Assert.InRange(mine, stack - 19_000, stack + 19_000 + 12_000 + 15_500);
        Assert.Equal(hand.Seats.Sum(s => s.Stack), record.Outcome.Stacks.Values.Sum());
        Assert.Equal(mine, record.Outcome.Stacks["6"]);
        Assert.Equal(hand.Deck.Take(8), record.Deck.Take(8));
        // The same hand settles the same way however often it is settled.
        Assert.Equal(mine, AllInFor(stack, style).PlayOut()!.Value.Stack);
    }

    [Fact]
    public void A_stored_hand_survives_its_own_text()
    {
        var hand = AllInFor(40_000, "Classic");

        var read = UnfinishedHand.Parse(hand.ToJson())!;

        Assert.Equal(hand.ToJson(), read.ToJson());
        Assert.Null(UnfinishedHand.Parse("{\"seats\":"));
        Assert.Null(UnfinishedHand.Parse("{\"player\":6,\"seats\":[]}"));
    }

    // The player at seat 6 sits under the gun with 40,000, at the current rules, and has done what the actions say.
    private static UnfinishedHand Left(List<HandAction> actions, long stack) => new()
    {
        Rules = 2,
        SmallBlind = 250,
        BigBlind = 500,
        Button = 1,
        Seats =
        [
            new HandSeat { Id = 1, Name = "Ada", Stack = 19_000 },
            new HandSeat { Id = 2, Name = "Bo", Stack = 12_000 },
            new HandSeat { Id = 3, Name = "Cy", Stack = 15_500 },
            new HandSeat { Id = 6, Name = "Me", Stack = 40_000 },
        ],
        Deck = ["Ah", "Ad", "7c", "2d", "Kc", "Qc", "9s", "9h"],
        Actions = actions,
        Player = 6,
        Stack = stack,
        Styles = { ["1"] = "Classic", ["2"] = "Tight-Passive", ["3"] = "Loose-Aggressive" },
        Seed = 11,
    };

    public static TheoryData<string, UnfinishedHand, bool> LeftHands() => new()
    {
        { "left as dealt, on his own turn", Left([], 40_000), true },
        { "left after his call", Left([new HandAction { Id = 6, Bet = 500 }], 39_500), true },
        { "left after his raise and a call", Left([new HandAction { Id = 6, Bet = 1_500 }, new HandAction { Id = 1, Bet = 1_500 }], 38_500), true },
        { "left after his fold", Left([new HandAction { Id = 6, Bet = -1 }], 40_000), false },
    };

    [Theory]
    [MemberData(nameof(LeftHands))]
    public void A_hand_left_before_all_in_is_written_once_as_his_fold_and_credits_nothing(string name, UnfinishedHand hand, bool leaves)
    {
        var start = new Start(_folder, hand);

        Assert.Equal(0, start.Settle());
        Assert.Equal(0, start.Settle());

        Assert.Equal(hand.Stack, new Start(_folder).Profile.money);
        var record = Assert.Single(Lines());
        Assert.Equal(hand.Actions, record.Actions.Take(hand.Actions.Count), Same.Action);
        var left = record.Actions.Where(a => a.Leave == true).ToList();
        if (leaves) Assert.Equal(new HandAction { Id = 6, Bet = -1, Leave = true }, Assert.Single(left), Same.Action);
        else Assert.Empty(left);
        // The bots played on: the pots and winners are theirs, and he kept his chips behind.
        Assert.Equal(hand.Stack, record.Outcome.Stacks["6"]);
        Assert.DoesNotContain(6, record.Outcome.Pots.SelectMany(p => p.Winners));
        Assert.True(record.Actions.Count > hand.Actions.Count + (leaves ? 1 : 0), name);
        Assert.Equal(hand.Seats.Sum(s => s.Stack), record.Outcome.Stacks.Values.Sum());
        var replayed = Replay.Run(ReplayScript.Parse(HandHistory.ReplayJson(record)));
        Assert.Empty(replayed.Ignored);
        Assert.Equal(record.Outcome.Stacks, replayed.Players.ToDictionary(p => p.id.ToString(), p => p.money));
        if (leaves) Assert.Contains("  Me (you) leaves the table and folds", HandStory.Tell(record));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void A_kill_during_the_settlement_settles_once_at_the_next_start(bool allIn, int killedAtSave)
    {
        var hand = allIn ? AllInFor(5_000_000, "Classic") : Left([new HandAction { Id = 6, Bet = 500 }], 39_500);
        hand.Rules = 2;
        var whole = Path.Combine(_folder, "whole");
        var cut = Path.Combine(_folder, "cut");
        var owed = new Start(whole, hand).Settle();
        var expected = Lines(whole).Single();

        Assert.Throws<Killed>(() => new Start(cut, hand, killedAtSave).Settle());
        var again = new Start(cut);
        Assert.Equal(owed, again.Settle());

        Assert.Equal(hand.Stack + owed, new Start(cut).Profile.money);
        Assert.False(new Start(cut).Store.HasKey(StoreKeys.UnfinishedHand));
        var record = Assert.Single(Lines(cut));
        Assert.Equal(HandHistory.ReplayJson(expected), HandHistory.ReplayJson(record));
        Assert.Equal(expected.Hand, record.Hand);
        if (allIn) Assert.True(owed > 0);
        else Assert.Equal(0, owed);
    }

    private List<HandRecord> Lines(string? folder = null)
    {
        var history = Path.Combine(folder ?? _folder, "history");
        return Directory.Exists(history)
            ? Directory.GetFiles(history, "hands-*.jsonl").SelectMany(File.ReadLines).Select(HandHistory.Parse).ToList()
            : [];
    }

    /// <summary>One start of the game on a data folder: its store, the player's profile and the history.</summary>
    private sealed class Start
    {
        public Start(string folder, UnfinishedHand? stored = null, int killedAtSave = 0)
        {
            var store = new DyingStore(KeyValueStore.Open(folder, Log.Null));
            Store = store;
            var random = new SeededRandom(1);
            UserProfile? profile = null;
            var helper = new ProfileStore(store, random, Log.Null, () => profile!.CurrentLevelGameSettings);
            profile = new UserProfile(store, helper, random, Log.Null, LevelTable.CreateDefault(), AvatarTable.CreateDefault(), new NoStatsReporter());
            profile.LoadUserAsGuest();
            Profile = profile;
            History = new HandHistory(Path.Combine(folder, "history"), null, Log.Null);
            if (stored is not null) Profile.SetMoney(stored.Stack, StoreKeys.UnfinishedHand, stored.ToJson());
            store.DiesAt = killedAtSave;
        }

        public IKeyValueStore Store { get; }
        public UserProfile Profile { get; }
        public HandHistory History { get; }

        public long Settle() => UnfinishedHand.SettleStored(Store, Profile, History, Log.Null);
    }

    private sealed class Killed : Exception;

    /// <summary>A store whose process is killed at one of its saves: that save and everything after it never reach the disk.</summary>
    private sealed class DyingStore(KeyValueStore disk) : IKeyValueStore
    {
        private int _saves;
        private bool _dead;

        /// <summary>The save, counted from when this is set, that the kill comes at; 0 for none.</summary>
        public int DiesAt { get; set; }

        public int GetInt(string key, int defaultValue = 0) => disk.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => disk.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => disk.GetString(key, defaultValue);
        public void SetString(string key, string value) => disk.SetString(key, value);
        public bool HasKey(string key) => disk.HasKey(key);
        public void DeleteKey(string key) => disk.DeleteKey(key);

        public void Save()
        {
            if (_dead) throw new Killed();
            if (DiesAt > 0 && ++_saves == DiesAt)
            {
                _dead = true;
                throw new Killed();
            }
            disk.Save();
        }
    }

    private sealed class Same : IEqualityComparer<HandAction>
    {
        public static readonly Same Action = new();

        public bool Equals(HandAction? x, HandAction? y) => x?.Id == y?.Id && x?.Bet == y?.Bet && x?.Leave == y?.Leave && x?.Timeout == y?.Timeout;

        public int GetHashCode(HandAction action) => HashCode.Combine(action.Id, action.Bet);
    }
}
