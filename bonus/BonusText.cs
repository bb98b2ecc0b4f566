using System.Globalization;

namespace AppCore.Bonus;

/// <summary>The texts the bonus bars show.</summary>
public static class BonusText
{
    /// <summary>The golden piggy's ready text.</summary>
    public const string Collect = "Collect";

    /// <summary>The scratch card's ready text.</summary>
    public const string Scratch = "SCRATCH";

    /// <summary>What a bar shows when the backend's configuration leaves its bonus out.</summary>
    public const string Unavailable = "Unavailable";

    /// <summary>
    /// Hours, minutes and seconds of <paramref name="totalSeconds"/> as "HH:MM:SS"; whole days are dropped, so 25
    /// hours read 01:00:00.
    /// </summary>
    public static string Time(long totalSeconds) => Hours(Math.Max(0, totalSeconds) % SecondsADay);

    /// <summary>
    /// "HH:MM:SS" with the hours not wrapped at a day, for a countdown that is itself a whole day long (the wheel's),
    /// which <see cref="Time"/> would show as 00:00:00 right after it starts.
    /// </summary>
    public static string Hours(long totalSeconds)
    {
        var s = Math.Max(0, totalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }

    private const long SecondsADay = 24 * 3600;
}
