/*
 * Covers the lucky wheel in three layers: WheelRatio draws a segment by weight, WheelCircle turns
 * until it rests on a given segment, and LuckyWheel decides whether a spin is available and
 * remembers what is owed. Scripted IRandom implementations replace chance, so a test names the
 * exact value drawn. In LuckyWheelBonusTests the wheels of one test share a store, a scheduler and
 * a fake clock, so building a second wheel stands for restarting the game. The last class feeds
 * backend segments to Configure and checks which wheel is in force afterwards.
 */
using AppCore.Bonus;
using AppCore.Constants;
using AppCore.Platform.Randomness;

namespace Bonus.Tests;

/// <summary>The lucky wheel's draw over its weights and the spin that must come to rest on the drawn segment.</summary>
public sealed class LuckyWheelTests
{
    // Hands out the draws it was given, so every value of the range can be tried on purpose.
    private sealed class FixedDraw(params int[] values) : IRandom
    {
        /// <summary>
        /// Counts the draws handed out; the modulo in Range starts the list again when it runs out,
        /// so a single value serves any number of draws.
        /// </summary>
        private int _next;
        /// <summary>
        /// The exclusive upper bound of the latest draw, kept so that a test can check the range
        /// the wheel asked for.
        /// </summary>
        public int LastMax { get; private set; }

        public int Range(int minInclusive, int maxExclusive)
        {
            LastMax = maxExclusive;
            return values[_next++ % values.Length];
        }

        public float Range(float min, float max) => min;
        public double NextDouble() => 0;
    }

    private static List<PrizeInfo> Segments(params (int multiplier, int weight)[] s) =>
        s.Select(x => new PrizeInfo { multiplier = x.multiplier, proportion = x.weight, prizeImage = "chip" }).ToList();

