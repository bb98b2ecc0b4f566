using System.Globalization;

namespace AppCore.Profile;

/// <summary>Chip counts written out in full, as the log gives them ("5,010,000"), the same on every machine.</summary>
public static class ChipText
{
    /// <summary><paramref name="chips"/> with thousands separators and no abbreviation.</summary>
    public static string Whole(long chips) => chips.ToString("#,0", CultureInfo.InvariantCulture);
}
