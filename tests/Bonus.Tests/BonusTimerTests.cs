/*
 * Checks how a bonus countdown follows from a start instant kept in the key-value store, and the
 * manager, texts, prizes and reminders around it. Two clocks are at work: FakeTime gives the wall
 * time, from which the time left is reckoned, and ManualClock drives the scheduler, whose ticks
 * make a timer look at it. A countdown test writes a start, makes a timer, listens through Heard
 * and then moves the clocks. The start must be stored before the timer is made, because the timer
 * takes it up at once.
 */
using AppCore.Backend;
using AppCore.Bonus;
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace Bonus.Tests;

/// <summary>The bonus countdowns on a manual loop clock and a fake wall clock, and what they keep in the store.</summary>
public sealed class BonusTimerTests
{
    private const string Key = "PiggyKey";

    private readonly Scheduler _scheduler = new();
    private readonly ManualClock _clock;
    private readonly FakeTime _time = new();
    private readonly KeyValueStore _store = new();
    private readonly MemoryLog _log = new();

    /// <summary>
    /// The clock is made here because a field initializer cannot use another instance field, and it
    /// needs the scheduler.
    /// </summary>
    public BonusTimerTests() => _clock = new ManualClock(_scheduler);

    private SimpleTimer Timer(long interval) => new(Key, interval, _store, _scheduler, _time, _log);

    /// <summary>
    /// A negative number of seconds puts the start in the future.
    /// </summary>
    private void StoreStartSecondsAgo(double seconds) => _store.SetString(Key, StoredInstant.Encode(_time.GetUtcNow().AddSeconds(-seconds)));

    // One second of play: the wall clock and the loop move together.
    private void Second()
    {
        // The wall clock has to move first, because the tick reads it: a start 100 seconds old
        // with an interval of 3600 then reports 3499. The other way round, each report would be a
        // second behind.
        _time.Advance(1);
        _clock.Advance(1);
    }

    /// <summary>
    /// Writes both events into one list so that their order can be checked. The ready entry also
    /// notes what TimerIsReady says at that moment: "ready while running" means that the flag
    /// changes only after the handlers have been called.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<string> Events = new();

