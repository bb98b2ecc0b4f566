namespace AppCore.Profile.Tournaments;

/// <summary>How a sit-and-go's prize pool is shared: 50, 30 and 20 per cent to the last three.</summary>
public static class Prizes
{
    /// <summary>The paid places' shares in per cent, first place first.</summary>
    public static readonly IReadOnlyList<int> Percent = [50, 30, 20];

    /// <summary>
    /// The chips paid for <paramref name="place"/> (1 is the winner) out of <paramref name="pool"/>; 0 outside the
    /// paid places. The shares are rounded down and the chips the rounding leaves go to the winner, so the three
    /// always add up to the pool.
    /// </summary>
    public static long For(int place, long pool)
    {
        if (place < 1 || place > Percent.Count) return 0;
        var share = pool / 100 * Percent[place - 1] + pool % 100 * Percent[place - 1] / 100;
        if (place != 1) return share;
        long others = 0;
        for (var p = 2; p <= Percent.Count; p++) others += For(p, pool);
        return pool - others;
    }

    /// <summary>The place's name as the result says it: "1st", "2nd", "3rd", "4th" ...</summary>
    public static string Ordinal(int place) => place + (place % 100 is >= 11 and <= 13 ? "th" : (place % 10) switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    });
}
