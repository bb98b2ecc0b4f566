using System.Reflection;
using AppCore.Constants;

namespace Profile.Tests;

public sealed class StoreKeysTests
{
    private static readonly string[] Keys = typeof(StoreKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    [Fact]
    public void Every_key_of_the_store_is_a_different_text()
    {
        Assert.NotEmpty(Keys);
        Assert.Equal(Keys.Length, Keys.Distinct(StringComparer.Ordinal).Count());
    }

    // A damaged record is kept under its key with ".1", ".2" ... appended: no other key may look like one of those.
    [Fact]
    public void No_key_is_taken_by_the_numbered_copies_of_a_damaged_record() =>
        Assert.DoesNotContain(Keys, k => k != StoreKeys.DamagedPlayerRecord && k.StartsWith(StoreKeys.DamagedPlayerRecord, StringComparison.Ordinal));
}
