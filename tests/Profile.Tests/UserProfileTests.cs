/*
 * Checks the player's profile: loading, chips, nickname, avatars, levels and switches, and when
 * each change reaches the disk. The fixture gives every test its own temporary folder, and
 * StoredRecord reads the file anew, so it sees what was saved and not what the profile holds in
 * memory. Several tests read the disk from inside an event handler, which pins the order of saving
 * and announcing. StoreOnDisk and NextRun replace the fixture's profile, so a test must fetch it
 * after those calls, not before.
 */
using System.Text.Json;
using StoreKeys = AppCore.Constants.StoreKeys;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using AppCore.Profile;

namespace Profile.Tests;

public sealed class UserProfileTests : IDisposable
{
    private readonly ProfileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The first load stores a new player with 5,000,000 chips. The log is cleared afterwards so
    /// that tests can compare its whole content with what their own action wrote.
    /// </summary>
    private UserProfile Loaded()
    {
        _f.Profile.LoadUserAsGuest();
        _f.Log.Clear();
        return _f.Profile;
    }

    private JsonElement StoredRecord() => JsonDocument.Parse(_f.StoredString(StoreKeys.PlayerRecord)).RootElement;

    [Fact]
    public void Before_loading_the_profile_holds_its_initial_values()
    {
        var profile = _f.Profile;
        Assert.Equal(("FeltBadger", 0L), (profile.nickname, profile.money));
        // Every avatar is free at the start: the pool holds the indexes from 0 up in order.
        Assert.Equal(Enumerable.Range(0, profile.Avatars.Length), profile.emptyIndexes);
    }

    [Fact]
    public void The_first_run_stores_a_new_player_and_the_second_run_reads_the_same_one()
    {
        var first = _f.Profile;
        first.LoadUserAsGuest();

        Assert.Matches("^FeltBadger\\d+$", first.nickname);
        Assert.InRange(int.Parse(first.nickname["FeltBadger".Length..]), 0, 10000);
        Assert.Equal(5_000_000, first.money);
        var record = StoredRecord();
        Assert.Equal(["name", "money", "totalMatch", "id", "level", "avatarIndex"], record.EnumerateObject().Select(m => m.Name));
        Assert.Equal(first.nickname, record.GetProperty("name").GetString());
        // Loading sets the chips without sending a report, so tests that start from a loaded
        // profile begin with an empty list.
        Assert.Empty(_f.Stats.Reports);

        // The first profile stays usable for comparison although the fixture now holds a new one.
        // Both runs write to the same log, which is why it ends up with a line for each.
        var second = _f.NextRun();
        second.LoadUserAsGuest();

        Assert.Equal(first.nickname, second.nickname);
        Assert.Equal(5_000_000, second.money);
        // Compared with the second profile's own table, because each run creates its table anew
        // and avatars are matched by identity.
        Assert.Same(second.Avatars[0], second.avatarPlayer);
        Assert.Contains("get old user", _f.Log.Messages);
        // The default log says in words who came back; the helper's terse trace is only for the debug level.
        Assert.Equal(
            ["Profile loaded: new player at level 1 with 5,000,000 chips", "Profile loaded: returning player at level 1 with 5,000,000 chips"],
            _f.Log.Entries.Where(e => e.Level >= LogLevel.Info).Select(e => e.Message));
    }

    /// <summary>
    /// Operation, starting chips, amount and the count expected. Setting the same count or adding 0
    /// is still announced, reported and stored. Adding -250 to 100 goes down to -150, whereas
    /// reducing 100 by 1,000 stops at 0.
    /// </summary>
    public static TheoryData<string, long, long, long> MoneyOperations => new()
    {
        { "Set", 100, 7, 7 },
        { "Set", 100, 100, 100 },
        { "Add", 100, 0, 100 },
        { "Add", 100, 50, 150 },
        { "Add", 100, -250, -150 },
        { "Reduce", 100, 30, 70 },
        { "Reduce", 100, 100, 0 },
        { "Reduce", 100, 1_000, 0 },
    };

