namespace AppCore.Bonus;

/// <summary>
/// The text a running bonus timer keeps its start instant in: the decimal form of a signed 64-bit number whose low 62
/// bits are 100-nanosecond ticks since 0001-01-01 and whose top two bits say how to read them (bit 63 alone: local
/// time kept as its UTC ticks; bit 62 alone: UTC; neither: a time of unspecified kind, read as local).
/// </summary>
public static class StoredInstant
{
    private const ulong LocalKind = 0x8000_0000_0000_0000UL;
    private const ulong UtcKind = 0x4000_0000_0000_0000UL;
    private const ulong TickMask = 0x3FFF_FFFF_FFFF_FFFFUL;

    /// <summary>The stored text of <paramref name="instant"/>, written as a local time kept as its UTC ticks: always negative.</summary>
    public static string Encode(DateTimeOffset instant) =>
        unchecked((long)((ulong)instant.UtcTicks | LocalKind)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What reading a stored text found.</summary>
    public enum Outcome
    {
        /// <summary>Nothing stored, or not a number: the bonus is ready.</summary>
        NoInstant,
        /// <summary>A number that names no instant (both kind bits set, or ticks past the last date).</summary>
        Invalid,
        /// <summary>A start instant.</summary>
        Instant,
    }

    /// <summary>Reads <paramref name="text"/>; an unspecified-kind time is taken in <paramref name="zone"/>.</summary>
    public static Outcome TryDecode(string? text, TimeZoneInfo zone, out DateTimeOffset instant)
    {
        instant = default;
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
            return Outcome.NoInstant;
        var bits = unchecked((ulong)value);
        var ticks = (long)(bits & TickMask);
        if (ticks > DateTime.MaxValue.Ticks) return Outcome.Invalid;
        switch (bits & ~TickMask)
        {
            case LocalKind:
            case UtcKind:
                instant = new DateTimeOffset(ticks, TimeSpan.Zero);
                return Outcome.Instant;
            case 0:
                try
                {
                    var local = new DateTime(ticks, DateTimeKind.Unspecified);
                    instant = new DateTimeOffset(local, zone.GetUtcOffset(local));
                    return Outcome.Instant;
                }
                catch (ArgumentOutOfRangeException)
                {
                    // A time a few hours from either end of the calendar whose offset carries it past the end.
                    return Outcome.Invalid;
                }
            default:
                return Outcome.Invalid;
        }
    }
}
