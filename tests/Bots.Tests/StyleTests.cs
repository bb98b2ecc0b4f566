using AppCore.Bots;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace Bots.Tests;

public class StyleTests
{
    // Rows of the tables with the weights each style turns them into; rounding is half away from zero.
    [Theory]
    [InlineData("Classic", RowKind.Enter, true, 40, 50, 10, 40, 50, 10)]
    [InlineData("Classic", RowKind.Continue, true, 5, 40, 55, 5, 40, 55)]
    // Tight-Passive: weak hands facing a bet mostly fold; good ones almost never fold and bet half as often.
    [InlineData("Tight-Passive", RowKind.Enter, true, 40, 50, 10, 40, 5, 0)]
    [InlineData("Tight-Passive", RowKind.Continue, true, 5, 40, 55, 1, 40, 28)]
    [InlineData("Tight-Passive", RowKind.Weak, false, 0, 85, 15, 0, 85, 5)]
    // Loose-Aggressive: bluffs and value bets more than the tables.
    [InlineData("Loose-Aggressive", RowKind.Weak, false, 0, 85, 15, 0, 85, 21)]
    [InlineData("Loose-Aggressive", RowKind.Value, false, 0, 20, 80, 0, 20, 96)]
    [InlineData("Loose-Aggressive", RowKind.Enter, true, 30, 30, 40, 30, 9, 17)]
    // Tight-Aggressive: bets its good hands hard, enters little.
    [InlineData("Tight-Aggressive", RowKind.Value, false, 0, 20, 80, 0, 20, 128)]
    [InlineData("Tight-Aggressive", RowKind.Continue, true, 0, 40, 60, 0, 40, 96)]
    [InlineData("Tight-Aggressive", RowKind.Enter, true, 95, 5, 0, 95, 1, 0)]
    public void A_style_reweighs_a_row_by_its_kind(string style, RowKind kind, bool facingBet,
        int fold, int call, int bet, int expectedFold, int expectedCall, int expectedBet)
    {
        var sizes = ClassicTable.Medium;
        var adjusted = BotStyle.Named(style).Adjust(new TableRow(sizes, fold, call, bet, kind), facingBet);
        Assert.Equal((expectedFold, expectedCall, expectedBet), (adjusted.Fold, adjusted.Call, adjusted.Bet));
        Assert.Same(sizes, adjusted.Sizes);
    }

    [Theory]
    [InlineData("tight-aggressive", "Tight-Aggressive")]
    [InlineData(" SHARP ", "Sharp")]
    [InlineData("classic", "Classic")]
    [InlineData("rock", null)]
    [InlineData(null, null)]
    public void Styles_are_found_by_name_in_any_case(string? name, string? expected) =>
        Assert.Equal(expected, BotStyle.TryFind(name, out var style) ? style.Name : null);

    [Theory]
    [InlineData(" Tight-Passive", "Tight-Passive")]
    [InlineData("SHARP", "Sharp")]
    public void A_named_style_is_the_style_of_that_name(string name, string expected) =>
        Assert.Equal(expected, BotStyle.Named(name).Name);

    [Fact]
    public void A_misspelt_style_name_throws_rather_than_playing_classic() =>
        Assert.Contains("Tight-Pasive", Assert.Throws<ArgumentException>(() => BotStyle.Named("Tight-Pasive")).Message);

    // Seat 0 is the bot; seats 1 and 2 call everything, so nothing they do depends on their cards. The two decks
    // differ only in the opponents' hole cards: strong in one, worthless in the other. A bot that read them would
    // act differently (or, for Sharp, reckon another equity) somewhere in the hand.
    [Theory]
    [InlineData("Classic")]
    [InlineData("Tight-Passive")]
    [InlineData("Loose-Aggressive")]
    [InlineData("Tight-Aggressive")]
    [InlineData("Sharp")]
    public void No_bot_reads_a_card_it_could_not_see(string style)
    {
        string[] board = ["Kh", "9s", "4c", "Jd", "2h"];
        var strong = Play(style, ["Qs", "Qd", "As", "Ah", "Ks", "Kd", .. board]);
        var weak = Play(style, ["Qs", "Qd", "7c", "2d", "8c", "3d", .. board]);
        Assert.NotEmpty(strong);
        Assert.Equal(strong, weak);
    }

    [Theory]
    // First in with two players behind: the best hands raise to three big blinds whatever the style, a loose player
    // opens a middling hand a tight one folds, and nobody limps a hand outside the range.
    [InlineData("Tight-Aggressive", "As", "Ad", "RAISE 300")]
    [InlineData("Tight-Passive", "As", "Ad", "RAISE 300")]
    [InlineData("Loose-Aggressive", "As", "Ad", "RAISE 300")]
    [InlineData("Loose-Aggressive", "Ks", "9d", "RAISE 300")]
    [InlineData("Tight-Aggressive", "Js", "5d", "FOLD 0")]
    [InlineData("Tight-Passive", "8c", "3d", "FOLD 0")]
    [InlineData("Loose-Aggressive", "8c", "3d", "FOLD 0")]
    public void A_style_opens_by_its_range_and_to_a_size_that_prices_out_the_blinds(string style, string first, string second, string expected)
    {
        var actions = Play(style, [first, second, "7c", "2d", "6h", "3s", "Kh", "9s", "4c", "Jd", "2h"]);
        Assert.Equal("0 " + expected, actions[0]);
    }

    private static List<string> Play(string style, string[] deck)
    {
        var clock = new ManualClock(new Scheduler());
        var log = new MemoryLog();
        using var table = new HeadlessTable(clock, Log.Null, new ScriptedCardDraw(deck, new SeededRandom(5)));
        var game = table.Game;
        game.Init(14, 50, 100);
        game.SetPlayers([.. Enumerable.Range(0, 3).Select(i => new HandPlayer(i, $"P{i}", null, false, 20_000, i))]);
        using var bot = new BotPolicy(new SeatContext(0, new SeededRandom(9), clock.Scheduler, log), BotStyle.Named(style), explain: true);
        table.SetPolicy(0, bot);
        table.SetPolicy(1, new CallPolicy());
        table.SetPolicy(2, new CallPolicy());
        bot.Watch(game.PlayerView(0));
        var seen = new List<string>();
        game.ActionTaken += (player, action) =>
        {
            if (player.id == 0) seen.Add($"{game.Hand.Street} {action} {game.Hand.LastAdded}");
        };
        Assert.True(table.PlayHand().Finished);
        // The decisions' lines carry what the bot reckoned: its equity and its reads of the others.
        return [.. seen, .. log.Messages];
    }
}
