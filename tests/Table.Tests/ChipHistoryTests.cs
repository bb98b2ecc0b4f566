using AppCore.Platform.Logging;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>The chip graph's two series, read from day files of the hand history written by hand.</summary>
public sealed class ChipHistoryTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kestrel-chips-");
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 21, 0, 0, TimeSpan.Zero);

    public void Dispose() => _folder.Delete(recursive: true);

    private static HandRecord Hand(int number, DateTimeOffset time, long before, long after, long bigBlind = 500, bool mine = true) => new()
    {
        Hand = number,
        Rules = 2,
        Time = time,
        SmallBlind = bigBlind / 2,
        BigBlind = bigBlind,
        Deck = ["As", "Kd", "7c", "2h", "9s", "9d", "Jc", "3h", "4s"],
        Seats = [new HandSeat { Id = 0, Name = "Ann", Stack = 9000 }, new HandSeat { Id = mine ? 6 : 3, Name = mine ? "Me" : "Bob", Stack = before }],
        Outcome = new HandOutcomeRecord { Stacks = { ["0"] = 9000, [mine ? "6" : "3"] = after } },
    };

    private void Write(params HandRecord[] hands)
    {
        foreach (var day in hands.GroupBy(h => h.Time!.Value.ToString("yyyy-MM-dd")))
            File.AppendAllLines(Path.Combine(_folder.FullName, "hands-" + day.Key + ".jsonl"), day.Select(HandHistory.Serialize));
    }

    [Fact]
    public void The_last_sitting_starts_after_a_long_break_or_a_change_of_level_and_the_week_holds_every_hand_of_seven_days()
    {
        Write(
            // Eight days ago: outside the week.
            Hand(1, Now.AddDays(-7).AddHours(-1), 1000, 1100),
            Hand(2, Now.AddDays(-6).AddHours(-20), 1100, 1300),
            Hand(3, Now.AddDays(-2), 1300, 1200),
            // A hand at another level, then back after a break of 11 minutes: three sittings today.
            Hand(4, Now.AddMinutes(-60), 1200, 1250, bigBlind: 2000),
            Hand(5, Now.AddMinutes(-40), 1250, 1400),
            Hand(6, Now.AddMinutes(-29), 1400, 900),
            // A hand the player was not in, between two of his.
            Hand(7, Now.AddMinutes(-25), 5000, 5500, mine: false),
            Hand(8, Now.AddMinutes(-20), 900, 1700),
            Hand(9, Now.AddMinutes(-11), 1700, 1650));

        var series = new ChipHistory(_folder.FullName, new FixedTime(Now), Log.Null).Read();

        // Hands 6, 8 and 9, led by the chips he sat down with before hand 6.
        Assert.Equal([1400, 900, 1700, 1650], series.LastSitting);
        Assert.Equal([1100, 1300, 1200, 1250, 1400, 900, 1700, 1650], series.LastWeek);
    }

    [Fact]
    public void No_history_or_no_hand_of_the_player_gives_empty_series()
    {
        Assert.Same(AppCore.Shell.ChipSeries.None, new ChipHistory(Path.Combine(_folder.FullName, "none"), new FixedTime(Now), Log.Null).Read());
        Write(Hand(1, Now.AddHours(-1), 5000, 5500, mine: false));
        Assert.Empty(new ChipHistory(_folder.FullName, new FixedTime(Now), Log.Null).Read().LastWeek);
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
