/*
 * Checks the shipped table of heads-up equities against itself and against odds worked out afresh,
 * along with the pocket counts and the parser's errors. The table is loaded once and shared by the
 * tests, which only read it.
 */
using MaskRank;

namespace MaskRank.Tests;

public class HeadsUpEquityTests
{
    private static readonly HeadsUpEquity Shipped = HeadsUpEquity.LoadShipped();

    [Fact]
    public void Every_pair_of_cells_adds_up_to_the_whole_pot_and_a_hand_splits_with_itself()
    {
        for (var i = 0; i < HeadsUpEquity.Hands; i++)
        {
            Assert.Equal(0.5, Shipped.Of(i, i), 6);
            for (var j = 0; j < HeadsUpEquity.Hands; j++) Assert.Equal(1, Shipped.Of(i, j) + Shipped.Of(j, i), 6);
        }
    }

    [Theory]
    [InlineData("QQ", "AKs")]
    [InlineData("T9s", "T8s")]
    [InlineData("AA", "A2s")]
    public void A_cell_is_the_average_of_its_pockets_dealt_every_board(string hand, string against)
    {
        var cards = PreflopEquity.CardsOf(hand);
        // Pockets that share a card with the held one cannot be dealt beside it. Of the four A2s
        // pockets, two hold an ace that AA already has, which leaves 2 to average over.
        var others = HeadsUpEquity.PocketsOfHand(HeadsUpEquity.IndexOf(against)).Where(p => (p & cards) == 0).ToList();
        // Every pocket of the row hand plays alike up to the suits, so one of them with each pocket beside it will do.
        var average = others.Average(other => Odds.Calculate([cards, other], 0).Hands[0].Equity);
        Assert.Equal(average, Shipped.Of(hand, against), 4);
        Assert.Equal(others.Count, HeadsUpEquity.PocketsBeside(HeadsUpEquity.IndexOf(hand), HeadsUpEquity.IndexOf(against)));
    }

    /// <summary>
    /// Take AKs against AKo: three aces and three kings are left, which makes 9 pairs, and 3 of
    /// those are suited, so 6 remain. Holding AKo blocks two suits of AKs and leaves 2.
    /// </summary>
    [Theory]
    [InlineData("AKs", "AKo", 6)]
    [InlineData("AA", "AA", 1)]
    [InlineData("AA", "KK", 6)]
    [InlineData("AKo", "AKs", 2)]
    [InlineData("72o", "AKs", 4)]
    public void Pockets_beside_a_known_pocket_leave_out_its_cards(string held, string other, int expected) =>
        Assert.Equal(expected, HeadsUpEquity.PocketsBeside(HeadsUpEquity.IndexOf(held), HeadsUpEquity.IndexOf(other)));

    [Fact]
    public void The_shipped_table_says_how_it_was_made_and_a_damaged_one_is_told()
    {
        Assert.Contains(Shipped.Method, line => line.Contains("odds --heads-up-table"));
        Assert.Contains("no line for AA", Assert.Throws<InvalidDataException>(() => HeadsUpEquity.Parse("# nothing\nhand,AA\n")).Message);
        // The row has its full 169 values, so only the name can be at fault.
        Assert.Contains("'XX' is not a starting hand", Assert.Throws<InvalidDataException>(() =>
            HeadsUpEquity.Parse("hand\nXX," + string.Join(',', Enumerable.Repeat("50", 169)))).Message);
    }
}
