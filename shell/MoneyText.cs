using System.Globalization;

namespace AppCore.Shell;

/// <summary>The short money text shown on every chip label, and text shortening.</summary>
public static class MoneyText
{
    /// <summary>One billion: the unit of the "B" texts.</summary>
    public const long B = 1_000_000_000;

    /// <summary>One million: the unit of the "M" texts.</summary>
    public const long M = 1_000_000;

    /// <summary>One thousand: the unit of the "K" texts.</summary>
    public const long K = 1_000;

    /// <summary>
    /// Chips as a short text: plain up to 999, then K with at most one decimal, M and B with at most two, halves
    /// rounded away from zero, "." as the decimal point whatever the language (1.5K, 2.35M, 1000K).
    /// </summary>
    public static string ParseMoney(long num)
    {
        // The magnitude of long.MinValue does not fit a long; UInt128 holds every step of the arithmetic exactly.
        var magnitude = num < 0 ? (UInt128)(-(Int128)num) : (UInt128)num;
        var sign = num < 0 ? "-" : "";
        if (magnitude < K) return sign + magnitude.ToString(CultureInfo.InvariantCulture);
        if (magnitude < M) return sign + Scaled(magnitude, K, 1) + "K";
        if (magnitude < B) return sign + Scaled(magnitude, M, 2) + "M";
        return sign + Scaled(magnitude, B, 2) + "B";
    }

    /// <summary>
    /// Chips as a chip label writes them: in full ("1,550") where <paramref name="whole"/>, as at a sit-and-go whose
    /// few chips the short text would round together; otherwise the short text.
    /// </summary>
    public static string Chips(long num, bool whole) => whole ? AppCore.Profile.ChipText.Whole(num) : ParseMoney(num);

    /// <summary>A level's blinds as the lobby's tiles and the table write them: "Blinds 250/500", "Blinds 5K/10K".</summary>
    public static string Blinds(long smallBlind, long bigBlind) => "Blinds " + ParseMoney(smallBlind) + "/" + ParseMoney(bigBlind);

    /// <summary>The first <paramref name="length"/> characters and "..." when the text is longer; otherwise the text.</summary>
    public static string ParseString(string message, int length) =>
        message.Length > length ? message[..Math.Max(0, length)] + "..." : message;

    private static string Scaled(UInt128 magnitude, long unit, int decimals)
    {
        UInt128 scale = decimals == 1 ? 10u : 100u;
        // Round half away from zero: the magnitude is positive, so half up.
        var units = (magnitude * scale * 2 + (UInt128)unit) / ((UInt128)unit * 2);
        var whole = units / scale;
        var fraction = (int)(units % scale);
        var text = whole.ToString(CultureInfo.InvariantCulture);
        if (fraction == 0) return text;
        var digits = fraction.ToString(decimals == 1 ? "0" : "00", CultureInfo.InvariantCulture).TrimEnd('0');
        return text + "." + digits;
    }
}