    [Theory]
    [MemberData(nameof(MoneyOperations))]
    public void Every_money_operation_raises_reports_and_stores_the_new_count(string operation, long start, long amount, long expected)
    {
        var profile = Loaded();
        profile.SetMoney(start);
        // Setting the starting chips sends a report of its own, which must go before the operation
        // is measured. The handler is attached after it for the same reason.
        _f.Stats.Reports.Clear();
        var raised = new List<(long New, long Previous)>();
        profile.OnMoneyChange += (now, before) => raised.Add((now, before));

        switch (operation)
        {
            case "Set": profile.SetMoney(amount); break;
            case "Add": profile.AddMoney(amount); break;
            default: profile.ReduceMoney(amount); break;
        }

        Assert.Equal(expected, profile.GetMoney());
        Assert.Equal([(expected, start)], raised);
        Assert.Equal([(expected, 0f)], _f.Stats.Reports);
        Assert.Equal(expected, StoredRecord().GetProperty("money").GetInt64());
    }

    [Fact]
    public void A_money_change_is_announced_then_reported_then_stored()
    {
        var profile = Loaded();
        var steps = new List<string>();
        // Reads the disk during the event. It still holds 5,000,000 there and in the report that
        // follows, so a listener that needs the new count must take it from the arguments.
        profile.OnMoneyChange += (_, _) => steps.Add("event, stored " + StoredRecord().GetProperty("money").GetInt64());
        _f.Stats.Heard = money => steps.Add($"report {money}, stored " + StoredRecord().GetProperty("money").GetInt64());

        profile.AddMoney(1);

        Assert.Equal(["event, stored 5000000", "report 5000001, stored 5000000"], steps);
        Assert.Equal(5_000_001, StoredRecord().GetProperty("money").GetInt64());
    }

    /// <summary>
    /// The opposite order to a plain change of chips. If the chips and the removal of the id
    /// reached the disk apart, a stop in between could pay the claim twice or lose it.
    /// </summary>
    [Fact]
    public void Chips_paid_for_a_stored_id_reach_the_disk_with_its_removal_before_anyone_hears_of_them()
    {
        var profile = Loaded();
        // Written through the profile's own store, because StoreOnDisk would start a new run and
        // discard the loaded profile.
        _f.Store.SetString("pendingClaimId", "claim-1");
        _f.Store.Save();
        var seenOnDisk = new List<(long Money, bool IdStored)>();
        // Called from both the event and the report, hence two equal entries below: chips paid and
        // id gone at either moment.
        void Look() => seenOnDisk.Add((StoredRecord().GetProperty("money").GetInt64(), _f.StoredString("pendingClaimId").Length > 0));
        profile.OnMoneyChange += (_, _) => Look();
        _f.Stats.Heard = _ => Look();

        profile.AddMoney(700, "pendingClaimId");

        Assert.Equal(5_000_700, profile.money);
        Assert.Equal([(5_000_700L, false), (5_000_700L, false)], seenOnDisk);
        Assert.False(_f.Store.HasKey("pendingClaimId"));
    }

    [Fact]
    public void Returning_the_player_money_takes_the_main_player_stack_from_the_table()
    {
        var profile = Loaded();
        using var game = new PokerGame(new Scheduler(), new SilentDirector(), Log.Null, new RandomCardDraw(new SeededRandom(1)), mainSeat: 6);
        // The other stack differs, so taking the wrong player would give 900.
        game.AddPlayer(new HandPlayer(0, "bot", null, false, 900, 0));
        game.AddPlayer(new HandPlayer(6, profile.nickname, profile.avatarPlayer, false, 1234, 6));
        // A function, which lets the profile ask for the table at the moment it needs it.
        profile.TableGame = () => game;

        profile.ReturnPlayerMoney();

        // The stack replaces the 5,000,000 chips held before and is not added to them.
        Assert.Equal(1234, profile.money);
        Assert.Equal([(1234L, 0f)], _f.Stats.Reports);
        Assert.Equal(1234, StoredRecord().GetProperty("money").GetInt64());
    }

