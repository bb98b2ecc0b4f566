/*
 * Checks how ProfileStore makes up bots and new players, and how it writes, reads and repairs the
 * player's record. Make builds the helper over one shared store object, a recording log and a
 * seeded random source, so draws repeat from run to run. The repair tests put raw text under the
 * record's key, call GetOldUserInfo and then look at four results: the record returned, the backup
 * key, the log and the RecordMended event. A handler for that event must be attached before the
 * call, since it is raised while the record is being read.
 */
using System.Text.RegularExpressions;
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Profile;

namespace Profile.Tests;

public sealed partial class ProfileStoreTests
{
    private readonly MemoryLog _log = new();
    private readonly KeyValueStore _store = new();
    /// <summary>
    /// Read through the function that Make passes on, so a test may replace it or set it to null,
    /// which stands for no current level.
    /// </summary>
    private GameSettings? _level = new() { name = "test", minBuyIn = 10_000 };

    private ProfileStore Make(ulong seed = 1) => new(_store, new SeededRandom(seed), _log, () => _level);

    [Fact]
    public void The_name_lists_hold_a_hundred_distinct_names_each_and_share_only_Charlie()
    {
        var helper = Make();
        Assert.Equal(100, helper.menArray.Distinct().Count());
        Assert.Equal(100, helper.womenArray.Distinct().Count());
        // Charlie being the only shared name matters to the test of name shares below, which makes
        // an exception for it alone.
        Assert.Equal(["Charlie"], helper.menArray.Intersect(helper.womenArray));
    }

