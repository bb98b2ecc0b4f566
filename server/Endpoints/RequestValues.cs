using System.Globalization;

namespace Kestrel.Server.Endpoints;

/// <summary>Reads the path segments the game sends; each reader refuses anything the game would never send.</summary>
internal static class RequestValues
{
    /// <summary>Reads a GUID in its 36-character form and gives it back in the lowercase form used as the database key.</summary>
    public static bool TryReadGuid(string text, out string guid)
    {
        // The length check keeps out the padding that Guid parsing would otherwise forgive.
        if (text.Length == 36 && Guid.TryParseExact(text, "D", out var parsed))
        {
            guid = parsed.ToString("D");
            return true;
        }

        guid = "";
        return false;
    }

    /// <summary>
    /// Reads the optional id a game gives a claim or a purchase so that a repeat is answered as the first one
    /// was. Absent is fine; present, it must be 1 to 64 letters, digits, '-' or '_'.
    /// </summary>
    public static bool TryReadRequestId(string? text, out string? id)
    {
        id = text;
        return text is null || (text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
    }

    public static bool TryReadTabletFlag(string text, out bool isTablet)
    {
        isTablet = text == "1";
        return text is "0" or "1";
    }

    /// <summary>
    /// Reads a chip count. The game prints it as a double, which is plain digits below 10^15 and
    /// exponent notation above, so both are taken as long as the value is a whole number of chips.
    /// </summary>
    public static bool TryReadChips(string text, out long chips)
    {
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out chips))
            return true;

        chips = 0;
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var value))
            return false;

        // 2^63 itself is a double but not a long, hence the strict bound.
        if (!double.IsFinite(value) || value < 0 || value >= 9_223_372_036_854_775_808d || Math.Floor(value) != value)
            return false;

        chips = (long)value;
        return true;
    }

    public static bool TryReadLevel(string text, out double level)
    {
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        return double.TryParse(text, style, CultureInfo.InvariantCulture, out level) && double.IsFinite(level);
    }
}