    /// <summary>
    /// Multipliers 1 to 8 with weight 1 each, so segment i has multiplier i + 1.
    /// </summary>
    private static readonly (int, int)[] EightEven = Enumerable.Range(1, 8).Select(i => (i, 1)).ToArray();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(8, 7)] // the top of the range: segment 7 gets one more unit of weight
    public void Even_weights_draw_the_segment_under_the_value(int r, int expected)
    {
        var random = new FixedDraw(r);
        var wheel = new WheelRatio(random, Segments(EightEven));

        Assert.Equal(expected, wheel.GetWheelResult(out var prize));
        // The weights add up to 8 and the bound is exclusive, so 0 to 8 can come up: nine values
        // for eight segments.
        Assert.Equal(9, random.LastMax); // 0 … sum inclusive
        // The prize is the multiplier times 10000: a draw of 3 gives segment 3, multiplier 4 and
        // 40000.
        Assert.Equal((expected + 1) * 10000L, prize);
        // The map holds the running sums of the weights with a leading 0, one entry more than
        // there are segments.
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, wheel.map);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(1)]
    public void The_top_value_goes_to_the_last_segment_of_a_wheel_of_any_size(int count)
    {
        // Each weight is 2, so count * 2 is the sum itself, the highest value that can be drawn.
        // Six segments give a draw of 12, segment 5 and a prize of 60000.
        var wheel = new WheelRatio(new FixedDraw(count * 2), Segments(Enumerable.Range(1, count).Select(i => (i, 2)).ToArray()));

        Assert.Equal(count - 1, wheel.GetWheelResult(out var prize));
        Assert.Equal(count * 10000L, prize);
    }

    [Fact]
    public void Weights_set_the_intervals_and_a_zero_weight_never_wins()
    {
        // Weights 3, 0, 1: values 0-2 win segment 0, 3 wins segment 2, 4 (the top) the last one.
        var wheel = new WheelRatio(new FixedDraw(0, 2, 3, 4), Segments((1, 3), (5, 0), (2, 1)));

        // The same wheel is drawn four times, and each call takes the next scripted value.
        var results = Enumerable.Range(0, 4).Select(_ => wheel.GetWheelResult(out long _)).ToArray();

        Assert.Equal(new[] { 0, 0, 2, 2 }, results);
        Assert.Equal(4, wheel.sum);
    }

    /// <summary>
    /// A positive multiplier pays 10000 times itself, so 150 gives 1,500,000. A negative one stands
    /// for free spins: -2 is labelled "2 spin" and comes back as -2, unscaled, which lets the
    /// caller tell spins from chips.
    /// </summary>
    [Theory]
    [InlineData(-2, "2 spin", -2L)]
    [InlineData(3, "30K", 30000L)]
    [InlineData(0, "0", 0L)]
    [InlineData(150, "1.5M", 1_500_000L)]
    public void Segments_are_labelled_and_pay_by_their_multiplier(int multiplier, string label, long expectedPrize)
    {
        var wheel = new WheelRatio(new FixedDraw(0), Segments((multiplier, 1)));

        wheel.GetWheelResult(out var prize);

        Assert.Equal(label, wheel.prizes[0].part.text);
        Assert.Equal("chip", wheel.prizes[0].part.image);
        Assert.Equal(expectedPrize, prize);
    }

    // Spins at one frame rate until rest; returns the wheel and the simulated seconds the spin took.
    private static (WheelCircle wheel, double seconds, int starts, int finishes) Spin(int target, int fps, int segments = 8)
    {
        var starts = 0;
        var finishes = 0;
        var wheel = new WheelCircle { totalItem = segments, targetIndex = target };
        wheel.Init(() => starts++, () => finishes++);
        var frames = 0;
        // The limit of 600 simulated seconds ends the loop for a wheel that never stops; isPlaying
        // is then still true and the caller's assertion fails instead of the test hanging.
        while (wheel.isPlaying && frames < fps * 600)
        {
            wheel.Update(1f / fps);
            frames++;
        }
        return (wheel, frames / (double)fps, starts, finishes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_spin_rests_exactly_on_the_target_and_lasts_as_long_at_any_frame_rate(int target)
    {
        // The run at 60 frames is the yardstick for the others, and repeating 60 in the loop also
        // shows that the same input gives the same spin.
        var reference = Spin(target, 60);
        foreach (var fps in new[] { 30, 60, 144 })
        {
            var (wheel, seconds, starts, finishes) = Spin(target, fps);

            Assert.False(wheel.isPlaying);
            Assert.Equal(CircleState.STOPPED, wheel.state);
            // Eight segments span 45 degrees each, so target 4 must rest at 180. The comparison is
            // exact, with no rounding error allowed to remain.
            Assert.Equal(45f * target, wheel.rotation);
            Assert.Equal(reference.wheel.Steps, wheel.Steps);
            // The time is counted in whole frames, so runs may differ by up to one frame of the
            // slowest rate, 1/30 second.
            Assert.InRange(seconds, reference.seconds - 1.0 / 30, reference.seconds + 1.0 / 30);
            Assert.Equal(reference.starts, starts);
            Assert.Equal(1, finishes);
        }
    }

    [Fact]
    public void A_wheel_of_six_rests_on_its_segment_and_a_stall_does_not_skip_the_phases()
    {
        var wheel = new WheelCircle { totalItem = 6, targetIndex = 5 };
        wheel.Init();
        wheel.Update(30f); // a stalled frame
        // One update of 30 seconds must not run through the whole spin: the wheel is still in its
        // first phase and goes on from there at normal frames.
        Assert.Equal(CircleState.INIT, wheel.state);
        while (wheel.isPlaying) wheel.Update(1f / 60);

        // Six segments span 60 degrees each, and 5 * 60 is 300.
        Assert.Equal(300f, wheel.rotation);
    }

    [Fact]
    public void A_wheel_never_started_rests_after_one_frame()
    {
        // Neither Init nor a segment count is given, so the update has to cope with the defaults
        // and still leave a rotation of 0.
        var wheel = new WheelCircle();

        wheel.Update(1f / 60);

        Assert.False(wheel.isPlaying);
        Assert.Equal(0f, wheel.rotation);
    }
}

/// <summary>The wheel's daily spin, the spins it pays and the prize a closed game left unpaid, on a fake wall clock.</summary>
public sealed class LuckyWheelBonusTests
{
    /// <summary>
    /// The scheduler, clock, store and log are shared by the wheels a test builds, which is how
    /// state passes from one to the next.
    /// </summary>
    private readonly AppCore.Platform.Timing.Scheduler _scheduler = new();
    private readonly FakeTime _time = new();
    private readonly AppCore.Platform.Storage.KeyValueStore _store = new();
    private readonly AppCore.Platform.Logging.MemoryLog _log = new();

    private sealed class Draws(params int[] values) : IRandom
    {
        private int _next;
        public int Range(int minInclusive, int maxExclusive) => values[_next++ % values.Length];
        public float Range(float min, float max) => min;
        public double NextDouble() => 0;
    }

    // Weights 1 each over: 2 × base, 1 spin, 3 spins.
    private LuckyWheel Wheel(params int[] draws) => new(_store, _scheduler, _time, _log, new Draws(draws),
        segments: [new() { multiplier = 2, proportion = 1 }, new() { multiplier = -1, proportion = 1 }, new() { multiplier = -3, proportion = 1 }]);

    [Fact]
    public void The_daily_spin_starts_a_day_long_countdown_that_survives_a_restart()
    {
        var wheel = Wheel(0);
        Assert.True(wheel.CanSpin);

        Assert.Equal(0, wheel.TakeSpin(out var prize));
        // Draw 0 lands on the first segment, whose multiplier 2 pays 20000.
        Assert.Equal(20000, prize);
        Assert.False(wheel.CanSpin);
        // With the daily spin used and no free ones left, TakeSpin reports -1 in place of a
        // segment index.
        Assert.Equal(-1, wheel.TakeSpin(out _));

        _time.Advance(LuckyWheel.IntervalSeconds - 10);
        // Ten seconds short of the interval, a wheel newly built from the store must still be
        // counting down.
        Assert.False(Wheel(0).CanSpin);
        _time.Advance(10);
        // Built before the scheduler advances, because it becomes ready on a tick and not in its
        // constructor.
        var restarted = Wheel(0);
        // As the other bonus timers: ready at the countdown's first tick.
        new AppCore.Platform.Timing.ManualClock(_scheduler).Advance(1);
        Assert.True(restarted.CanSpin);
    }

    [Fact]
    public void Won_spins_are_kept_and_used_before_the_daily_spin()
    {
        // The first draw, 2, lands on the segment with multiplier -3, so the prize is -3.
        var wheel = Wheel(2, 0, 0);
        wheel.TakeSpin(out var prize);
        // AddSpins takes the negative prize as it was drawn: -3 adds three spins.
        wheel.AddSpins(prize);
        Assert.Equal(3, wheel.FreeSpins);

        var again = Wheel(0);
        Assert.Equal(3, again.FreeSpins);
        // The daily spin is already used and no time has passed, so only the three won spins make
        // this true.
        Assert.True(again.CanSpin);
        again.TakeSpin(out _);
        again.TakeSpin(out _);
        again.TakeSpin(out _);
        Assert.Equal(0, again.FreeSpins);
        Assert.False(again.CanSpin);
        // Using the last spin removes the key instead of storing a 0.
        Assert.False(_store.HasKey(StoreKeys.WheelSpins));
    }

    [Fact]
    public void A_stored_spin_count_that_makes_no_sense_counts_as_none()
    {
        // Two kinds of bad value are tried: a negative number, which is also logged, and text that
        // is not a number. Both read as 0 spins.
        _store.SetInt(StoreKeys.WheelSpins, -4);
        Assert.Equal(0, Wheel(0).FreeSpins);
        Assert.Contains(_log.Entries, e => e.Message.Contains("negative"));

        _store.SetString(StoreKeys.WheelSpins, "many");
        Assert.Equal(0, Wheel(0).FreeSpins);
    }

    [Fact]
    public void A_prize_drawn_but_not_paid_is_still_owed_after_a_restart()
    {
        // The wheel is dropped without ClearPending, as if the game had closed between the draw
        // and the payment.
        Wheel(0).TakeSpin(out _);

        var again = Wheel(0);
        Assert.Equal(20000, again.PendingPrize);
        again.ClearPending();
        Assert.Null(again.PendingPrize);
    }
}

/// <summary>The backend's wheel replaces the game's own only when it makes a wheel.</summary>
public sealed class LuckyWheelConfigurationTests
{
    private static AppCore.Backend.WheelSegmentData S(int multiplier, int weight) => new() { multiplier = multiplier, proportion = weight };

    /// <summary>
    /// In order: a single segment, seventeen segments, a negative weight, weights that add up to
    /// zero, and a missing entry.
    /// </summary>
    public static TheoryData<AppCore.Backend.WheelSegmentData?[]> Unusable => new()
    {
        new[] { S(1, 1) },
        Enumerable.Range(0, 17).Select(_ => S(1, 1)).ToArray(),
        new[] { S(1, 1), S(2, -1) },
        new[] { S(1, 0), S(2, 0) },
        new[] { S(1, 1), null },
    };

    /// <summary>
    /// No segments are passed, so the wheel starts with the game's own eight.
    /// </summary>
    private static LuckyWheel Wheel(AppCore.Platform.Logging.MemoryLog log) =>
        new(new AppCore.Platform.Storage.KeyValueStore(), new AppCore.Platform.Timing.Scheduler(), new FakeTime(), log, new SeededRandom(7));

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_wheel_that_cannot_be_drawn_is_refused_and_the_own_one_kept(AppCore.Backend.WheelSegmentData?[] segments)
    {
        var log = new AppCore.Platform.Logging.MemoryLog();
        var wheel = Wheel(log);

        // A refusal is reported by the return value and the log, not by an exception, and the
        // eight segments stay in place.
        Assert.False(wheel.Configure(segments));
        Assert.Equal(8, wheel.ratio.prizes.Count);
        Assert.Contains(log.Messages, m => m.Contains("the game's own wheel is used"));
    }

    [Fact]
    public void A_start_up_reply_without_or_with_a_wheel_reads()
    {
        // Head stops inside the meta object and Tail closes it, so a wheel property can be put
        // between them or left out.
        const string Head = """{"status":"OK","needs_to_claim":false,"data":{"profile":{"meta":{"gp_coins":1,"gp_duration":2,"sc_coins_max":3,"sc_coins_min":0,"sc_duration":4""";
        const string Tail = """}},"terms":{"key":"t1","text":""}}}""";

        Assert.True(AppCore.Backend.BackendJson.TryParse<AppCore.Backend.FunData>(Head + Tail, out var plain));
        // A reply without the property still parses and leaves the wheel null.
        Assert.Null(plain.data.profile.meta.wheel);
        Assert.True(AppCore.Backend.BackendJson.TryParse<AppCore.Backend.FunData>(Head + ""","wheel":[{"multiplier":2,"proportion":5},{"multiplier":-1,"proportion":1}]""" + Tail, out var withWheel));
        var wheel = Wheel(new AppCore.Platform.Logging.MemoryLog());
        Assert.True(wheel.Configure(withWheel.data.profile.meta.wheel));
        Assert.Equal(["20K", "1 spin"], wheel.ratio.prizes.Select(p => p.part.text));
    }

    [Fact]
    public void A_backend_wheel_of_six_is_labelled_and_drawn()
    {
        var wheel = Wheel(new AppCore.Platform.Logging.MemoryLog());

        Assert.True(wheel.Configure([S(1, 1), S(-3, 1), S(4, 1), S(2, 1), S(8, 1), S(5, 1)]));

        Assert.Equal("3 spin", wheel.ratio.prizes[1].part.text);
        // The map has seven entries for six segments, so its size follows the backend's wheel and
        // not the own one of eight.
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 5, 6 }, wheel.ratio.map);
        // The generator is seeded here, not scripted, so only the range of the result is checked.
        Assert.InRange(wheel.ratio.GetWheelResult(out long _), 0, 5);
    }
}
