/*
 * Checks that stored statistics cope with unreadable text and restarts, and that awards are told
 * once and keep their date. A test acts on one PlayerStatistics and then opens another over the
 * same temporary folder, so what the second one shows must have come from disk. The clock stands
 * still until a test moves it, which makes award dates exact, and the log is held in memory so
 * that warnings can be looked up.
 */
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Profile.Statistics;

namespace Profile.Tests;

/// <summary>The stored statistics record and the awards it holds.</summary>
public sealed class PlayerStatisticsTests : IDisposable
{
    private sealed class SetTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly DateTimeOffset Christmas = new(2026, 12, 25, 4, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly SetTime _time = new(Christmas);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens the folder afresh at each call, so a value set in one store is seen by the next only
    /// once it has been saved.
    /// </summary>
    private KeyValueStore Store() => KeyValueStore.Open(_folder.Path, Log.Null);

    private PlayerStatistics Open() => new(Store(), LevelTable.CreateDefault(), _time, _log);

    /// <summary>
    /// Half of the chips go into the second argument, so 1,200,000 gives 600,000 there. A hand type
    /// of 0 or more brings the same five cards whatever the type, and -1 brings none.
    /// </summary>
    private static HandSummary Won(long chips, int handType = -1, int level = 0) =>
        new(level, chips / 2, chips, true, true, false, handType, handType < 0 ? [] : ["As", "Ks", "Qs", "Js", "10s"]);

    /// <summary>
    /// In order: text cut short, valid JSON that is no object, a version other than 1, and 5 wins
    /// out of 3 hands.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"handsPlayed\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":2,\"handsPlayed\":40,\"handsWon\":10}")]
    [InlineData("{\"version\":1,\"handsPlayed\":3,\"handsWon\":5}")]
    public void A_broken_or_unknown_record_starts_afresh_with_a_warning_and_is_written_anew(string stored)
    {
        var store = Store();
        store.SetString(StoreKeys.PlayerStatistics, stored);
        store.Save();

        var statistics = Open();
        Assert.Equal(0, statistics.Record.HandsPlayed);
        Assert.Contains(_log.Messages, m => m.Contains("The stored statistics could not be read and start afresh"));

        statistics.RecordHand(Won(1000));
        var again = Open();
        Assert.Equal((1L, 1L), (again.Record.HandsPlayed, again.Record.HandsWon));
        Assert.Contains("\"version\":1", Store().GetString(StoreKeys.PlayerStatistics));
    }

    [Fact]
    public void An_award_is_won_once_and_keeps_the_date_it_was_won_across_starts()
    {
        var statistics = Open();
        var told = new List<string>();
        statistics.AwardsWon += awards => told.AddRange(awards.Select(a => a.Id));

        statistics.RecordHand(Won(1_200_000, handType: 3));
        _time.Now = Christmas.AddDays(1);
        // A second full house a day later must not move the date of the first.
        statistics.RecordHand(Won(2_000_000, handType: 3));
        statistics.RecordHand(Won(500, handType: 0));

        Assert.Equal(["first-win", "full-house", "pot-1m", "level-0", "royal-flush"], told);
        var again = Open();
        var awards = again.Awards.ToDictionary(a => a.Id);
        Assert.Equal(Christmas, again.WonAt(awards["full-house"]));
        Assert.Equal(Christmas.AddDays(1), again.WonAt(awards["royal-flush"]));
        Assert.Null(again.WonAt(awards["hands-100"]));
        Assert.Null(again.WonAt(awards["level-1"]));
        // The royal flush is the best hand now, and what was won before stays won after a loss.
        Assert.Equal(0, again.Record.BestHand!.Type);
        // A single lost hand wins the level award, dated by the clock as it now stands.
        again.RecordHand(new HandSummary(1, -500, 0, false, false, false, -1, []));
        Assert.Equal(Christmas.AddDays(1), again.WonAt(awards["level-1"]));
        Assert.Equal((3L, 1L, 500L), (again.Record.Level(0).Hands, again.Record.Level(1).Hands, again.Record.Level(1).Lost));
    }

    /// <summary>
    /// One chip short of 10,000,000 wins nothing, while exactly 100,000,000 wins both awards.
    /// </summary>
    [Theory]
    [InlineData(9_999_999, new string[0])]
    [InlineData(10_010_000, new[] { "chips-10m" })]
    [InlineData(100_000_000, new[] { "chips-10m", "chips-100m" })]
    public void The_chip_awards_follow_the_chips_held(long chips, string[] expected)
    {
        var statistics = Open();
        var told = new List<string>();
        statistics.AwardsWon += awards => told.AddRange(awards.Select(a => a.Id));

        statistics.CheckChips(chips);
        statistics.CheckChips(chips);

        Assert.Equal(expected, told);
        Assert.Equal(expected.Order(), Open().Record.Awards.Keys.Order());
    }
}
