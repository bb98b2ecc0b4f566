/*
 * Checks how the text of a shipped table is split into method lines and rows, and that a missing
 * resource is named in the error.
 */
using MaskRank;

namespace MaskRank.Tests;

public class ShippedTableTests
{
    [Fact]
    public void Method_lines_lose_their_mark_and_the_column_names_and_blank_lines_are_not_rows()
    {
        // Mixes both line endings, stray spaces and a note between rows.
        var table = ShippedTable.Parse("# Made by hand.\r\n#  twice \nhand,vs1\n\n AA,85.20 \r\n# late note\nKK,82.40\n");
        Assert.Equal(["Made by hand.", "twice", "late note"], table.Method);
        Assert.Equal(["AA,85.20", "KK,82.40"], table.Rows);
    }

    [Fact]
    public void A_missing_resource_is_named()
    {
        var e = Assert.Throws<InvalidDataException>(() => ShippedTable.ReadResource(typeof(ShippedTable).Assembly, "MaskRank.Nothing.csv"));
        Assert.Contains("MaskRank.Nothing.csv", e.Message);
    }
}
