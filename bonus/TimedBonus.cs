using AppCore.Constants;
using System.Globalization;
using AppCore.Backend;
using AppCore.Platform.Randomness;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>Where a timed bonus's prize comes from.</summary>
public enum PrizeSource
{
    /// <summary>A fixed number of chips, <see cref="TimedBonus.RewardMax"/>.</summary>
    Fixed,

    /// <summary>Chips drawn from <see cref="TimedBonus.RewardMin"/> up to, not including, <see cref="TimedBonus.RewardMax"/>.</summary>
    Range,

    /// <summary>Whatever the lucky wheel's segments pay, chips or spins; the description names no chips.</summary>
    Wheel,
}

/// <summary>
/// What one free bonus on a countdown is: the store key its start instant is kept under, how long it counts down,
/// what it pays (see <see cref="PrizeSource"/>), what its bar says when it is ready, and the reminder asked for when
/// it is taken. The golden piggy, the scratch card and the lucky wheel's daily spin are each one of these.
/// </summary>
/// <param name="Key">The store key of the countdown's start instant.</param>
/// <param name="IntervalSeconds">How long the countdown runs.</param>
/// <param name="RewardMin">The least prize a drawn bonus pays.</param>
/// <param name="RewardMax">The fixed reward, or the bound a drawn prize stays below.</param>
/// <param name="Prize">Where the prize comes from.</param>
/// <param name="ReadyText">What the bar's button says once the bonus is ready.</param>
/// <param name="ReminderTitle">The reminder's title.</param>
/// <param name="ReminderText">The reminder's text; "{0}" stands for the chips just paid.</param>
/// <param name="TimeText">How the bar writes the remaining seconds.</param>
/// <param name="CollectedLog">The log line of a collection, if the bonus has one: {0} the chips, {1} the next due time, {2} now, {3} the interval.</param>
public sealed record TimedBonus(string Key, long IntervalSeconds, int RewardMin, int RewardMax, PrizeSource Prize, string ReadyText,
    string ReminderTitle, string ReminderText, Func<long, string> TimeText, string? CollectedLog = null)
{
    /// <summary>The lucky wheel's countdown: a day.</summary>
    public const long WheelIntervalSeconds = 24 * 60 * 60;

    /// <summary>The golden piggy of the backend's configuration: a fixed number of chips.</summary>
    public static TimedBonus Piggy(BonusData data) => new(StoreKeys.PiggyTimer, data.pigTimeSeconds, data.goldenPiggyCoinsReward, data.goldenPiggyCoinsReward, PrizeSource.Fixed,
        BonusText.Collect, "Claim it now!", "Your free {0} bonus is ready", BonusText.Time);

    /// <summary>The scratch card of the backend's configuration: a prize drawn from a range.</summary>
    public static TimedBonus Scratch(BonusData data) => new(StoreKeys.ScratchTimer, data.scratchTimeSeconds, data.scratchCoinsRewardMin, data.scratchCoinsRewardMax, PrizeSource.Range,
        BonusText.Scratch, "Claim it now!", "Your free scratch card bonus is ready", BonusText.Time,
        "Scratch card collected: {0} chips; the next card at {1:yyyy-MM-dd HH:mm:ss} (now {2:yyyy-MM-dd HH:mm:ss}, every {3} s)");

    /// <summary>
    /// The lucky wheel's daily spin. Its prize is the wheel's to draw, so it names no chips; its countdown is a whole
    /// day and shows its hours unwrapped.
    /// </summary>
    public static readonly TimedBonus WheelDaily = new(StoreKeys.WheelTimer, WheelIntervalSeconds, 0, 0, PrizeSource.Wheel, "SPIN",
        "Spin it now!", "Your free lucky wheel spin is ready", BonusText.Hours);

    /// <summary>
    /// Whether the bonus can be offered: a positive interval and a reward that pays something. Chips must run from a
    /// minimum of 0 or more (the backend allows a scratch card minimum of 0) up to a maximum not below it; the wheel's
    /// segments were checked when they were taken. Otherwise its bar shows it as unavailable, rather than paying
    /// nothing or paying without end.
    /// </summary>
    public bool Configured => IntervalSeconds > 0 && (Prize == PrizeSource.Wheel || (RewardMin >= 0 && RewardMax > 0 && RewardMax >= RewardMin));

    /// <summary>The reward as the bar shows it: one money text, the range's two, or none for the wheel's segments.</summary>
    public string RewardText => Prize switch
    {
        PrizeSource.Fixed => MoneyText.ParseMoney(RewardMax),
        PrizeSource.Range => string.Format("{0}-{1}", MoneyText.ParseMoney(RewardMin), MoneyText.ParseMoney(RewardMax)),
        _ => "",
    };

    /// <summary>The chips of one collection: the fixed reward, or a prize drawn before the player sees it. The wheel draws its own.</summary>
    public long Draw(IRandom random) => Prize switch
    {
        PrizeSource.Fixed => RewardMax,
        PrizeSource.Range => DrawPrize(RewardMin, RewardMax, random),
        _ => throw new InvalidOperationException("The lucky wheel's prize is drawn by the wheel's segments."),
    };

    /// <summary>A prize from <paramref name="min"/> up to, not including, <paramref name="max"/>; equal bounds give that value.</summary>
    public static long DrawPrize(int min, int max, IRandom random) => max > min ? random.Range(min, max) : min;

    /// <summary>The reminder of the next bonus, due <see cref="IntervalSeconds"/> after <paramref name="now"/>, for <paramref name="paid"/> chips just paid.</summary>
    public Reminder NextReminder(DateTime now, long paid) =>
        new(ReminderTitle, string.Format(CultureInfo.InvariantCulture, ReminderText, paid), now.AddSeconds(IntervalSeconds));
}