    [Fact]
    public void The_main_player_is_the_one_at_the_main_seat_whatever_the_names()
    {
        var profile = Loaded();
        using var game = new PokerGame(new Scheduler(), new SilentDirector(), Log.Null, new RandomCardDraw(new SeededRandom(1)), mainSeat: 6);
        // Carries the player's own nickname but sits elsewhere, so a search by name would wrongly
        // find him.
        game.AddPlayer(new HandPlayer(0, profile.nickname, null, false, 900, 0));
        Assert.Null(game.GetMainPlayer());

        var human = new HandPlayer(6, "renamed", profile.avatarPlayer, false, 1234, 6);
        game.AddPlayer(human);
        Assert.Same(human, game.GetMainPlayer());
    }

    [Fact]
    public void Returning_the_player_money_without_a_table_changes_nothing()
    {
        var profile = Loaded();
        // No table was given to the profile. The chips must stay as they are, as there is no stack
        // to replace them with, and the log gets a warning.
        profile.ReturnPlayerMoney();
        Assert.Equal(5_000_000, profile.money);
        Assert.Empty(_f.Stats.Reports);
        Assert.Contains(_f.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_new_nickname_is_stored_before_it_is_announced()
    {
        var profile = Loaded();
        string? storedWhenRaised = null;
        // Joins the announced name with the one on disk at that moment. Unlike a plain change of
        // chips, the name is already stored when listeners hear of it.
        profile.OnUserNameChanged += name => storedWhenRaised = name + "/" + StoredRecord().GetProperty("name").GetString();

        profile.SetNickname("Kestrel");

        Assert.Equal("Kestrel/Kestrel", storedWhenRaised);
        Assert.Equal("Kestrel", profile.GetNickname());
    }

    [Fact]
    public void Choosing_an_avatar_stores_its_index_and_announces_it()
    {
        var profile = Loaded();
        var raised = 0;
        profile.OnAvatarUrlChanged += () => raised++;

        profile.SetPlayerAvatar(3);

        Assert.Same(profile.Avatars[3], profile.GetPlayerAvatar());
        Assert.Equal(3, StoredRecord().GetProperty("avatarIndex").GetInt32());
        Assert.Equal(1, raised);
        Assert.Equal([(LogLevel.Debug, "setavatar3")], _f.Log.Entries);
    }

    /// <summary>
    /// The case of 12 holds as long as the table has no more than 12 avatars. A thirteenth would
    /// make it a valid index and this test would fail.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void An_avatar_index_outside_the_table_is_refused(int index)
    {
        var profile = Loaded();
        // An avatar other than the first is chosen, so a refused index that fell back to 0 would
        // be noticed.
        profile.SetPlayerAvatar(2);
        var raised = 0;
        profile.OnAvatarUrlChanged += () => raised++;

        profile.SetPlayerAvatar(index);

        Assert.Same(profile.Avatars[2], profile.avatarPlayer);
        Assert.Equal(0, raised);
        Assert.Contains(_f.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_avatar_that_is_not_in_the_table_is_stored_as_index_0()
    {
        var profile = Loaded();
        profile.SetPlayerAvatar(5);
        // Has the same sprite as number 5 but is another object. Avatars are looked up by
        // identity, so it is not found, and 0 is stored in place of an index that would be invalid
        // on the next load.
        profile.avatarPlayer = new AvatarSettings(profile.Avatars[5].sprite);

        profile.SaveUserInfo();

        Assert.Equal(0, StoredRecord().GetProperty("avatarIndex").GetInt32());
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_avatar_index_outside_the_table_gives_the_first_avatar_and_keeps_the_chips(int index)
    {
        _f.StoreOnDisk(StoreKeys.PlayerRecord, new UserInfo(0, "Ann", index, 777, 1, 0).ToJson());

        var profile = _f.Profile;
        profile.LoadUserAsGuest();

        Assert.Same(profile.Avatars[0], profile.avatarPlayer);
        Assert.Equal((777L, "Ann"), (profile.money, profile.nickname));
        // The mended index is written back during the load, so the next start reads a valid one.
        Assert.Equal(0, StoredRecord().GetProperty("avatarIndex").GetInt32());
        Assert.Contains(_f.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Stored chips and level, then what they become. -5 chips turn into 0 and a count near the
    /// largest long into the maximum. Level -3 turns into 0 and level 99 into the last one, marked
    /// here by -1 because the number of levels is known only from the table.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, 0L, 1)]
    [InlineData(long.MaxValue - 10, 1, UserProfile.MaxMoney, 1)]
    [InlineData(777, -3, 777L, 0)]
    [InlineData(777, 99, 777L, -1)]
    public void Hand_edited_chips_and_levels_are_brought_within_bounds_on_load(long money, int level, long expectedMoney, int expectedLevel)
    {
        _f.StoreOnDisk(StoreKeys.PlayerRecord, new UserInfo(0, "Ann", 0, money, level, 0).ToJson());

        var profile = _f.Profile;
        profile.LoadUserAsGuest();

        var lastLevel = profile.GameLevelSettings.gameSettings.Length - 1;
        Assert.Equal((expectedMoney, expectedLevel < 0 ? lastLevel : expectedLevel), (profile.money, profile.level));
        Assert.Equal(expectedMoney, StoredRecord().GetProperty("money").GetInt64());
        Assert.Contains(_f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("corrected"));
    }

    [Fact]
    public void A_name_longer_than_the_game_shows_is_cut_to_its_first_letters()
    {
        // Four visible characters repeated 2,000 times, of which six repeats or 24 characters
        // remain. The playing card takes two UTF-16 units, so a cut between them would leave a
        // broken character at the end.
        _f.StoreOnDisk(StoreKeys.PlayerRecord, new UserInfo(0, string.Concat(Enumerable.Repeat("Zoë🂡", 2000)), 0, 777, 0, 0).ToJson());

        var profile = _f.Profile;
        profile.LoadUserAsGuest();

        Assert.Equal(string.Concat(Enumerable.Repeat("Zoë🂡", 6)), profile.nickname);
        Assert.Equal(777, profile.money);
    }

    [Fact]
    public void A_stored_record_that_cannot_be_read_is_kept_and_a_new_player_starts()
    {
        _f.StoreOnDisk(StoreKeys.PlayerRecord, "{\"name\":\"Ann\",\"mon");

        var profile = _f.Profile;
        profile.LoadUserAsGuest();

        Assert.Equal(5_000_000, profile.money);
        // Read from disk, so the backup must have been saved and not merely set in memory.
        Assert.Equal("{\"name\":\"Ann\",\"mon", _f.StoredString(StoreKeys.DamagedPlayerRecord));
        Assert.Equal(profile.nickname, StoredRecord().GetProperty("name").GetString());
        Assert.Contains(_f.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_avatar_pool_gives_distinct_avatars_until_it_runs_dry()
    {
        var profile = _f.Profile;
        var count = profile.Avatars.Length;

        var drawn = Enumerable.Range(0, count).Select(_ => profile.GetRandomAvatar()!).ToList();

        // Compared by reference, so two avatars count as different when they are separate objects,
        // whatever their contents.
        Assert.Equal(count, drawn.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Empty(_f.Log.Entries);
        // A dry pool still gives an avatar, the first one, and logs an error. The pool stays
        // empty, so this avatar may be in use twice.
        Assert.Same(profile.Avatars[0], profile.GetRandomAvatar());
        Assert.Equal(["avatars are over"], _f.Log.Messages);
        Assert.Equal(LogLevel.Error, _f.Log.Entries[0].Level);
        Assert.Empty(profile.emptyIndexes);

        // The returned avatar is now the only one in the pool, which makes the next random draw
        // certain.
        profile.ReturnAvatarToPool(drawn[4]);
        Assert.Same(drawn[4], profile.GetRandomAvatar());
    }

    [Fact]
    public void An_avatar_returned_twice_is_in_the_pool_once()
    {
        var profile = _f.Profile;
        var avatar = profile.GetRandomAvatar();
        profile.ReturnAvatarToPool(avatar);
        profile.ReturnAvatarToPool(avatar);
        // A copy with the same sprite and null are both ignored. Neither may add an index, or one
        // avatar could be handed to two players.
        profile.ReturnAvatarToPool(new AvatarSettings(avatar!.sprite));
        profile.ReturnAvatarToPool(null);

        Assert.Equal(profile.Avatars.Length, profile.emptyIndexes.Count);
        Assert.Equal(profile.Avatars.Length, profile.emptyIndexes.Distinct().Count());

        profile.GetRandomAvatar();
        // Refills the pool in index order without the drawn avatar having been returned.
        profile.ResetAvatars();
        Assert.Equal(Enumerable.Range(0, profile.Avatars.Length), profile.emptyIndexes);
    }

    /// <summary>
    /// Null stands for a key that was never stored. The case of 2 shows that the switch is compared
    /// with 1 and not merely tested for being other than 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Notifications_are_on_when_the_switch_is_absent_or_1(int? stored, bool enabled)
    {
        if (stored is { } value) _f.StoreOnDisk(StoreKeys.RemindersEnabled, value);
        Assert.Equal(enabled, _f.Profile.IsNotificationsEnabled);
    }

    [Fact]
    public void The_notifications_switch_is_saved_at_once()
    {
        // Nothing here saves explicitly, so the new run sees the switch only if the call itself
        // wrote it to disk.
        _f.Profile.NotificationSetActive(0);
        Assert.False(_f.NextRun().IsNotificationsEnabled);
    }

    [Fact]
    public void Only_the_last_level_has_no_next_level()
    {
        var profile = _f.Profile;
        var levels = profile.GameLevelSettings.gameSettings;
        for (var i = 0; i < levels.Length; i++)
        {
            profile.CurrentLevelGameSettings = levels[i];
            Assert.Equal(i < levels.Length - 1, profile.NextSceneButtonAvailable);
        }

        // Levels are found by identity: a copy of the last level is not in the table, and counts as having a next one.
        var last = levels[^1];
        profile.CurrentLevelGameSettings = new GameSettings { name = last.name, minBuyIn = last.minBuyIn };
        Assert.True(profile.NextSceneButtonAvailable);
        // No level at all is treated like one that is not in the table.
        profile.CurrentLevelGameSettings = null;
        Assert.True(profile.NextSceneButtonAvailable);
    }

    [Fact]
    public void First_launch_holds_until_the_key_is_stored()
    {
        Assert.True(_f.Profile.FirstLaunch);
        // The profile is fetched again below, since this call replaced it.
        _f.StoreOnDisk("FirstLaunch", 1);
        Assert.False(_f.Profile.FirstLaunch);
    }

    [Fact]
    public void Bots_get_bankrolls_from_the_profile_current_level()
    {
        var profile = _f.Profile;
        // Set after the fixture built its ProfileStore, so the bots' chips follow the level only
        // because the store asks for it at each call.
        profile.CurrentLevelGameSettings = profile.GameLevelSettings.gameSettings[2];
        var m = profile.CurrentLevelGameSettings.minBuyIn;

        Assert.All(_f.ProfileStore.GetAIList(50), bot => Assert.InRange(bot.money, m, 3 * m));
    }

    [Fact]
    public void Quitting_stores_the_profile()
    {
        var profile = Loaded();
        // Assigned directly, which skips the event, the report and the save that SetMoney makes.
        // The 42 can reach the disk only through the quit.
        profile.money = 42;
        profile.OnApplicationQuit();
        Assert.Equal(42, StoredRecord().GetProperty("money").GetInt64());
    }

    /// <summary>
    /// Does nothing on each call: the tests with a table only seat players and read their stacks,
    /// so no output from the game is needed.
    /// </summary>
    private sealed class SilentDirector : IPokerManager
    {
        public void OnTurn(HandPlayer player, int time) { }
        public void OnEndTurn(HandPlayer player, long addBet) { }
        public void OnShowBoardCards(IReadOnlyList<string> cards) { }
        public void OnPots(IReadOnlyList<Pot> pots) { }
        public void ShowResult(IReadOnlyList<Pot> pots, IReadOnlyList<HandPlayer> players) { }
    }
}
