using AppCore.Table;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>A hand the player left all in, played to its end without him by the bots of the table's styles.</summary>
public class UnfinishedHandTests
{
    // The player at seat 6 is all in for far more than any bot holds; the bots decide the rest.
    private static UnfinishedHand AllInFor(long stack, string style) => new()
    {
        SmallBlind = 250,
        BigBlind = 500,
        Button = 1,
        Seats =
        [
            new HandSeat { Id = 1, Name = "Ada", Stack = 19_000 },
            new HandSeat { Id = 2, Name = "Bo", Stack = 12_000 },
            new HandSeat { Id = 3, Name = "Cy", Stack = 15_500 },
            new HandSeat { Id = 6, Name = "Me", Stack = stack },
        ],
        // Ada, Bo, Cy and the player's cards in the deal's order, then the board drawn when he went all in.
        Deck = ["Ah", "Ad", "7c", "2d", "Kc", "Qc", "9s", "9h", "3s", "8d", "Jh", "4c", "5s"],
        Actions = [new HandAction { Id = 6, Bet = stack }],
        Player = 6,
        Stack = 0,
        AllIn = true,
        Styles = { ["1"] = style, ["2"] = style, ["3"] = style },
        Seed = 7,
    };

    [Theory]
    [InlineData("Classic")]
    [InlineData("Tight-Passive")]
    [InlineData("Loose-Aggressive")]
    [InlineData("Sharp")]
    public void The_uncalled_part_of_the_players_all_in_comes_back_and_the_chips_add_up(string style)
    {
        const long stack = 5_000_000;
        var hand = AllInFor(stack, style);

        var (mine, record) = hand.PlayOut()!.Value;

        // No bot can match more than its own stack, so the player never loses more than the biggest of them.
        Assert.InRange(mine, stack - 19_000, stack + 19_000 + 12_000 + 15_500);
        Assert.Equal(hand.Seats.Sum(s => s.Stack), record.Outcome.Stacks.Values.Sum());
        Assert.Equal(mine, record.Outcome.Stacks["6"]);
        Assert.Equal(hand.Deck.Take(8), record.Deck.Take(8));
        // The same hand settles the same way however often it is settled.
        Assert.Equal(mine, AllInFor(stack, style).PlayOut()!.Value.Stack);
    }

    [Fact]
    public void A_stored_hand_survives_its_own_text()
    {
        var hand = AllInFor(40_000, "Classic");

        var read = UnfinishedHand.Parse(hand.ToJson())!;

        Assert.Equal(hand.ToJson(), read.ToJson());
        Assert.Null(UnfinishedHand.Parse("{\"seats\":"));
        Assert.Null(UnfinishedHand.Parse("{\"player\":6,\"seats\":[]}"));
    }
}
