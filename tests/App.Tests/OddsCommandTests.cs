/*
 * Calls the odds command in process with two writers and checks its exit code and what it prints.
 * One test reads the JSON output for a case whose result can be worked out by hand, one reads the
 * plain table for an exact and a sampled run, and one goes through bad command lines. A run that
 * works leaves exit code 0, and a refused one leaves 2 with a single line on the error writer and
 * nothing on the output writer.
 */
using System.Text.Json;
using AppCore.App;

namespace App.Tests;

/// <summary>The odds command, run in process with its output caught.</summary>
public sealed class OddsCommandTests
{
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    [Fact]
    public void A_board_nobody_can_beat_ties_every_hand_and_the_json_says_so()
    {
        // The board is a royal flush in spades, the best hand there is, so every player plays the
        // board and every deal is a three-way tie. The ?? hand is two unknown cards.
        Assert.Equal(0, OddsCommand.Run(["2c3d", "4h5h", "??", "--board", "AsKsQsJsTs", "--json"], _output, _errors));

        using var json = JsonDocument.Parse(_output.ToString());
        var root = json.RootElement;
        Assert.True(root.GetProperty("exact").GetBoolean());
        Assert.Equal("AsKsQsJsTs", root.GetProperty("board").GetString());
        long deals = root.GetProperty("deals").GetInt64();
        // The five board cards and the four known hole cards leave 43, and the unknown hand is any
        // two of them: 43 × 42 / 2 = 903 deals.
        Assert.Equal(903, deals);
        foreach (var hand in root.GetProperty("hands").EnumerateArray())
        {
            Assert.Equal(0, hand.GetProperty("wins").GetInt64());
            Assert.Equal(deals, hand.GetProperty("ties").GetInt64());
            Assert.Equal(0, hand.GetProperty("losses").GetInt64());
            // Each tied deal counts as a third of a win for each hand, so 903 ties give 301, and
            // the equity is 301 / 903 = 1/3.
            Assert.Equal(deals / 3.0, hand.GetProperty("tieShare").GetDouble(), 9);
            Assert.Equal(1 / 3.0, hand.GetProperty("equity").GetDouble(), 12);
        }
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void The_table_shows_each_hand_and_how_the_figures_were_made()
    {
        // Both runs write to the same writer, so their lines follow one another: four from the
        // first (summary, headings, two hands), then five from the second, which has three hands.
        // That fixes the indexes below and the total of 9.
        Assert.Equal(0, OddsCommand.Run(["AsAd", "KsKd", "--board", "2c7d9h"], _output, _errors));
        Assert.Equal(0, OddsCommand.Run(["AsAd", "??", "??", "--samples", "20000", "--seed", "4"], _output, _errors));

        var lines = _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Four hole cards and three board cards leave 45, and the last two board cards can fall in
        // 45 × 44 / 2 = 990 ways, few enough to count them all.
        Assert.Equal("board: 2c7d9h   dead: -   exact: all 990 deals", lines[0]);
        Assert.StartsWith("AsAd ", lines[2]);
        Assert.StartsWith("KsKd ", lines[3]);
        Assert.Equal("board: -   dead: -   sampled: 20,000 deals, seed 4", lines[4]);
        Assert.Contains("std err %", lines[5]);
        Assert.StartsWith("AsAd ", lines[6]);
        Assert.StartsWith("?? ", lines[7]);
        Assert.StartsWith("?? ", lines[8]);
        Assert.Equal(9, lines.Length);
    }

    /// <summary>
    /// Each row is a command line and the message it must give. The limit of 23 players comes from
    /// the deck: 23 hands and a board need 23 × 2 + 5 = 51 cards, while 24 hands need 53. With two
    /// dead cards only 50 are left, so even 23 hands no longer fit.
    /// </summary>
    [Theory]
    [InlineData("AsAd", "At least 2 hands are needed, not 1.")]
    [InlineData("AsAd AsKd", "As is given twice, in the hand 'AsAd' and in the hand 'AsKd'.")]
    [InlineData("AsAd KsKd --board 9h9d --dead Qh", "The board must be 3, 4 or 5 cards, not 2.")]
    [InlineData("AsAd KsKd --board 2c3c4c --dead 4c", "4c is given twice, in the board '2c3c4c' and in the dead cards '4c'.")]
    [InlineData("AsAd XxKd", "'Xx' in the hand 'XxKd' is not a card; cards read like As, Kd, Th, 10h or 7c.")]
    [InlineData("AsAd Kd", "The hand 'Kd' must be two cards, such as AsAd, not 1.")]
    [InlineData("AsAd KsKdQd", "The hand 'KsKdQd' must be two cards, such as AsAd, not 3.")]
    [InlineData("AsAd KsKd --board 2c", "The board must be 3, 4 or 5 cards, not 1.")]
    [InlineData("AsAd KsKd --board 2c3c4c5c6c7c", "The board must be 3, 4 or 5 cards, not 6.")]
    [InlineData("AsAd KsKd --board 2c3c4c5c1", "'1' in the board '2c3c4c5c1' is not a card; cards read like As, Kd, Th, 10h or 7c.")]
    [InlineData("AsAd KsKd --samples 0", "--samples must be a whole number from 1 to 1000000000, not '0'.")]
    [InlineData("AsAd KsKd --speed 3", "Unknown option --speed.")]
    [InlineData("?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ??", "At most 23 players fit at a table, not 24.")]
    [InlineData("?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? ?? --dead 2c3c", "Only 50 cards are left, too few for the board and 23 random hands.")]
    [InlineData("AsAd KsKd --board 2c3c4c --board 9h9d8d", "--board is given twice; give it once.")]
    [InlineData("--preflop-table /nowhere/at/all/table.csv", "cannot write /nowhere/at/all/table.csv: Could not find a part of the path '/nowhere/at/all/table.csv'")]
    [InlineData("--preflop-table /", "cannot write /: it is a folder")]
    [InlineData("--heads-up-table /", "cannot write /: it is a folder")]
    [InlineData("--push-fold-table /", "cannot write /: it is a folder")]
    [InlineData("--push-fold-table chart.csv AsAd", "--push-fold-table takes no hands.")]
    public void Bad_input_is_one_line_on_the_error_stream_and_exit_code_2(string line, string message)
    {
        // The line is split at every space, so an argument in these rows cannot hold a space
        // itself.
        Assert.Equal(2, OddsCommand.Run(line.Split(' '), _output, _errors));

        // The whole list is compared, so an extra line, a missing "odds: " or any other wording
        // fails.
        Assert.Equal(["odds: " + message], _errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", _output.ToString());
    }
}