        public Heard(SimpleTimer timer)
        {
            timer.OnTimeChanged += s => Events.Add("time " + s);
            timer.OnTimerReady += () => Events.Add("ready while " + (timer.TimerIsReady ? "ready" : "running"));
        }
    }

    /// <summary>
    /// Null stands for a missing key. Text that is not a whole number is treated the same way, as
    /// no start at all, and without a warning.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    public void Without_a_stored_start_the_bonus_is_ready_at_once_and_never_ticks(string? stored)
    {
        if (stored is not null) _store.SetString(Key, stored);
        var timer = Timer(3600);
        var heard = new Heard(timer);

        _clock.Advance(5);

        Assert.True(timer.TimerIsReady);
        Assert.Equal(0, timer.CurrentTime);
        Assert.False(timer.IsTicking);
        Assert.Empty(heard.Events);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(-1L)] // both kind bits set
    [InlineData(0x3FFF_FFFF_FFFF_FFFFL)] // ticks past the last date
    [InlineData(long.MinValue + 0x3FFF_FFFF_FFFF_FFFFL)] // a local time past the last date
    public void A_stored_number_that_names_no_instant_leaves_the_bonus_ready_with_a_warning(long stored)
    {
        // A stored time is a 64-bit number with the ticks in the lower 62 bits and the kind in the
        // top two, so a value can parse as a number and still name no date. Unlike unreadable
        // text, this is worth a warning.
        _store.SetString(Key, stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var timer = Timer(3600);

        _clock.Advance(2);

        Assert.True(timer.TimerIsReady);
        Assert.Equal(0, timer.CurrentTime);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(Key));
    }

    [Fact]
    public void A_start_100_seconds_ago_counts_down_from_3500_and_is_ready_once_when_the_hour_is_up()
    {
        StoreStartSecondsAgo(100);
        var timer = Timer(3600);
        var heard = new Heard(timer);

        // The range leaves room for rounding in the stored instant.
        Assert.InRange(timer.CurrentTime, 3499, 3500);
        Assert.False(timer.TimerIsReady);
        Second();
        Second();
        Assert.Equal(["time 3499", "time 3498"], heard.Events);

        // The countdown follows the wall clock, not the number of ticks: a late tick does not shift it.
        _time.Advance(3497);
        // The time gone by is now 100 + 2 + 3497 + 1 = 3600 seconds, so this one tick goes
        // straight from 3498 to 0 and the bonus becomes ready.
        Second();
        Assert.Equal(["time 3499", "time 3498", "time 0", "ready while running"], heard.Events);
        Assert.True(timer.TimerIsReady);
        Assert.False(timer.IsTicking);
        // A finished timer has left the loop: another second adds no event to the four.
        Second();
        Assert.Equal(4, heard.Events.Count);
    }

    /// <summary>
    /// The time left is the interval less the age of the start, and not below 0: 600 - 1000 gives
    /// 0, 3600 - 1000 gives 2600, and 100 + 50 gives 150 for a start that lies ahead.
    /// </summary>
    [Theory]
    [InlineData(3601, 3600, 0)] // older than the interval
    [InlineData(1000, 600, 0)] // the backend lowered the interval since the start
    [InlineData(1000, 3600, 2600)]
    [InlineData(-50, 100, 150)] // a start in the future (the clock was set back) waits longer
    public void The_remaining_time_is_reckoned_against_this_start_s_interval(double startedAgo, long interval, long remaining)
    {
        StoreStartSecondsAgo(startedAgo);
        var timer = Timer(interval);
        var heard = new Heard(timer);

        Assert.Equal(remaining, timer.CurrentTime);
        // Holds even with 0 seconds left: a stored start that has run out becomes ready on the
        // first tick, not when the timer is made, so listeners added in between still hear it.
        Assert.False(timer.TimerIsReady);
        // Only the loop moves here, so the first tick reports the time left unchanged.
        _clock.Advance(1);

        if (remaining == 0) Assert.Equal(["time 0", "ready while running"], heard.Events);
        else Assert.Equal(["time " + remaining], heard.Events);
    }

    [Fact]
    public void A_reset_stores_its_instant_at_once_and_the_quit_keeps_it_as_a_negative_number()
    {
        var timer = Timer(600);
        // Moves the wall clock away from the moment the timer was made, so the stored instant can
        // only be that of the reset.
        _time.Advance(42);
        var resetAt = _time.GetUtcNow();

        timer.ResetTimer();

        // Stored and flushed before the quit, so a killed game does not pay the bonus again.
        var stored = _store.GetString(Key);
        Assert.Equal(StoredInstant.Outcome.Instant, StoredInstant.TryDecode(stored, TimeZoneInfo.Utc, out var instant));
        Assert.Equal(resetAt, instant);
        Assert.False(timer.TimerIsReady);
        // The reset leaves the time at 0 until the next tick, which brings it to 600 - 1 = 599.
        Assert.Equal(0, timer.CurrentTime);

        Second();
        Assert.Equal(599, timer.CurrentTime);
        timer.Save();
        // The number is negative because the top bit marks a local time. In that form the lower 62
        // bits still hold UTC ticks, which the mask in the next check brings out.
        Assert.StartsWith("-", _store.GetString(Key));
        Assert.Equal(resetAt.UtcTicks, long.Parse(_store.GetString(Key)) & 0x3FFF_FFFF_FFFF_FFFFL);
        // Saving also takes the timer off the loop.
        Assert.False(timer.IsTicking);
    }

    [Fact]
    public void A_quit_while_ready_deletes_the_key()
    {
        StoreStartSecondsAgo(4000);
        var timer = Timer(3600);
        _clock.Advance(1);
        Assert.True(timer.TimerIsReady);

        timer.Save();

        // A missing key reads as ready on the next start, so deleting it is how readiness outlives
        // the quit.
        Assert.False(_store.HasKey(Key));
    }

    [Theory]
    [InlineData(0x4000_0000_0000_0000L, 0)] // UTC
    [InlineData(0L, 2)] // unspecified, read as local time in a zone two hours ahead of UTC
    public void Stored_utc_and_unspecified_times_are_read_as_what_they_say(long kindBits, int zoneHours)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(zoneHours), "Test", "Test");
        var utc = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
        // For the unspecified kind the ticks are those of the local clock: 9:00 UTC is stored as
        // 11:00 in the zone two hours ahead and must come back as 9:00 UTC. Ticks stay clear of
        // the top two bits, so the kind can simply be set with an OR.
        var ticks = kindBits == 0 ? utc.AddHours(zoneHours).Ticks : utc.Ticks;

        Assert.Equal(StoredInstant.Outcome.Instant, StoredInstant.TryDecode((ticks | kindBits).ToString(), zone, out var instant));
        Assert.Equal(utc, instant.UtcDateTime);
    }

    [Fact]
    public void The_manager_forwards_each_timer_under_its_bonus_and_saves_both_when_the_app_quits()
    {
        var app = new AppCore.Platform.App.AppLifecycle();
        // A start 10 seconds ago with an interval of 12 leaves the scratch bonus 2 seconds, while
        // the piggy has no key and is ready from the outset.
        _store.SetString(StoreKeys.ScratchTimer, StoredInstant.Encode(_time.GetUtcNow().AddSeconds(-10)));
        var manager = new BonusGameManager(_store, _scheduler, _time, _log, app);
        var heard = new List<string>();
        manager.Piggy.TimeChanged += s => heard.Add("piggy " + s);
        manager.Scratch.TimeChanged += s => heard.Add("scratch " + s);
        manager.Scratch.Ready += () => heard.Add("scratch ready");
        // The handlers were added before this call and must still hear the timers once the
        // configuration has arrived.
        manager.Initialize(new BonusData { pigTimeSeconds = 60, goldenPiggyCoinsReward = 500, scratchTimeSeconds = 12, scratchCoinsRewardMin = 1, scratchCoinsRewardMax = 9 });

        Assert.True(manager.Piggy.IsReady);
        Assert.Equal(2, manager.Scratch.SecondsLeft);
        manager.Piggy.Reset();
        Second();
        Second();
        // The lists are checked one bonus at a time, so the test does not depend on which timer
        // ticks first.
        Assert.Equal(["piggy 59", "piggy 58"], heard.Where(h => h.StartsWith("piggy")));
        Assert.Equal(["scratch 1", "scratch 0", "scratch ready"], heard.Where(h => h.StartsWith("scratch")));

        app.NotifyQuitting();
        // The piggy is still counting down, so its start is kept; the scratch bonus is ready, so
        // its key is removed.
        Assert.True(_store.HasKey(StoreKeys.PiggyTimer));
        Assert.False(_store.HasKey(StoreKeys.ScratchTimer));
    }

    /// <summary>
    /// The piggy needs a positive interval and a positive reward. The scratch bonus needs a
    /// positive interval, a minimum of at least 0, a positive maximum and a minimum not above it;
    /// equal ends such as 1000 and 1000 are allowed. A bad value in one bonus leaves the other as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(3600, 500, 7200, 1000, 5000, true, true)]
    [InlineData(0, 500, 7200, 1000, 1000, false, true)]
    [InlineData(3600, 0, -1, 1000, 5000, false, false)]
    [InlineData(3600, -5, 7200, 0, 5000, false, true)] // a scratch minimum of 0 is a range the backend allows
    [InlineData(3600, 500, 7200, 0, 0, true, false)]
    [InlineData(3600, 500, 7200, -10, 5000, true, false)]
    [InlineData(3600, 500, 7200, 5000, 1000, true, false)]
    public void A_configuration_without_a_positive_interval_and_reward_leaves_that_bonus_unavailable(
        int pigTime, int pigReward, int scratchTime, int scratchMin, int scratchMax, bool piggy, bool scratch)
    {
        var manager = new BonusGameManager(_store, _scheduler, _time, _log);
        Assert.False(manager.Piggy.Available);
        manager.Initialize(new BonusData
        {
            pigTimeSeconds = pigTime,
            goldenPiggyCoinsReward = pigReward,
            scratchTimeSeconds = scratchTime,
            scratchCoinsRewardMin = scratchMin,
            scratchCoinsRewardMax = scratchMax,
        });

        Assert.Equal((piggy, scratch), (manager.Piggy.Available, manager.Scratch.Available));
        // A warning must be there exactly when at least one of the two is unavailable.
        Assert.Equal(piggy && scratch, !_log.Entries.Any(e => e.Level == LogLevel.Warning));
        // Runs the loop on, so that a tick that throws with an unavailable bonus would fail the
        // test.
        _clock.Advance(3);
    }

    /// <summary>
    /// Hours start again at 0 after 86,399 seconds, the last second of a day, and a negative time
    /// is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3599, "00:59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90_000, "01:00:00")] // 25 hours: the day is dropped
    [InlineData(86_399, "23:59:59")]
    [InlineData(-5, "00:00:00")]
    public void Time_texts_show_hours_minutes_and_seconds_without_days(long seconds, string text) =>
        Assert.Equal(text, BonusText.Time(seconds));

    [Theory]
    [InlineData(1000, 5000)]
    [InlineData(1000, 1001)]
    [InlineData(2500, 2500)]
    public void A_scratch_prize_lies_from_the_minimum_up_to_one_below_the_maximum(int min, int max)
    {
        var random = new SeededRandom(5);
        // With 1000 and 5000 there are 4,000 possible prizes, so 20,000 draws give about five for
        // each. The fixed seed makes the outcome the same on each run, so checking for both ends
        // is not left to chance.
        var prizes = Enumerable.Range(0, 20_000).Select(_ => TimedBonus.DrawPrize(min, max, random)).ToList();

        Assert.Equal(min, prizes.Min());
        // The maximum itself is not drawn: 1000 to 5000 ends at 4999, and 1000 to 1001 gives only
        // 1000. With 2500 and 2500 the range is empty and the minimum is paid.
        Assert.Equal(Math.Max(min, max - 1), prizes.Max());
    }

    [Theory]
    [InlineData("piggy", "PiggyKey", 3600L, "5K", "Collect", "Claim it now!", "Your free 5000 bonus is ready")]
    [InlineData("scratch", "ScratchKey", 7200L, "1K-5K", "SCRATCH", "Claim it now!", "Your free scratch card bonus is ready")]
    [InlineData("wheel", "WheelKey", 86400L, null, "SPIN", "Spin it now!", "Your free lucky wheel spin is ready")]
    public void Each_timed_bonus_keeps_its_key_its_texts_and_a_reminder_one_interval_on(string bonus, string key, long interval,
        string? reward, string ready, string title, string text)
    {
        var data = new BonusData { pigTimeSeconds = 3600, goldenPiggyCoinsReward = 5000, scratchTimeSeconds = 7200, scratchCoinsRewardMin = 1000, scratchCoinsRewardMax = 5000 };
        // The wheel takes its terms from a fixed value and not from the backend data, with an
        // interval of 86,400 seconds, one day.
        var terms = bonus switch { "piggy" => TimedBonus.Piggy(data), "scratch" => TimedBonus.Scratch(data), _ => TimedBonus.WheelDaily };
        var now = new DateTime(2026, 6, 1, 18, 0, 0);

        var reminder = terms.NextReminder(now, 5000);

        Assert.Equal((key, interval, ready, true), (terms.Key, terms.IntervalSeconds, terms.ReadyText, terms.Configured));
        // A null reward in the case means that the reward text is not checked, as for the wheel.
        if (reward is not null) Assert.Equal(reward, terms.RewardText);
        // The reminder falls one interval after now: from 18:00, the piggy's is due at 19:00, the
        // scratch card's at 20:00 and the wheel's at 18:00 the next day.
        Assert.Equal((title, text, now.AddSeconds(interval)), (reminder.Title, reminder.Text, reminder.FireAt));
    }
}