    /// <summary>
    /// A minimum of 0 leaves 0 as the single possible amount, and 1 allows 1 to 3. Three times
    /// 1,000,000,007 is 3,000,000,021, more than an int can hold, so the sum must be worked out in
    /// long.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10_000)]
    [InlineData(100_000_000)]
    [InlineData(1_000_000_007)]
    public void Bots_bring_one_to_three_times_the_minimum_buy_in(long minBuyIn)
    {
        _level = new GameSettings { minBuyIn = minBuyIn };
        var bots = Make().GetAIList(500);

        Assert.Equal(500, bots.Count);
        Assert.All(bots, bot =>
        {
            Assert.InRange(bot.money, minBuyIn, 3 * minBuyIn);
            Assert.Equal(0, bot.totalMatch);
        });
        // Left out for the small minimums, where the range holds one or three amounts. From 10,000
        // up there are at least 20,001 whole amounts for 500 bots, and the bound of 400 leaves
        // room for chance repeats.
        if (minBuyIn >= 10_000) Assert.True(bots.Select(b => b.money).Distinct().Count() > 400, "bankrolls should spread over the range");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_identities_for_a_count_of_zero_or_less(int count) => Assert.Empty(Make().GetAIList(count));

    [Fact]
    public void Without_a_current_level_bots_bring_nothing_and_an_error_is_logged()
    {
        _level = null;
        var bot = Make().GetAIInfo();
        Assert.Equal(0, bot.money);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_third_of_bots_are_FeltBadgers_a_third_lower_case_and_first_names_are_mostly_men()
    {
        var helper = Make(seed: 99);
        // Names on both lists are taken out, so a match tells which list was drawn from. Case is
        // ignored because part of the bots carry their name in lower case.
        var men = helper.menArray.Except(helper.womenArray).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var women = helper.womenArray.Except(helper.menArray).ToHashSet(StringComparer.OrdinalIgnoreCase);
        const int draws = 42_000;
        int badgers = 0, lower = 0, asWritten = 0, manNames = 0, womanNames = 0;

        foreach (var bot in helper.GetAIList(draws))
        {
            if (BadgerName().IsMatch(bot.name))
            {
                badgers++;
                continue;
            }
            var inMen = men.Contains(bot.name);
            var inWomen = women.Contains(bot.name);
            Assert.True(inMen || inWomen || bot.name.Equals("Charlie", StringComparison.OrdinalIgnoreCase), bot.name);
            // Charlie is counted here but in neither of the two counts below, since the list it
            // came from cannot be known. A name in any other spelling would be counted nowhere and
            // pull the shares under their bounds.
            if (bot.name == bot.name.ToLowerInvariant()) lower++;
            else if (helper.menArray.Contains(bot.name) || helper.womenArray.Contains(bot.name)) asWritten++;
            if (inMen) manNames++;
            if (inWomen) womanNames++;
        }

        // Of 42,000 draws 14,000 are expected. The standard deviation of the share is about
        // 0.0023, so bounds some 0.023 away from a third are ten times that and do not fail by
        // chance.
        Assert.InRange(badgers / (double)draws, 0.31, 0.36);
        Assert.InRange(lower / (double)draws, 0.31, 0.36);
        Assert.InRange(asWritten / (double)draws, 0.31, 0.36);
        // The share is taken of the names that tell men from women, without the badgers and
        // Charlie: 5 in 7, or about 0.714, should be men.
        Assert.InRange(manNames / (double)(manNames + womanNames), 5 / 7.0 - 0.02, 5 / 7.0 + 0.02);
    }

    [Fact]
    public void Random_names_are_FeltBadger_and_five_digits_from_10000_to_99998()
    {
        var helper = Make();
        for (var i = 0; i < 2000; i++)
        {
            var name = helper.GetRandomName();
            Assert.Matches(BadgerName(), name);
            // Narrower than the pattern, which would also take 00000 and 99999. It proves the
            // bounds are kept, not that both ends are reached.
            Assert.InRange(int.Parse(name["FeltBadger".Length..]), 10000, 99998);
        }
    }

    [Fact]
    public void The_record_is_stored_as_json_with_its_members_in_order()
    {
        // The constructor takes id, name, avatar index, money, level and matches, while the JSON
        // has an order of its own. The chips exceed an int, and the quotes in the name must come
        // out escaped.
        Make().SaveUserInfo(new UserInfo(2, "Ann \"A\"", 4, 5_000_000_000, 1, 3));
        Assert.Equal("{\"name\":\"Ann \\u0022A\\u0022\",\"money\":5000000000,\"totalMatch\":3,\"id\":2,\"level\":1,\"avatarIndex\":4}",
            _store.GetString(StoreKeys.PlayerRecord));
    }

    [Fact]
    public void Without_a_stored_record_a_new_player_is_made_and_nothing_is_stored()
    {
        var record = Make().GetOldUserInfo();

        Assert.Matches("^FeltBadger(\\d{1,4}|10000)$", record.name);
        // Numbers are not padded: 0 itself passes, but 05 would not.
        Assert.DoesNotMatch("^FeltBadger0\\d", record.name);
        Assert.Equal(5_000_000, record.money);
        Assert.Equal((0, 1, 0, 0), (record.id, record.level, record.avatarIndex, record.totalMatch));
        // Reading alone leaves the store untouched, so the caller has to save the new player to
        // keep him.
        Assert.False(_store.HasKey(StoreKeys.PlayerRecord));
        Assert.Equal([(LogLevel.Debug, "getNewUser")], _log.Entries);
    }

    [Fact]
    public void New_player_numbers_cover_0_to_10000()
    {
        var helper = Make(seed: 5);
        // With 10,001 possible numbers each should turn up about 20 times in 200,000 draws, so an
        // end that is never seen points to a wrong range.
        var numbers = Enumerable.Range(0, 200_000).Select(_ => int.Parse(helper.GetNewUserInfo().name["FeltBadger".Length..])).ToList();
        Assert.Equal(0, numbers.Min());
        Assert.Equal(10000, numbers.Max());
    }

    [Fact]
    public void A_sound_record_is_read_back_without_a_warning()
    {
        // The numbers all differ, so two members swapped on the way would show.
        _store.SetString(StoreKeys.PlayerRecord, new UserInfo(3, "Ann", 5, 123, 2, 9).ToJson());

        var record = Make().GetOldUserInfo();

        Assert.Equal((3, "Ann", 5, 123L, 2, 9), (record.id, record.name, record.avatarIndex, record.money, record.level, record.totalMatch));
        Assert.Equal([(LogLevel.Debug, "get old user")], _log.Entries);
        Assert.False(_store.HasKey(StoreKeys.DamagedPlayerRecord));
    }

    /// <summary>
    /// In order: members missing, a number for a name, chips in exponent form with no avatar, and
    /// an id too large for an int with an avatar given as text. The chips are readable in each and
    /// must survive.
    /// </summary>
    public static TheoryData<string, long, string?> DamagedRecords => new()
    {
        // Stored text, the chips read from it, the name read from it (null: a new player's name).
        { "{\"name\":\"Ann\",\"money\":123}", 123, "Ann" },
        { "{\"name\":7,\"money\":456,\"totalMatch\":1,\"id\":1,\"level\":1,\"avatarIndex\":1}", 456, null },
        { "{\"name\":\"Bo\",\"money\":1.5E6,\"totalMatch\":0,\"id\":0,\"level\":1}", 1_500_000, "Bo" },
        { "{\"name\":\"Cy\",\"money\":9,\"totalMatch\":0,\"id\":99999999999,\"level\":1,\"avatarIndex\":\"2\"}", 9, "Cy" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_keeps_what_can_be_read_and_is_backed_up(string stored, long money, string? name)
    {
        _store.SetString(StoreKeys.PlayerRecord, stored);

        var record = Make().GetOldUserInfo();

        Assert.Equal(money, record.money);
        if (name is null) Assert.Matches("^FeltBadger\\d+$", record.name);
        else Assert.Equal(name, record.name);
        Assert.Equal(stored, _store.GetString(StoreKeys.DamagedPlayerRecord));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Too large a number gives the maximum, even 9223372036854775808, one past the largest long,
    /// and 1e400, beyond the range of a double. A negative one gives 0, and text, null or a missing
    /// member gives the chips of a new game.
    /// </summary>
    public static TheoryData<string, long, string> RecordsWithBadChips => new()
    {
        // Stored text, the chips it gives, the line the player is told about them.
        { "{\"name\":\"Probe\",\"money\":1e30,\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", UserProfile.MaxMoney, "money: 1,000,000,000,000,000, the most the game holds" },
        { "{\"name\":\"Probe\",\"money\":9223372036854775808,\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", UserProfile.MaxMoney, "money: 1,000,000,000,000,000, the most the game holds" },
        { "{\"name\":\"Probe\",\"money\":1e400,\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", UserProfile.MaxMoney, "money: 1,000,000,000,000,000, the most the game holds" },
        { "{\"name\":\"Probe\",\"money\":-1e30,\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", 0, "money: 0, since chips cannot be fewer" },
        { "{\"name\":\"Probe\",\"money\":\"lots\",\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", 5_000_000, "money: 5,000,000, a new game's chips" },
        { "{\"name\":\"Probe\",\"money\":null,\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", 5_000_000, "money: 5,000,000, a new game's chips" },
        { "{\"name\":\"Probe\",\"totalMatch\":4,\"id\":1,\"level\":3,\"avatarIndex\":2}", 5_000_000, "money: 5,000,000, a new game's chips" },
    };

    [Theory]
    [MemberData(nameof(RecordsWithBadChips))]
    public void Bad_chips_are_mended_alone_and_the_player_keeps_the_rest_of_his_record(string stored, long money, string told)
    {
        _store.SetString(StoreKeys.PlayerRecord, stored);
        var helper = Make();
        RecordMended? mended = null;
        helper.RecordMended += m => mended = m;

        var record = helper.GetOldUserInfo();

        Assert.Equal((1, "Probe", 2, money, 3, 4), (record.id, record.name, record.avatarIndex, record.money, record.level, record.totalMatch));
        // One line and no more: the sound members must not be reported as mended.
        Assert.Equal([told], mended!.Mended);
        Assert.Equal(StoreKeys.DamagedPlayerRecord, mended.KeptUnder);
        Assert.Equal(stored, _store.GetString(StoreKeys.DamagedPlayerRecord));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(told));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void A_text_that_is_no_record_is_backed_up_replaced_by_a_new_player_and_told(string stored)
    {
        _store.SetString(StoreKeys.PlayerRecord, stored);
        var helper = Make();
        RecordMended? mended = null;
        helper.RecordMended += m => mended = m;

        var record = helper.GetOldUserInfo();

        Assert.Equal(5_000_000, record.money);
        Assert.Matches("^FeltBadger\\d+$", record.name);
        Assert.Equal(stored, _store.GetString(StoreKeys.DamagedPlayerRecord));
        // The event is raised even so. Its empty list tells a record lost as a whole from one
        // mended member by member.
        Assert.Empty(mended!.Mended);
        // The warning stands alone, so the debug line written when no record exists must not
        // appear here.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
    }

    [Fact]
    public void A_later_damaged_record_does_not_overwrite_an_earlier_backup()
    {
        _store.SetString(StoreKeys.PlayerRecord, "first");
        var helper = Make();
        helper.GetOldUserInfo();
        // Set only after the first read, since the record has one key and the first text must have
        // been backed up by then.
        _store.SetString(StoreKeys.PlayerRecord, "second");

        helper.GetOldUserInfo();

        Assert.Equal("first", _store.GetString(StoreKeys.DamagedPlayerRecord));
        Assert.Equal("second", _store.GetString(StoreKeys.DamagedPlayerRecord + ".1"));
    }

    /// <summary>
    /// Exactly five digits, as bots have. The number of a new player may be shorter, so those tests
    /// use patterns of their own.
    /// </summary>
    [GeneratedRegex("^FeltBadger\\d{5}$")]
    private static partial Regex BadgerName();
}
