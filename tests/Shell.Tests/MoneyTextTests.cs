/*
 * Fixes how chip amounts are shortened for the player, and how long texts are cut. Amounts below a
 * thousand stay plain digits; above that, K keeps up to one decimal and M and B up to two, without
 * trailing zeros and with a point in every culture.
 */
using System.Globalization;
using AppCore.Shell;

namespace Shell.Tests;

public class MoneyTextTests
{
    /// <summary>
    /// The unit is chosen before rounding, so 999,999 becomes 1000K and not 1M. Halves round away
    /// from zero: 1,050 is 1.05 thousand and gives 1.1K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-50, "-50")]
    [InlineData(-999, "-999")]
    [InlineData(1_000, "1K")]
    [InlineData(1_049, "1K")]
    [InlineData(1_050, "1.1K")]
    [InlineData(1_500, "1.5K")]
    [InlineData(-1_500, "-1.5K")]
    [InlineData(25_000, "25K")]
    [InlineData(999_949, "999.9K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_004_999, "1M")]
    [InlineData(1_005_000, "1.01M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(1_235_000, "1.24M")]
    [InlineData(5_000_000, "5M")]
    [InlineData(999_999_999, "1000M")]
    [InlineData(2_500_000_000, "2.5B")]
    [InlineData(1_500_000_000_000, "1500B")]
    [InlineData(-2_345_000_000, "-2.35B")]
    [InlineData(long.MaxValue, "9223372036.85B")]
    [InlineData(long.MinValue, "-9223372036.85B")]
    public void Money_text(long chips, string expected) => Assert.Equal(expected, MoneyText.ParseMoney(chips));

    [Fact]
    public void Money_text_ignores_a_language_with_a_decimal_comma()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Built by hand: the game runs with invariant globalization, where named cultures are not available.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // Formatting by the current culture would now give "1,5K".
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("1.5K", MoneyText.ParseMoney(1_500));
            Assert.Equal("1.23M", MoneyText.ParseMoney(1_234_567));
        }
        finally
        {
            // Restored even when a check fails, so that later code on this thread does not inherit
            // the comma.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The limit counts the letters kept, not the dots: ten letters cut at 5 give eight characters,
    /// and exactly five stay whole.
    /// </summary>
    [Theory]
    [InlineData("FeltBadger", 5, "FeltB...")]
    [InlineData("Felt", 5, "Felt")]
    [InlineData("Felts", 5, "Felts")]
    public void Long_texts_are_shortened(string text, int length, string expected) =>
        Assert.Equal(expected, MoneyText.ParseString(text, length));
}
