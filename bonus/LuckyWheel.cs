using AppCore.Profile;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>
/// The lucky wheel's bonus: one free spin a day on its own countdown, plus the free spins the wheel itself paid,
/// which are offered first. The prize is drawn before the wheel turns, so the wheel is sent to rest on it.
/// </summary>
public sealed class LuckyWheel
{
    /// <summary>The wheel's countdown: a day.</summary>
    public const long IntervalSeconds = TimedBonus.WheelIntervalSeconds;

    private readonly IKeyValueStore _store;
    private readonly ILog _log;

    /// <summary>Makes the wheel's bonus from what the store kept; it saves its countdown when <paramref name="app"/> quits.</summary>
    public LuckyWheel(IKeyValueStore store, Scheduler scheduler, TimeProvider time, ILog log, IRandom random, AppLifecycle? app = null,
        IEnumerable<PrizeInfo>? segments = null, long basePrize = WheelTable.BasePrize)
    {
        _store = store;
        _log = log;
        Time = time;
        daily = new BonusCountdown(store, scheduler, time, log);
        daily.Configure(TimedBonus.WheelDaily);
        ratio = new WheelRatio(random, segments ?? DefaultSegments(), basePrize);
        ratio.Start();
        var spins = store.GetInt(AppCore.Constants.StoreKeys.WheelSpins);
        if (spins < 0)
        {
            log.Warning($"The stored number of free wheel spins ({spins}) is negative; it is taken as none");
            spins = 0;
        }
        FreeSpins = spins;
        if (app is not null) app.Quitting += daily.Save;
    }

    /// <summary>The wheel's daily spin, on its own countdown.</summary>
    public readonly BonusCountdown daily;

    /// <summary>The segments and the draw.</summary>
    public readonly WheelRatio ratio;

    /// <summary>The wall clock the countdown reads.</summary>
    public TimeProvider Time { get; }

    /// <summary>
    /// The whole seconds until the daily spin, from the clock now: the countdown's own figure waits for its next
    /// tick, and would show 0 just after a spin.
    /// </summary>
    public long SecondsLeft
    {
        get
        {
            if (daily.IsReady) return 0;
            var left = IntervalSeconds - (Time.GetUtcNow() - daily.Timer!.StartInstant).TotalSeconds;
            return left <= 0 ? 0 : Math.Min(IntervalSeconds, (long)Math.Ceiling(left));
        }
    }

    /// <summary>Free spins won on the wheel, offered before the daily spin.</summary>
    public int FreeSpins { get; private set; }

    /// <summary>Whether a spin can be made now: a free spin is left or the daily one is ready.</summary>
    public bool CanSpin => CanSpinWith(daily.IsReady);

    /// <summary>Whether a spin can be made with the daily one <paramref name="dailyReady"/>, as a listener of its countdown hears before the countdown itself reads so.</summary>
    public bool CanSpinWith(bool dailyReady) => ratio.prizes.Count > 0 && (FreeSpins > 0 || dailyReady);

    /// <summary>The segments the wheel has unless the backend sends its own (see <see cref="WheelTable"/>).</summary>
    public static List<PrizeInfo> DefaultSegments() =>
        [.. WheelTable.Default.Select(s => new PrizeInfo { multiplier = s.Multiplier, proportion = s.Proportion, prizeImage = s.PrizeImage })];

    /// <summary>
    /// Takes the backend's segments in place of the game's own when they make a wheel: 2 to 16 segments, no
    /// negative weight, some weight in all. Anything else is logged and the wheel stays as it was.
    /// </summary>
    public bool Configure(IReadOnlyList<AppCore.Backend.WheelSegmentData?>? segments)
    {
        if (segments is null) return false;
        var problem = segments.Count is < 2 or > 16 ? $"{segments.Count} segments (2 to 16 are shown)"
            : segments.Any(x => x is null) ? "an empty segment"
            : segments.Any(x => x!.proportion < 0) ? "a negative weight"
            : segments.Sum(x => (long)x!.proportion) is 0 or > int.MaxValue / 2 ? "no usable total weight"
            : null;
        if (problem is not null)
        {
            _log.Warning($"The backend's lucky wheel has {problem}; the game's own wheel is used");
            return false;
        }
        ratio.prizes = segments.Select(x => new PrizeInfo { multiplier = x!.multiplier, proportion = x.proportion, prizeImage = x.multiplier < 0 ? "spin" : "coin" }).ToList();
        ratio.Restart();
        return true;
    }

    /// <summary>
    /// Uses a spin (a won one first, else the daily one, whose countdown starts again) and draws its segment;
    /// -1 when no spin is left. Stored at once, so a game closed while the wheel turns cannot spin again for free.
    /// </summary>
    public int TakeSpin(out long prize)
    {
        prize = 0;
        if (!CanSpin) return -1;
        if (FreeSpins > 0) SetSpins(FreeSpins - 1);
        else daily.Reset(save: false);
        var index = ratio.GetWheelResult(out prize);
        _store.SetString(AppCore.Constants.StoreKeys.WheelPendingPrize, prize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _store.Save();
        return index;
    }

    /// <summary>A prize drawn by a spin that was never paid, as <see cref="TakeSpin"/> gave it; none when all was paid.</summary>
    public long? PendingPrize =>
        long.TryParse(_store.GetString(AppCore.Constants.StoreKeys.WheelPendingPrize), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : null;

    /// <summary>Marks the drawn prize as paid; the caller saves the store with the chips it paid.</summary>
    public void ClearPending() => _store.DeleteKey(AppCore.Constants.StoreKeys.WheelPendingPrize);

    /// <summary>Adds the free spins a segment paid (a negative prize is that many spins) and stores them.</summary>
    public void AddSpins(long prize)
    {
        if (prize >= 0) return;
        var won = (int)Math.Min(-prize, 1000);
        SetSpins((int)Math.Min((long)FreeSpins + won, 1_000_000));
        _store.Save();
        _log.Info($"The wheel paid {won} free spin(s); {FreeSpins} left");
    }

    private void SetSpins(int spins)
    {
        FreeSpins = spins;
        if (spins > 0) _store.SetInt(AppCore.Constants.StoreKeys.WheelSpins, spins);
        else _store.DeleteKey(AppCore.Constants.StoreKeys.WheelSpins);
    }
}
